using System.Security.Cryptography;

namespace Beltshot.PaySandbox;

/// <summary>How one sandbox runs: its keys, where it keeps its orders, which address it listens on and how it launches.</summary>
public sealed class SandboxOptions
{
    /// <summary>The application key the game sends as "app_key".</summary>
    public string AppKey { get; set; } = "";

    /// <summary>The secret both sides sign with; never sent, never logged.</summary>
    public string AppSecret { get; set; } = "";

    /// <summary>The folder of the order database ("orders.db").</summary>
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "beltshot-pay-sandbox");

    /// <summary>Where to listen; port 0 picks a free one. Loopback only.</summary>
    public string Url { get; set; } = "http://127.0.0.1:0";

    /// <summary>"webview" (a payment page to open) or "complete" (paid at once, no page).</summary>
    public string Step { get; set; } = SandboxSteps.Webview;

    /// <summary>How far a request's time stamp may lie from the sandbox's clock.</summary>
    public int TimestampWindowSeconds { get; set; } = 300;

    /// <summary>How long the "stall" fault holds a reply: longer than the client waits.</summary>
    public TimeSpan StallTime { get; set; } = TimeSpan.FromSeconds(90);

    /// <summary>Fresh random keys: a key and a secret no one else has.</summary>
    public static SandboxOptions WithFreshKeys(string dataFolder)
    {
        return new SandboxOptions
        {
            AppKey = "sandbox-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
            AppSecret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24)),
            DataFolder = dataFolder,
        };
    }
}
