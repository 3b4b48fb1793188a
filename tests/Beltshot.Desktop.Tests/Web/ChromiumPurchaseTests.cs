/*
 * Buys one coin pack through the whole chain: game scene, store, sandbox process, web view and a
 * real Chromium. The test builds the scene, starts the charge, then alternates between running
 * frames and checking state, because the page, the scripts and the credit all progress while the
 * scene ticks. Frames supplies those ticks from the wall clock, and its Until turns a stuck step
 * into a failure that carries the log. The sandbox has to be started before the store is set up,
 * since the store takes its payment settings.
 */
using System.Diagnostics;
using Beltshot.Game.UI.Payments;
using Beltshot.Desktop.Hosting;
using Beltshot.Desktop.Web;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Engine.Web;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Setup;
using Beltshot.Game.Commerce.Store;

namespace Beltshot.Desktop.Tests.Web;

/// <summary>
/// A coin pack bought end to end in a real headless Chromium: the game headless with the sandbox process on loopback, the
/// payment page in the web view, its helper script injected, Pay pressed by a script in the page. Skips without a
/// Chromium on the machine, except on CI (CI=true), where that is a failure.
/// </summary>
public sealed class ChromiumPurchaseTests : IAsyncDisposable
{
    /// <summary>
    /// Limits each single wait, not the whole test, and also serves as the browser's launch and
    /// navigation limit.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly MemoryLogSink sink = new();
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-chromium-pay-").FullName;
    private ChromiumWebViewProvider? provider;
    private PaySandboxRun? sandbox;
    private SystemHttpService? http;

    /// <summary>
    /// The provider goes first, so the browser is closed before the sandbox that serves its page,
    /// and the folder goes last because the sandbox was started in it. A field is still null when
    /// the test was skipped before filling it. A file still in use only leaves the folder behind,
    /// as the IOException is swallowed.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        provider?.Dispose();
        http?.Dispose();
        sandbox?.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return ValueTask.CompletedTask;
    }

    [SkippableFact]
    public void The_first_pack_paid_on_the_sandbox_page_in_chromium_is_credited_once_with_the_coin_fly()
    {
        string chromium = TestChromium.Require();
        var log = new Logger(sink);
        sandbox = PaySandboxRun.Start(folder, log);
        provider = new ChromiumWebViewProvider(new ChromiumSettings(chromium) { Headless = true, LaunchTimeout = Patience, NavigationTimeout = Patience }, log);
        http = new SystemHttpService();
        var scene = new Scene(new SceneServices { Log = log, Store = new KeyValueStore(log), Http = http, WebViews = provider });
        scene.Rendering.Screen.Width = 540;
        scene.Rendering.Screen.Height = 960;
        GameScene game;
        StoreSetup.StoreObjects store;
        using (scene.MakeCurrent())
        {
            game = GameSceneBuilder.Build(scene);
            PaymentSettings settings = sandbox.Settings;
            settings.isPayCenter = true;
            store = StoreSetup.AddTo(scene, settings, game: game);
        }
        var frames = new Frames(scene);
        frames.Run(0.2);
        // The balance is read after some frames have run and serves as the base for the later
        // checks, which compare against coins + 500 rather than a fixed total.
        int coins = game.GameManager.GetPlayerCoins();

        using (scene.MakeCurrent())
        {
            // Whatever the method's name suggests, the pack adds 500 coins here. It has to be
            // chosen before OnCharge starts the payment for it.
            store.Iap.BuyCoins2000(null);
            store.Deposit.OnCharge(PayChannel.PayPal);
        }
        WebPayCanvas page = store.WebPage;
        frames.Until(() => page.WebView is ChromiumWebView && page.PageFinishedUrl.Contains("/pay/", StringComparison.Ordinal), "the sandbox's page to finish in Chromium", Log);
        IWebView view = page.WebView!;
        Assert.Contains("data-helped", Assert.Single(page.InjectedScripts));

        // The helper script marks the Pay button a second after it was added.
        string helped = "";
        // Each round asks the page and then runs 0.2 s of frames so the answer can arrive; the
        // next round reads it. The attribute value 1 comes back as JSON, quotes included, hence
        // the comparison with "\"1\"". While the button or the attribute is missing, the
        // expression yields null and the loop goes on.
        frames.Until(() =>
        {
            if (helped == "\"1\"") return true;
            view.EvaluateScript("document.getElementById('pay') && document.getElementById('pay').getAttribute('data-helped')", r => helped = r.Data);
            frames.Run(0.2);
            return false;
        }, "the helper script to run in the page", Log);

        // The trailing 0 gives the script a plain number as its value instead of the undefined
        // that click returns.
        view.EvaluateScript("document.getElementById('pay').click(); 0", _ => { });
        frames.Until(() => game.GameManager.GetPlayerCoins() == coins + 500, "the coins", Log);

        Assert.Equal(1, store.Faces.CoinFly.Plays);
        Order charge = store.Deposit.ActiveCharge!;
        Assert.Equal(OrderState.Paid, charge.State);
        Assert.Equal(OrderState.Credited, store.FunctionDefine.Journal.Find(charge.OrderNo)!.State);
        frames.Until(() => view.IsClosed && !page.IsShowing && !store.Deposit.IsVisible, "the page and the panel to close", Log);
        // Goes on for 1.5 s after everything has closed, so that a second credit arriving late
        // would show in the balance below.
        frames.Run(1.5);
        Assert.Equal(coins + 500, game.GameManager.GetPlayerCoins());
        // The sandbox, whose lines reach the game's log, made one order.
        Assert.Single(sink.Entries, e => e.Message.StartsWith("PaySandbox: ", StringComparison.Ordinal) && e.Message.Contains(" by paypal", StringComparison.Ordinal));
        Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Error);
    }

    private string Log() => string.Join("\n", sink.Entries.Select(e => e.Message));

    /// <summary>Frames on the wall clock, as the game's loop runs them.</summary>
    private sealed class Frames(Scene scene)
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        /// <summary>
        /// The clock reading at the previous tick, in seconds. It carries over between Run and
        /// Until, so time spent outside them is included in the next tick.
        /// </summary>
        private double last;

        public void Run(double seconds)
        {
            double until = clock.Elapsed.TotalSeconds + seconds;
            while (clock.Elapsed.TotalSeconds < until) Step();
        }

        /// <summary>
        /// The condition is checked before the first step, so one that already holds runs no frame.
        /// It may itself call Run, as the helper check does. The log is passed as a function
        /// because its text is needed only on failure.
        /// </summary>
        public void Until(Func<bool> condition, string what, Func<string> log)
        {
            var waited = Stopwatch.StartNew();
            while (!condition())
            {
                if (waited.Elapsed > Patience) Assert.Fail($"waited {Patience.TotalSeconds} s for {what}; log:\n{log()}");
                Step();
            }
        }

        private void Step()
        {
            Thread.Sleep(5);
            double now = clock.Elapsed.TotalSeconds;
            // The scene advances by the time really elapsed: with last at 2.000 and now at 2.006
            // it ticks by 0.006 s.
            scene.Tick((float)(now - last));
            last = now;
        }
    }
}
