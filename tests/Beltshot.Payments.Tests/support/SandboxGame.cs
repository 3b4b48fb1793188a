using Beltshot.Game.UI.Payments;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Engine.Storage;
using Beltshot.Game.Commerce.Payments;
using Beltshot.PaySandbox;
using Microsoft.AspNetCore.TestHost;

namespace Beltshot.Payments.Tests.Support;

/// <summary>
/// The sandbox with fresh keys and its own folder, and games played against it headless; each game keeps its save
/// file in the same folder, so a "restart" is a new game on the file the last one left.
/// <para>
/// By default the sandbox's own endpoints run in memory, with no port, and a game's HTTP is answered on its frames
/// (<see cref="FrameHttpService"/>): a test steps frames and every reply lands on the frame after its request.
/// <see cref="StartOnPortAsync"/> runs it on a loopback port with the desktop's HTTP client instead, the replies in
/// real time, for the few smoke tests that show the two still meet over a real socket.
/// </para>
/// </summary>
public sealed class SandboxGame : IAsyncDisposable
{
    private readonly string folder;
    private readonly TestServer? memory;
    private readonly List<IDisposable> clients = new();
    private readonly List<Withheld> withheld = new();

    private SandboxGame(string folder, SandboxServer server)
    {
        this.folder = folder;
        Server = server;
        memory = server.Server as TestServer;
        Browser = memory is null
            ? new HttpClient(new HttpClientHandler { AllowAutoRedirect = true })
            : new HttpClient(new RedirectsFollowed(memory.CreateHandler()));
    }

    public SandboxServer Server { get; }

    /// <summary>True for a sandbox on a port (<see cref="StartOnPortAsync"/>), false for one in memory.</summary>
    public bool OnPort => memory is null;

    public string SaveFile => Path.Combine(folder, "save.json");

    /// <summary>A browser for the payment pages (it follows the page's redirects).</summary>
    public HttpClient Browser { get; }

    /// <summary>The sandbox in memory; the games' replies come on their frames.</summary>
    public static Task<SandboxGame> StartAsync(string step = SandboxSteps.Webview) => StartAsync(step, onPort: false);

    /// <summary>The sandbox on a loopback port; the games use the desktop's HTTP client and hear replies in real time.</summary>
    public static Task<SandboxGame> StartOnPortAsync(string step = SandboxSteps.Webview) => StartAsync(step, onPort: true);

    /// <summary>In memory or on a port, as <paramref name="onPort"/> says: one test body run both ways.</summary>
    public static async Task<SandboxGame> StartAsync(string step, bool onPort)
    {
        string folder = Directory.CreateTempSubdirectory("beltshot-sandbox").FullName;
        SandboxOptions options = SandboxOptions.WithFreshKeys(Path.Combine(folder, "sandbox"));
        options.Step = step;
        options.StallTime = TimeSpan.FromSeconds(10);
        if (!onPort) options.Url = "http://localhost";
        SandboxServer server = await SandboxServer.StartAsync(options, host: onPort ? null : static web => web.UseTestServer());
        return new SandboxGame(folder, server);
    }

    /// <summary>The settings of a game that pays here, by the pay center or (<paramref name="isPayCenter"/> off) the platform back end.</summary>
    public PaymentSettings Settings(bool isPayCenter = true) => new()
    {
        payCenterUrl = Server.BaseUrl,
        payCenterAppKey = Server.Options.AppKey,
        payCenterAppSecret = Server.Options.AppSecret,
        authKey = Server.Options.AuthKey,
        messageEncryptKey = Server.Options.MessageEncryptKey,
        isOpenMessageEncrypt = true,
        isPayCenter = isPayCenter,
    };

    /// <summary>
    /// Makes the sandbox misbehave for <paramref name="times"/> requests, as <see cref="SandboxFaults.Set"/> does. In
    /// memory a stall is the game's side of one: the sandbox does the work and its reply is withheld, so the exchange
    /// times out on the game's clock, not after a wait on the wall clock.
    /// </summary>
    public void SetFault(FaultKind kind, FaultTarget target, int times)
    {
        if (kind != FaultKind.Stall || OnPort)
        {
            Server.Faults.Set(kind, target, times);
            return;
        }
        string[] launches = [PayCenterEndpoints.PayPalPath, PayCenterEndpoints.CashAppPath, PayCenterEndpoints.CardPath];
        string[] paths = target switch
        {
            FaultTarget.Launch => launches,
            FaultTarget.Query => [PayCenterEndpoints.QueryPath],
            _ => [.. launches, PayCenterEndpoints.QueryPath],
        };
        withheld.Add(new Withheld(paths, times));
    }

    /// <summary>A game started on the save file as the last one left it (a fresh one the first time).</summary>
    public PayScene StartGame(bool isPayCenter = true)
    {
        IHttpService http;
        if (memory is null)
        {
            // The pay center's stall tests want quick time-outs (its launches are sent five times); the platform's
            // launch goes once, so a busy machine's slow first answer must not time it out.
            var client = new SystemHttpService { TimeoutCap = TimeSpan.FromSeconds(isPayCenter ? 1 : 10) };
            clients.Add(client);
            http = client;
        }
        else
        {
            // A withheld reply waits a second of the game's clock, whatever its request asks: five stalled sends of a
            // query then take seconds of frames, and the game's clock stays inside the sandbox's time-stamp window.
            var frames = new FrameHttpService(memory.CreateHandler()) { TimeoutCap = TimeSpan.FromSeconds(1), Withholds = TakeWithheld };
            clients.Add(frames);
            http = frames;
        }
        var store = new KeyValueStore(SaveFile, new Logger());
        return PayScene.Create(Settings(isPayCenter), http, withGame: true, store: store);
    }

    /// <summary>
    /// A game started as <see cref="StartGame"/> starts one that buys <paramref name="pack"/> and presses
    /// <paramref name="channel"/> on the deposit panel; <paramref name="coins"/> are the coins it held before.
    /// </summary>
    public PayScene StartBuying(string pack, PayChannel channel, out int coins, bool isPayCenter = true)
    {
        PayScene game = StartGame(isPayCenter);
        coins = game.Coins;
        game.Buy(pack);
        game.Press(channel);
        return game;
    }

    /// <summary>The payer pays on the page (<see cref="PayOnPageAsync"/>) and the game's web view follows it to its end.</summary>
    public async Task PayAndReturnAsync(PayScene game, bool withScript = true)
    {
        string end = await PayOnPageAsync(game, withScript: withScript);
        game.NavigatePage(end);
    }

    /// <summary>The page the game was given opens in the web view and gets its script; the payer presses Pay (or Cancel) on it.</summary>
    public async Task<string> PayOnPageAsync(PayScene game, bool cancel = false, bool withScript = true)
    {
        WebPayCanvas page = game.Store.WebPage;
        Assert.True(game.WaitFor(() => page.Flow is { IsOpen: true } && (!withScript || page.InjectedScripts.Count > 0)), "the payment page never opened");
        string url = page.Flow!.Params!.url;
        Assert.Equal(url, Assert.Single(game.PageView!.LoadedUrls));
        string html = await Browser.GetStringAsync(url);
        Assert.Contains("id=\"pay\"", html);
        using HttpResponseMessage end = await Browser.PostAsync(url + (cancel ? "/cancel" : "/pay"), new StringContent(""));
        return end.RequestMessage!.RequestUri!.ToString();
    }

    /// <summary>The payer on a card page: opens it, the helper script is injected, the one-time code is sent with Pay.</summary>
    public async Task<string> PayOnCardPageAsync(PayScene game, string code = PaymentPageEndpoints.CardCode)
    {
        WebPayCanvas page = game.Store.WebPage;
        Assert.True(game.WaitFor(() => page.Flow is { IsOpen: true } && page.InjectedScripts.Count > 0), "the card page never opened");
        string url = page.Flow!.Params!.url;
        Assert.Equal(url, Assert.Single(game.PageView!.LoadedUrls));
        return await PayCardAtAsync(url, code: code);
    }

    /// <summary>The card page at <paramref name="url"/> filled in and sent (from the game's web view, or the system browser).</summary>
    public async Task<string> PayCardAtAsync(string url, Action? loaded = null, string code = PaymentPageEndpoints.CardCode)
    {
        string html = await Browser.GetStringAsync(url);
        Assert.Contains("id=\"code\"", html);
        loaded?.Invoke();
        using HttpResponseMessage end = await Browser.PostAsync(url + "/pay", new FormUrlEncodedContent([new("code", code)]));
        return end.RequestMessage!.RequestUri!.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        Browser.Dispose();
        foreach (IDisposable c in clients) c.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The first switch that covers the request's path and has requests left takes it, as the sandbox's own do.
    private bool TakeWithheld(HttpRequest request)
    {
        foreach (Withheld w in withheld)
        {
            if (w.TimesLeft == 0 || !w.Paths.Any(p => request.Path.EndsWith("/" + p, StringComparison.Ordinal))) continue;
            w.TimesLeft--;
            return true;
        }
        return false;
    }

    private sealed class Withheld(string[] paths, int timesLeft)
    {
        public string[] Paths { get; } = paths;
        public int TimesLeft { get; set; } = timesLeft;
    }

    /// <summary>The in-memory server's handler follows no redirect; a browser does (the page's Pay lands on its return URL).</summary>
    private sealed class RedirectsFollowed(HttpMessageHandler server) : DelegatingHandler(server)
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            HttpResponseMessage reply = await base.SendAsync(request, cancellationToken);
            for (int hops = 0; hops < 5 && (int)reply.StatusCode is >= 300 and < 400 && reply.Headers.Location is { } to; hops++)
            {
                request = new HttpRequestMessage(HttpMethod.Get, new Uri(request.RequestUri!, to));
                reply.Dispose();
                reply = await base.SendAsync(request, cancellationToken);
            }
            reply.RequestMessage = request;
            return reply;
        }
    }
}
