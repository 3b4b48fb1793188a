using System.Security.Cryptography;

namespace Beltshot.PaySandbox;

/// <summary>How one sandbox runs: its keys, where it keeps its orders, which address it listens on and how it launches.</summary>
public sealed class SandboxOptions
{
    /// <summary>The application key the game sends as "app_key".</summary>
    public string AppKey { get; set; } = "";

    /// <summary>
    /// The secret both sides sign with; never sent, never logged. It is also the AES key of the card page's helper
    /// scripts, so it is 16, 24 or 32 characters long.
    /// </summary>
    public string AppSecret { get; set; } = "";

    /// <summary>The platform API's signing key ("authKey" of the game's settings); never sent, never logged.</summary>
    public string AuthKey { get; set; } = "";

    /// <summary>The platform API's AES key of encrypted envelopes (16, 24 or 32 characters); never sent, never logged.</summary>
    public string MessageEncryptKey { get; set; } = "";

    /// <summary>
    /// The step a card launch answers: "webview" (the card page in the game's web view), "complete" (paid at once),
    /// "browser" (the card page in the system browser) or "wait_form" (more form fields wanted). Some well-known
    /// test card numbers choose their own step (<see cref="SandboxSteps.ForCard"/>).
    /// </summary>
    public string CardStep { get; set; } = SandboxSteps.Webview;

    /// <summary>The folder of the order database ("orders.db").</summary>
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "beltshot-pay-sandbox");

    /// <summary>
    /// A PostgreSQL connection string ("Host=…;Database=…;Username=…"): the orders go there, and any number of
    /// sandboxes may share it. Empty (the default): SQLite in <see cref="DataFolder"/>. Never logged (it may hold a password).
    /// </summary>
    public string Database { get; set; } = "";

    /// <summary>How long a launched order may wait for its payment; after that it ends as cancelled, unpaid.</summary>
    public TimeSpan OrderLifetime { get; set; } = DefaultOrderLifetime;

    public static readonly TimeSpan DefaultOrderLifetime = TimeSpan.FromMinutes(30);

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
            AppSecret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            AuthKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24)),
            MessageEncryptKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            DataFolder = dataFolder,
        };
    }
}
