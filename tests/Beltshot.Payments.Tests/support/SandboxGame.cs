using Beltshot.Game.UI.Payments;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Engine.Storage;
using Beltshot.Game.Commerce.Payments;
using Beltshot.PaySandbox;

namespace Beltshot.Payments.Tests.Support;

/// <summary>
/// The real sandbox on a loopback port with fresh keys and its own folder, and games played against it
/// headless with the real HTTP client; each game keeps its save file in the same folder, so a "restart" is a
/// new game on the file the last one left.
/// </summary>
public sealed class SandboxGame : IAsyncDisposable
{
    private readonly string folder;
    private readonly List<SystemHttpService> clients = new();

    private SandboxGame(string folder, SandboxServer server)
    {
        this.folder = folder;
        Server = server;
    }

    public SandboxServer Server { get; }
    public string SaveFile => Path.Combine(folder, "save.json");

    /// <summary>A browser for the payment pages (it follows the page's redirects).</summary>
    public HttpClient Browser { get; } = new(new HttpClientHandler { AllowAutoRedirect = true });

    public static async Task<SandboxGame> StartAsync(string step = SandboxSteps.Webview)
    {
        string folder = Directory.CreateTempSubdirectory("beltshot-sandbox").FullName;
        SandboxOptions options = SandboxOptions.WithFreshKeys(Path.Combine(folder, "sandbox"));
        options.Step = step;
        options.StallTime = TimeSpan.FromSeconds(10);
        return new SandboxGame(folder, await SandboxServer.StartAsync(options));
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

    /// <summary>A game started on the save file as the last one left it (a fresh one the first time).</summary>
    public PayScene StartGame(bool isPayCenter = true)
    {
        // The pay center's stall tests want quick time-outs (its launches are sent five times); the platform's
        // launch goes once, so a busy machine's slow first answer must not time it out.
        var client = new SystemHttpService { TimeoutCap = TimeSpan.FromSeconds(isPayCenter ? 1 : 10) };
        clients.Add(client);
        var store = new KeyValueStore(SaveFile, new Logger());
        PayScene game = PayScene.Create(Settings(isPayCenter), client, withGame: true, store: store);
        return game;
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
        Assert.True(game.RunRealUntil(() => page.Flow is { IsOpen: true } && (!withScript || page.InjectedScripts.Count > 0)), "the payment page never opened");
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
        Assert.True(game.RunRealUntil(() => page.Flow is { IsOpen: true } && page.InjectedScripts.Count > 0), "the card page never opened");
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
        foreach (SystemHttpService c in clients) c.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
