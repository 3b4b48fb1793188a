using System.Diagnostics;
using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Engine.UI;
using Beltshot.Engine.Web;
using Beltshot.Game.Bot;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Setup;
using Beltshot.Game.Commerce.Store;
using Beltshot.Game.Audio;
using Beltshot.Game.Kernel;
using Beltshot.Game.Play.Board;
using Beltshot.Game.UI;

namespace Beltshot.Payments.Tests.Support;

/// <summary>
/// A headless scene with the payment layer and the store (and the whole game when asked), its log in memory.
/// Frames are fixed and counted (<see cref="Run"/>, <see cref="RunUntil"/>, <see cref="WaitFor"/>): scripted HTTP
/// and the sandbox in memory answer on the frame after a request. Only over a real port (the desktop's client)
/// does <see cref="WaitFor"/> follow the wall clock, for the replies to come in.
/// </summary>
public sealed class PayScene
{
    public const string Key = "key-1";
    public const string Secret = "s3cret";
    public const int ScreenWidth = 540;
    public const int ScreenHeight = 960;

    /// <summary>How far the game's clock may run ahead of the wall clock while <see cref="WaitFor"/> waits on a real port.</summary>
    public const double LeadAtMost = 30;

    private readonly Stopwatch started = Stopwatch.StartNew();

    private PayScene(Scene scene, MemoryLogSink log, StoreSetup.StoreObjects store, GameScene? game)
    {
        Scene = scene;
        Log = log;
        Store = store;
        Game = game;
    }

    public Scene Scene { get; }
    public MemoryLogSink Log { get; }
    public StoreSetup.StoreObjects Store { get; }
    public GameScene? Game { get; }
    public KeyValueStore KeyValues => Scene.Services.Store;
    public int Coins => Game!.GameManager.GetPlayerCoins();

    /// <summary>Toasts the purchase bridge showed, in order.</summary>
    public List<string> Toasts { get; } = new();

    /// <summary>Product ids the shop's callback was told of, with the result.</summary>
    public List<(string Id, OrderState State)> Callbacks { get; } = new();

    public static PaymentSettings Settings(string url = "http://127.0.0.1:9") => new()
    {
        payCenterUrl = url,
        payCenterAppKey = Key,
        payCenterAppSecret = Secret,
        isPayCenter = true,
        serverEmail = "help@example.com",
    };

    public static PayScene Create(PaymentSettings? settings = null, IHttpService? http = null, bool withGame = false,
        KeyValueStore? store = null)
    {
        var sink = new MemoryLogSink();
        var log = new Logger(sink);
        var services = new SceneServices
        {
            Log = log,
            Store = store ?? new KeyValueStore(log),
            Http = http ?? new ScriptedHttpService(),
        };
        var scene = new Scene(services) { CatchComponentExceptions = false };
        if (services.Http is FrameHttpService frames) frames.Clock = () => scene.Time.RealtimeSinceStartup;
        scene.Rendering.Screen.Width = ScreenWidth;
        scene.Rendering.Screen.Height = ScreenHeight;
        GameScene? game = null;
        StoreSetup.StoreObjects objects;
        using (scene.MakeCurrent())
        {
            if (withGame) game = GameSceneBuilder.Build(scene);
            objects = StoreSetup.AddTo(scene, settings ?? Settings(), game: game, faceLinks: game is null ? OwnFaceLinks(scene) : null);
        }
        var pay = new PayScene(scene, sink, objects, game);
        // Recorded, and still shown where the game shows it (the toast panel, when there is a game).
        Action<string, float>? show = objects.Iap.showToast;
        objects.Iap.showToast = (text, seconds) =>
        {
            pay.Toasts.Add(text);
            show?.Invoke(text, seconds);
        };
        pay.Step();
        return pay;
    }

    /// <summary>
    /// What the payment faces play through and follow in a scene of the payment layer alone: a silent sound manager
    /// and the reduced-motion switch, as the game's scene would hand them.
    /// </summary>
    private static PaymentInterface.FaceLinks OwnFaceLinks(Scene scene) =>
        new(SoundManager.AddTo(scene, new SoundConfig()), scene.CreateNode("MotionSetting").AddComponent<MotionSetting>());

    /// <summary>
    /// A pay center played by scripted HTTP: a PayPal launch answered with <paramref name="step"/> for order "PC1"
    /// (with a page at <paramref name="pageUrl"/> ending at "/done"), its order query with <paramref name="queryStatus"/>;
    /// both echo the launch's app order id and an amount of 5.
    /// </summary>
    public static ScriptedHttpService ScriptedPayPal(string step, int queryStatus, string pageUrl = "https://pay.example.com/p/PC1")
    {
        var http = new ScriptedHttpService();
        string appOrderId = "";
        http.On("payments/paypal", r =>
        {
            appOrderId = r.FormFields.First(f => f.Key == "app_order_id").Value;
            return HttpResponse.Ok($$$"""{"info":"","status":1,"data":{"step":"{{{step}}}","order_no":"PC1","app_order_id":"{{{appOrderId}}}","url":"{{{pageUrl}}}","monitor":{"sub_string":["/done"]} } }""");
        });
        http.On("client/orders/query", _ => HttpResponse.Ok(
            $$$"""{"info":"","status":1,"data":{"order_no":"PC1","app_order_id":"{{{appOrderId}}}","amount":"5","currency":"USD","status":{{{queryStatus}}} } }"""));
        return http;
    }

    public void Step(float seconds = 1f / 60f) => Scene.Tick(seconds);

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Fixed frames until the condition holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Frames until the condition holds, for at most <paramref name="seconds"/>; false when it still fails then. The
    /// seconds are the game's own (fixed frames of a sixtieth), unless the game talks to a real port: then they are
    /// the wall clock's, with a millisecond's sleep between frames for the server's replies to come in. The game's
    /// own pauses (the wait before a retry, a script timed to run a second later) still pass in frames there, so its
    /// clock runs ahead of the wall clock, never more than <see cref="LeadAtMost"/>: the server time it derives from
    /// its clock stays in the window the server accepts.
    /// </summary>
    public bool WaitFor(Func<bool> condition, double seconds = 20)
    {
        if (Scene.Services.Http is not SystemHttpService) return RunUntil(condition, (int)Math.Ceiling(seconds * 60));
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(1);
            double lead = Scene.Time.RealtimeSinceStartup - started.Elapsed.TotalSeconds;
            Step((float)Math.Clamp(LeadAtMost - lead, 0, 1.0 / 60));
        }
        return condition();
    }

    /// <summary>Frames as <see cref="WaitFor"/> for <paramref name="seconds"/>, time for what must not happen to show.</summary>
    public void RunFor(double seconds) => WaitFor(() => false, seconds);

    /// <summary>Runs the code as the scene's own frame would (the payment layer's instances resolve through it).</summary>
    public void Do(Action action)
    {
        using (Scene.MakeCurrent()) action();
    }

    public T Do<T>(Func<T> action)
    {
        using (Scene.MakeCurrent()) return action();
    }

    /// <summary>Buys a product the way the shop does (the bridge grants a paid order); the callback is recorded.</summary>
    public void Buy(string productId) => Do(() => Store.Iap.BuyConfiguredProduct(productId, (id, state) => Callbacks.Add((id, state))));

    public void Press(PayChannel channel) => Do(() => Store.Deposit.OnCharge(channel));

    /// <summary>The web view the payment page opened (the headless stand-in of a browser), when it has one.</summary>
    public HeadlessWebView? PageView => Store.WebPage.WebView as HeadlessWebView;

    /// <summary>The payer's browser moves to <paramref name="url"/> (a page starts and finishes there).</summary>
    public void NavigatePage(string url) => Do(() => PageView!.Navigate(url));

    /// <summary>
    /// Presses a button as a player does, at its middle on the screen, once it takes input there (within
    /// <paramref name="frames"/>); false when it never became pressable.
    /// </summary>
    public bool Click(UiButton? button, int frames = 600)
    {
        if (button is null || !RunUntil(() => InterfaceBot.IsPressable(Scene, button), frames)) return false;
        Vector2 at = button.Node.GetComponent<UiRect>()!.ScreenBox.Center;
        Scene.Input.PressPrimary(at);
        Step();
        Scene.Input.ReleasePrimary(at);
        Step();
        return true;
    }

    /// <summary>The log, an entry a line: the message of an assertion that fails on a real server.</summary>
    public string LogText => string.Join("\n", Log.Entries.Select(e => e.Message));

    public bool Logged(string fragment)
    {
        foreach (LogEntry e in Log.Entries)
            if (e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
}
