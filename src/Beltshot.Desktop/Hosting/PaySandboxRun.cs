using Beltshot.Engine.Logging;
using Beltshot.Game.Payments;
using Beltshot.PaySandbox;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// The stand-in payment server for one run of the game (--pay-sandbox): started on a free loopback port with
/// fresh random keys, its orders in "pay-sandbox" in the data folder, and the game's payment settings pointed
/// at it. Disposing it stops it.
/// </summary>
public sealed class PaySandboxRun : IDisposable
{
    public const string FolderName = "pay-sandbox";

    private readonly SandboxServer server;

    private PaySandboxRun(SandboxServer server, PaymentSettings settings)
    {
        this.server = server;
        Settings = settings;
    }

    public PaymentSettings Settings { get; }

    public string BaseUrl => server.BaseUrl;

    public static PaySandboxRun Start(string dataDirectory, Logger log)
    {
        SandboxOptions options = SandboxOptions.WithFreshKeys(Path.Combine(dataDirectory, FolderName));
        SandboxServer server = SandboxServer.StartAsync(options).GetAwaiter().GetResult();
        // Everything else (support address, build code) still comes from the data folder and the environment.
        PaymentSettings settings = PaymentSettings.Load(dataDirectory, log);
        settings.payCenterUrl = server.BaseUrl;
        settings.payCenterAppKey = options.AppKey;
        settings.payCenterAppSecret = options.AppSecret;
        settings.isPayCenter = true;
        log.Info($"PaySandboxRun: the stand-in payment server is at {server.BaseUrl}; payments go there for this run.");
        return new PaySandboxRun(server, settings);
    }

    public void Dispose() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
