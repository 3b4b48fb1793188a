using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Beltshot.PaySandbox;

/// <summary>
/// A running sandbox: Kestrel on loopback with the endpoint groups, its orders in SQLite in its data folder or in PostgreSQL.
/// Start one with <see cref="StartAsync"/>; <see cref="BaseUrl"/> is where the game points its pay-center
/// address. A caller may put another server in Kestrel's place (an in-memory test server, which answers with
/// the same endpoints and no port). Disposing it stops it.
/// </summary>
public sealed class SandboxServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private SandboxServer(WebApplication app, SandboxOptions options, SandboxFaults faults, OrderStore orders, string baseUrl)
    {
        this.app = app;
        Server = app.Services.GetRequiredService<IServer>();
        Options = options;
        Faults = faults;
        Orders = orders;
        BaseUrl = baseUrl;
    }

    public SandboxOptions Options { get; }
    public SandboxFaults Faults { get; }
    public OrderStore Orders { get; }

    /// <summary>What serves the endpoints: Kestrel, or the server the caller's <c>host</c> step put in its place.</summary>
    public IServer Server { get; }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash (a server in memory: the address of the options).</summary>
    public string BaseUrl { get; }

    /// <summary>The endpoint groups every sandbox serves: the pay center (card launches too), its pages, the platform API.</summary>
    public static IReadOnlyList<ISandboxEndpoints> EndpointGroups { get; } = [new PayCenterEndpoints(), new PaymentPageEndpoints(), new PlatformEndpoints()];

    /// <param name="host">Runs on the host's builder after the sandbox's own set-up (an in-memory server in Kestrel's place).</param>
    public static async Task<SandboxServer> StartAsync(SandboxOptions options, Func<DateTimeOffset>? utcNow = null, bool quiet = true,
        Action<IWebHostBuilder>? host = null)
    {
        if (string.IsNullOrEmpty(options.AppKey) || string.IsNullOrEmpty(options.AppSecret))
            throw new ArgumentException("the sandbox needs an app key and a secret");
        if (!Uri.TryCreate(options.Url, UriKind.Absolute, out Uri? listen) || !listen.IsLoopback)
            throw new ArgumentException("the sandbox listens on loopback only (http://127.0.0.1:PORT)");

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(SandboxServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls(options.Url);
        builder.Logging.ClearProviders();
        if (!quiet)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        }
        host?.Invoke(builder.WebHost);

        WebApplication app = builder.Build();
        var faults = new SandboxFaults();
        Func<DateTimeOffset> clock = utcNow ?? (static () => DateTimeOffset.UtcNow);
        OrderStore orders = OrderStore.Open(options, () => clock().ToUnixTimeSeconds());
        var context = new SandboxContext(options, orders, faults, clock,
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("PaySandbox"));
        foreach (ISandboxEndpoints group in EndpointGroups) group.Map(app, context);

        await app.StartAsync();
        // A server with no address of its own (in memory) is reached at the address it was given.
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? options.Url;
        return new SandboxServer(app, options, faults, orders, address.TrimEnd('/'));
    }

    public Task StopAsync() => app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Orders.Dispose();
    }
}
