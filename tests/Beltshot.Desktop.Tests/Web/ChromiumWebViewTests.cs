using System.Diagnostics;
using Beltshot.Game.Commerce.Wire;
using Beltshot.Desktop.Hosting;
using Beltshot.Desktop.Web;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Web;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Desktop.Tests.Web;

/// <summary>
/// The web view with a real headless Chromium and a page served from this test on loopback. Without a
/// Chromium on the machine these skip, except on CI (CI=true), where that is a failure.
/// </summary>
public sealed class ChromiumWebViewTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly LoopbackSite site = new();
    private readonly MemoryLogSink sink = new();
    private readonly Scene scene = new();
    private readonly List<string> events = new();
    private readonly List<int> eventThreads = new();
    private ChromiumWebViewProvider? provider;

    public void Dispose()
    {
        // Closes any browser a failed test left open before the site goes.
        provider?.Dispose();
        site.Dispose();
    }

    [SkippableFact]
    public void APageLoadsTakesScriptsAndFollowsARedirectToTheEndMarker()
    {
        ChromiumWebView view = OpenView(TestChromium.Require());
        var results = new List<WebScriptResult>();

        view.AddScriptOnNewDocument("window.greeting = 'hello';", results.Add);
        view.Load($"{site.BaseUrl}/start");
        PumpUntil(() => events.Contains($"finished 200 {site.BaseUrl}/start"), "the start page to finish");

        Assert.Equal($"started {site.BaseUrl}/start", events[0]);
        Assert.Equal($"{site.BaseUrl}/start", view.CurrentUrl);

        view.EvaluateScript("window.pageSawGreeting", results.Add);
        view.AddScript("window.answer = 6 * 7; function all() { return answer + 1; }", results.Add);
        view.EvaluateScript("all()", results.Add);
        view.EvaluateScript("notDefinedHere()", results.Add);
        PumpUntil(() => results.Count == 5, "five script results");

        Assert.Equal(new[] { "0", "0", "0", "0", "1" }, results.Select(r => r.ResultCode));
        Assert.Equal("\"hello\"", results[1].Data);
        Assert.Equal("", results[2].Data);
        Assert.Equal("43", results[3].Data);
        Assert.Contains("notDefinedHere is not defined", results[4].Data);
        Assert.Equal(5, results.Select(r => r.Identifier).Distinct().Count());

        // The page sends the player on; the server redirects to the return address with the end marker.
        view.EvaluateScript("setTimeout(() => { location.href = '/pay'; }, 50); 0", results.Add);
        string returnUrl = $"{site.BaseUrl}/done?order=7&{LoopbackSite.EndMarker}";
        PumpUntil(() => view.CurrentUrl.Contains(LoopbackSite.EndMarker, StringComparison.Ordinal), "the end marker in the current address");
        PumpUntil(() => events.Contains($"finished 200 {returnUrl}"), "the return page to finish");

        Assert.Equal(returnUrl, view.CurrentUrl);
        Assert.Contains($"started {site.BaseUrl}/pay", events);
        Assert.True(events.IndexOf($"started {returnUrl}") > events.IndexOf($"started {site.BaseUrl}/pay"), string.Join("\n", events));
        // Every event was raised on this (the main) thread, inside a frame.
        Assert.All(eventThreads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));

        int processId = Assert.NotNull(view.ProcessId);
        view.Close();
        Assert.True(view.Shutdown.Wait(Patience), "the browser did not close");
        AssertGone(processId);
        Pump(10);
        Assert.DoesNotContain("closed by user", events);
        Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Error);
    }

    [SkippableFact]
    public void AReturnAddressThatLeadsNowhereIsStillTheCurrentOneThenTheBrowserGoesAway()
    {
        ChromiumWebView view = OpenView(TestChromium.Require());
        string returnUrl = $"{LoopbackSite.ClosedAddress}/return?order=7&{LoopbackSite.EndMarker}";

        view.Load($"{site.BaseUrl}/away");
        PumpUntil(() => events.Any(e => e.StartsWith($"failed {returnUrl} ", StringComparison.Ordinal)), "the return address to fail");
        PumpUntil(() => view.CurrentUrl == returnUrl, "the failed return address as the current one");

        // The browser goes away (it crashed, or the player closed it).

        using (Process browser = Process.GetProcessById(Assert.NotNull(view.ProcessId))) browser.Kill();
        PumpUntil(() => events.Contains("closed by user"), "the view to report that it went away");
        var results = new List<WebScriptResult>();
        view.EvaluateScript("1 + 1", results.Add);
        PumpUntil(() => results.Count == 1, "the script's result");

        Assert.Single(events, e => e == "closed by user");
        Assert.Equal("the browser stopped", view.FailureReason);
        Assert.True(view.IsClosed);
        Assert.Equal(WebScriptResult.ViewGone, results[0].ResultCode);
        Assert.True(view.Shutdown.Wait(Patience));
    }

    [SkippableFact]
    public void ABrowserThatNeverAnswersIsGivenUpAndKilled()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in browser is a shell script");
        string folder = Directory.CreateTempSubdirectory("beltshot-web-").FullName;
        try
        {
            string pidFile = Path.Combine(folder, "pid");
            string fake = FakeBrowser(folder, $"echo $$ > '{pidFile}'\nexec sleep 60");
            ChromiumWebView view = OpenView(fake, launchTimeout: TimeSpan.FromSeconds(1));
            view.Load($"{site.BaseUrl}/start");

            PumpUntil(() => events.Contains("closed by user"), "the view to give up on the browser");

            Assert.Equal(new[] { "closed by user" }, events);
            Assert.Equal("the browser did not answer", view.FailureReason);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("ChromiumWebView: the browser did not start", StringComparison.Ordinal));
            Assert.True(view.Shutdown.Wait(Patience));
            AssertGone(int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void ABrowserThatQuitsAsItStartsIsReportedAtOnceNotAfterTheTimeLimit()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in browser is a shell script");
        string folder = Directory.CreateTempSubdirectory("beltshot-web-").FullName;
        try
        {
            ChromiumWebView view = OpenView(FakeBrowser(folder, "echo 'missing library' >&2\nexit 127"), launchTimeout: TimeSpan.FromMinutes(5));
            view.Load($"{site.BaseUrl}/start");

            // Well within the patience of the test, where the time limit is minutes.
            PumpUntil(() => events.Contains("closed by user"), "the view to report the browser gone");

            Assert.Equal("the browser quit as it started", view.FailureReason);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void TheSandboxsCardPageIsARealFormTheDecryptedHelperFillsAndPaySends()
    {
        string executable = TestChromium.Require();
        string folder = Directory.CreateTempSubdirectory("beltshot-card-page").FullName;
        PaySandboxRun sandbox = PaySandboxRun.Start(folder, new Logger(sink));
        using var http = new HttpClient();
        try
        {
            // A card launch as the game sends it; its helper is opened as the game opens it.
            var launch = new LaunchCreditCardRequest(_ => { }, sandbox.Settings, userId: 12345);
            foreach (var (key, value) in CardLaunchParams) launch.AddParam(key, value);
            var form = new Beltshot.Engine.Net.HttpRequest(Beltshot.Engine.Net.HttpVerb.Post, "");
            launch.SetHttpFields(form);
            string text = http.PostAsync(sandbox.BaseUrl + "/api/v1/" + launch.api, new FormUrlEncodedContent(form.FormFields)).GetAwaiter().GetResult()
                .Content.ReadAsStringAsync().GetAwaiter().GetResult();
            LaunchCreditCardResponse.CardData card = PayCenterResponse.ToObject<LaunchCreditCardResponse>(text).data!;
            string helper = Assert.Single(card.HelperToJavaScript(sandbox.Settings.payCenterAppSecret)!).script!;
            ChromiumWebView view = OpenView(executable);
            var results = new List<WebScriptResult>();
            string page = card.url!;

            view.Load(page);
            PumpUntil(() => events.Contains($"finished 200 {page}"), "the card page to finish");
            view.AddScript(helper, results.Add);
            view.EvaluateScript("all(); document.getElementById('code').value", results.Add);
            PumpUntil(() => results.Count == 2, "the helper to run");
            Assert.Equal(new[] { "0", "0" }, results.Select(r => r.ResultCode));
            Assert.Matches("^\"[0-9]{6}\"$", results[1].Data);

            view.EvaluateScript("document.getElementById('pay').click(); 0", results.Add);
            PumpUntil(() => view.CurrentUrl.Contains("/pay/return/success", StringComparison.Ordinal), "the success address");
            var query = new QueryOrderRequest(card.order_no!, _ => { }, sandbox.Settings, 12345);
            string answer = http.GetStringAsync(sandbox.BaseUrl + "/api/v1/" + query.api + "?" + query.GenGetParams()).GetAwaiter().GetResult();
            Assert.Equal(3, PayCenterResponse.ToObject<QueryOrderResponse>(answer).data!.status);
            view.Close();
            Assert.True(view.Shutdown.Wait(Patience), "the browser did not close");
        }
        finally
        {
            sandbox.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static readonly (string Key, object Value)[] CardLaunchParams =
    [
        ("app_order_id", "app-1"), ("amount", 5.0), ("callback_url", "http://"), ("currency", "USD"), ("card_number", "4111111111111111"),
        ("cvc", "123"), ("year", "2099"), ("month", "12"), ("first_name", "Ada"), ("last_name", "Lovelace"), ("email", "ada@example.com"),
    ];

    [SkippableFact]
    public void DisposingTheProviderWaitsForAViewTheGameClosedThatIsStillShuttingDown()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in browser is a shell script");
        string folder = Directory.CreateTempSubdirectory("beltshot-web-").FullName;
        try
        {
            // The first start never answers (and is given up after the launch time); every later one fails at once.
            string marker = Path.Combine(folder, "started");
            string fake = FakeBrowser(folder, $"if [ -e '{marker}' ]; then exit 1; fi\ntouch '{marker}'\nexec sleep 60");
            provider = new ChromiumWebViewProvider(new ChromiumSettings(fake) { Headless = true, LaunchTimeout = TimeSpan.FromSeconds(3) }, new Logger(sink));

            var closing = (ChromiumWebView)provider.Create(scene.MainThread)!;
            closing.Close();
            PumpUntil(() => File.Exists(marker), "the first browser to start");
            provider.Create(scene.MainThread);
            provider.Dispose();

            Assert.True(closing.Shutdown.IsCompleted, "the provider let go of a browser that was still closing");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void AScriptWhoseDocumentIsReplacedWhileItIsAddedGoesIntoTheNewDocument()
    {
        ChromiumWebView view = OpenView(TestChromium.Require());
        var results = new List<WebScriptResult>();
        view.Load($"{site.BaseUrl}/start");
        PumpUntil(() => events.Contains($"finished 200 {site.BaseUrl}/start"), "the start page to finish");

        // On the first page the script sends the payer on and never ends there, as Pay pressed while it is added.
        view.AddScript("if (location.pathname === '/start') { location.href = '/done'; new Promise(() => {}); } else { window.added = location.pathname; }", results.Add);
        PumpUntil(() => results.Count == 1, "the script to be added");
        view.EvaluateScript("window.added", results.Add);
        PumpUntil(() => results.Count == 2, "the new document's answer");

        Assert.True(results[0].ResultCode == WebScriptResult.Success, results[0].Data);
        Assert.Equal("\"/done\"", results[1].Data);
    }

    [SkippableFact]
    public void TheBrowsersProfileLivesInTheDataFolderAndGoesWithItAndOneLeftByACrashGoesAtTheNextStart()
    {
        string executable = TestChromium.Require();
        string profiles = Path.Combine(Directory.CreateTempSubdirectory("beltshot-profiles-").FullName, "browser-profiles");
        try
        {
            // What a game that died mid-payment left: a profile with the history of the payment page.
            string stale = Path.Combine(profiles, "profile-4242-1");
            Directory.CreateDirectory(Path.Combine(stale, "Default"));
            File.WriteAllText(Path.Combine(stale, "Default", "History"), "https://pay.example/checkout?token=secret");

            ChromiumWebView view = OpenView(executable, profiles: profiles);
            Assert.False(Directory.Exists(stale), "the profile a crashed game left is still there");
            view.Load($"{site.BaseUrl}/start");
            PumpUntil(() => events.Contains($"finished 200 {site.BaseUrl}/start"), "the start page to finish");

            string profile = Assert.Single(Directory.GetDirectories(profiles));
            Assert.NotEmpty(Directory.EnumerateFileSystemEntries(profile));
            view.Close();
            Assert.True(view.Shutdown.Wait(Patience), "the browser did not close");
            Assert.Empty(Directory.GetDirectories(profiles));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(profiles)!, recursive: true);
        }
    }

    /// <summary>A shell script standing in for the browser, in <paramref name="folder"/>.</summary>
    private static string FakeBrowser(string folder, string script)
    {
        string fake = Path.Combine(folder, "chromium");
        File.WriteAllText(fake, $"#!/bin/sh\n{script}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return fake;
    }

    private ChromiumWebView OpenView(string executable, TimeSpan? launchTimeout = null, string? profiles = null)
    {
        provider = new ChromiumWebViewProvider(new ChromiumSettings(executable)
        {
            Headless = true,
            LaunchTimeout = launchTimeout ?? Patience,
            NavigationTimeout = Patience,
            ProfileFolder = profiles,
        }, new Logger(sink));
        var view = (ChromiumWebView)provider.Create(scene.MainThread)!;
        view.PageStarted += url => Record($"started {url}");
        view.PageFinished += (status, url) => Record($"finished {status} {url}");
        view.PageFailed += (url, reason) => Record($"failed {url} {reason}");
        view.ClosedByUser += () => Record("closed by user");
        return view;
    }

    private void Record(string what)
    {
        events.Add(what);
        eventThreads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>Runs frames, as the game's loop does, until the condition holds; fails with what was seen after a while.</summary>
    private void PumpUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience) Assert.Fail($"waited {Patience.TotalSeconds} s for {what}; events:\n{string.Join("\n", events)}");
            Pump(1);
            Thread.Sleep(5);
        }
    }

    private void Pump(int frames)
    {
        for (int i = 0; i < frames; i++) scene.Tick(1 / 60f);
    }

    private static void AssertGone(int processId)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            try
            {
                using Process process = Process.GetProcessById(processId);
                if (process.HasExited) return;
            }
            catch (ArgumentException)
            {
                return;
            }
            Thread.Sleep(20);
        }
        Assert.Fail($"process {processId} is still running");
    }
}
