using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Engine.Storage;
using Beltshot.Game.Payments;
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

    public PaymentSettings Settings() => new()
    {
        payCenterUrl = Server.BaseUrl,
        payCenterAppKey = Server.Options.AppKey,
        payCenterAppSecret = Server.Options.AppSecret,
        isPayCenter = true,
    };

    /// <summary>A game started on the save file as the last one left it (a fresh one the first time).</summary>
    public PayScene StartGame()
    {
        var client = new SystemHttpService { TimeoutCap = TimeSpan.FromSeconds(1) };
        clients.Add(client);
        var store = new KeyValueStore(SaveFile, new Logger());
        PayScene game = PayScene.Create(Settings(), client, withGame: true, store: store);
        return game;
    }

    /// <summary>The page the game was given opens in the web view and gets its script; the payer presses Pay (or Cancel) on it.</summary>
    public async Task<string> PayOnPageAsync(PayScene game, bool cancel = false)
    {
        WebPayCanvas page = game.Store.WebPage;
        Assert.True(game.RunRealUntil(() => page.Flow is { IsOpen: true } && page.InjectedScripts.Count > 0), "the payment page never opened");
        string url = page.Flow!.Params!.url;
        Assert.Equal(url, Assert.Single(game.PageView!.LoadedUrls));
        string html = await Browser.GetStringAsync(url);
        Assert.Contains("id=\"pay\"", html);
        using HttpResponseMessage end = await Browser.PostAsync(url + (cancel ? "/cancel" : "/pay"), new StringContent(""));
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
