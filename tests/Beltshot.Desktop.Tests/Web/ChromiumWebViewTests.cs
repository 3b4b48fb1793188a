/*
 * Drives the web view with a real Chromium and checks what the game relies on: events, the current
 * address, script results, shutdown and the profile folder. The tests share one pattern, in which
 * OpenView creates the view, Load or a script starts something, and PumpUntil runs frames until
 * the outcome shows in the event list, the results or the view's address. Waiting for the page to
 * finish before adding scripts matters, since a script belongs to the document it runs in. Most
 * pages come from LoopbackSite, while the card test takes its page from the payment sandbox.
 */
using System.Diagnostics;
using Beltshot.Game.Commerce.Wire;
using Beltshot.Desktop.Hosting;
using Beltshot.Desktop.Web;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Web;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Desktop.Tests.Web;

/// <summary>
/// The web view with a real headless Chromium and a page served from this test on loopback. Without a
/// Chromium on the machine these skip, except on CI (CI=true), where that is a failure.
/// </summary>
public sealed class ChromiumWebViewTests : WebViewTest
{
    [SkippableFact]
    public void APageLoadsTakesScriptsAndFollowsARedirectToTheEndMarker()
    {
        ChromiumWebView view = OpenView(TestChromium.Require());
        var results = new List<WebScriptResult>();

        // Has to be registered before Load: the start page copies window.greeting into
        // pageSawGreeting in its own inline script, so a greeting set afterwards would not be
        // seen.
        view.AddScriptOnNewDocument("window.greeting = 'hello';", results.Add);
        view.Load($"{site.BaseUrl}/start");
        PumpUntil(() => events.Contains($"finished 200 {site.BaseUrl}/start"), "the start page to finish");

        Assert.Equal($"started {site.BaseUrl}/start", events[0]);
        Assert.Equal($"{site.BaseUrl}/start", view.CurrentUrl);

        view.EvaluateScript("window.pageSawGreeting", results.Add);
        // What AddScript defines stays in the page for later scripts: answer becomes 42, so the
        // next call, all(), gives 43.
        view.AddScript("window.answer = 6 * 7; function all() { return answer + 1; }", results.Add);
        view.EvaluateScript("all()", results.Add);
        view.EvaluateScript("notDefinedHere()", results.Add);
        PumpUntil(() => results.Count == 5, "five script results");

        // The results are in the order of the calls, starting with the one for the new-document
        // script. The four that ran give "0", and the call to an undefined function gives "1" with
        // the error text as its data.
        Assert.Equal(new[] { "0", "0", "0", "0", "1" }, results.Select(r => r.ResultCode));
        // Data is JSON, so a string keeps its quotes, while the added script, which has no value,
        // leaves it empty.
        Assert.Equal("\"hello\"", results[1].Data);
        Assert.Equal("", results[2].Data);
        Assert.Equal("43", results[3].Data);
        Assert.Contains("notDefinedHere is not defined", results[4].Data);
        Assert.Equal(5, results.Select(r => r.Identifier).Distinct().Count());

        // The page sends the player on; the server redirects to the return address with the end marker.
        view.EvaluateScript("setTimeout(() => { location.href = '/pay'; }, 50); 0", results.Add);
        // The server's Location is relative, /done?order=7 plus the marker; the view must report
        // it resolved against the site's address.
        string returnUrl = $"{site.BaseUrl}/done?order=7&{LoopbackSite.EndMarker}";
        PumpUntil(() => view.CurrentUrl.Contains(LoopbackSite.EndMarker, StringComparison.Ordinal), "the end marker in the current address");
        PumpUntil(() => events.Contains($"finished 200 {returnUrl}"), "the return page to finish");

        Assert.Equal(returnUrl, view.CurrentUrl);
        Assert.Contains($"started {site.BaseUrl}/pay", events);
        // IndexOf gives -1 for a missing event, and since the start of /pay was just found, a
        // return page that never started fails here too.
        Assert.True(events.IndexOf($"started {returnUrl}") > events.IndexOf($"started {site.BaseUrl}/pay"), string.Join("\n", events));
        // Every event was raised on this (the main) thread, inside a frame.
        Assert.All(eventThreads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));

        // Taken while the browser is still running, as it is needed after the view has closed.
        int processId = Assert.NotNull(view.ProcessId);
        view.Close();
        Assert.True(view.Shutdown.Wait(Patience), "the browser did not close");
        AssertGone(processId);
        // Ten more frames give a wrongly queued event the chance to be raised: a close by the game
        // must not be reported as one by the player.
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
        // The reason text follows the address in the event, so only the start is compared, with
        // the space marking the end of the address.
        PumpUntil(() => events.Any(e => e.StartsWith($"failed {returnUrl} ", StringComparison.Ordinal)), "the return address to fail");
        // A failed load must not lose the address, because the end marker in it is what tells that
        // the payment came back.
        PumpUntil(() => view.CurrentUrl == returnUrl, "the failed return address as the current one");

        // The browser goes away (it crashed, or the player closed it).

        using (Process browser = Process.GetProcessById(Assert.NotNull(view.ProcessId))) browser.Kill();
        PumpUntil(() => events.Contains("closed by user"), "the view to report that it went away");
        var results = new List<WebScriptResult>();
        // A script sent after the browser has gone must still get its callback, with the code
        // ViewGone, or a caller waiting for the result would hang.
        view.EvaluateScript("1 + 1", results.Add);
        PumpUntil(() => results.Count == 1, "the script's result");

        Assert.Single(events, e => e == "closed by user");
        Assert.Equal("the browser stopped", view.FailureReason);
        Assert.True(view.IsClosed);
        Assert.Equal(WebScriptResult.ViewGone, results[0].ResultCode);
        Assert.True(view.Shutdown.Wait(Patience));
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
            // The address is left empty because this request is never sent. It only collects the
            // form fields from SetHttpFields, which the HttpClient below then posts to the
            // sandbox.
            var form = new Beltshot.Engine.Net.HttpRequest(Beltshot.Engine.Net.HttpVerb.Post, "");
            launch.SetHttpFields(form);
            string text = http.PostAsync(sandbox.BaseUrl + "/api/v1/" + launch.api, new FormUrlEncodedContent(form.FormFields)).GetAwaiter().GetResult()
                .Content.ReadAsStringAsync().GetAwaiter().GetResult();
            LaunchCreditCardResponse.CardData card = PayCenterResponse.ToObject<LaunchCreditCardResponse>(text).data!;
            // The helper script is obtained with the app secret from the same settings the launch
            // request was built with, and exactly one script is expected.
            string helper = Assert.Single(card.HelperToJavaScript(sandbox.Settings.payCenterAppSecret)!).script!;
            ChromiumWebView view = OpenView(executable);
            var results = new List<WebScriptResult>();
            string page = card.url!;

            view.Load(page);
            PumpUntil(() => events.Contains($"finished 200 {page}"), "the card page to finish");
            // The helper only defines functions in the page; the fields are filled when the next
            // script calls all(). That script then returns the code field, which must hold six
            // digits, seen here inside JSON quotes.
            view.AddScript(helper, results.Add);
            view.EvaluateScript("all(); document.getElementById('code').value", results.Add);
            PumpUntil(() => results.Count == 2, "the helper to run");
            Assert.Equal(new[] { "0", "0" }, results.Select(r => r.ResultCode));
            Assert.Matches("^\"[0-9]{6}\"$", results[1].Data);

            view.EvaluateScript("document.getElementById('pay').click(); 0", results.Add);
            PumpUntil(() => view.CurrentUrl.Contains("/pay/return/success", StringComparison.Ordinal), "the success address");
            // The success address only shows where the page ended up. The order query asks the
            // sandbox itself, whose answer must carry status 3.
            var query = new QueryOrderRequest(card.order_no!, _ => { }, sandbox.Settings, 12345);
            string answer = http.GetStringAsync(sandbox.BaseUrl + "/api/v1/" + query.api + "?" + query.GenGetParams()).GetAwaiter().GetResult();
            Assert.Equal(3, PayCenterResponse.ToObject<QueryOrderResponse>(answer).data!.status);
            view.Close();
            Assert.True(view.Shutdown.Wait(Patience), "the browser did not close");
        }
        finally
        {
            // The sandbox is stopped before its folder is deleted. A browser left open by a failed
            // check is closed later, by WebViewTest.Dispose.
            sandbox.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The launch parameters in the order they are added. The values are typed as object because
    /// the amount is a number among strings.
    /// </summary>
    private static readonly (string Key, object Value)[] CardLaunchParams =
    [
        ("app_order_id", "app-1"), ("amount", 5.0), ("callback_url", "http://"), ("currency", "USD"), ("card_number", "4111111111111111"),
        ("cvc", "123"), ("year", "2099"), ("month", "12"), ("first_name", "Ada"), ("last_name", "Lovelace"), ("email", "ada@example.com"),
    ];

    [SkippableFact]
    public void AScriptWhoseDocumentIsReplacedWhileItIsAddedGoesIntoTheNewDocument()
    {
        ChromiumWebView view = OpenView(TestChromium.Require());
        var results = new List<WebScriptResult>();
        view.Load($"{site.BaseUrl}/start");
        PumpUntil(() => events.Contains($"finished 200 {site.BaseUrl}/start"), "the start page to finish");

        // On the first page the script sends the payer on and never ends there, as Pay pressed while it is added.
        view.AddScript("if (location.pathname === '/start') { location.href = '/done'; new Promise(() => {}); } else { window.added = location.pathname; }", results.Add);
        // On /start the script navigates away and waits on a promise that never settles, so a
        // successful result can only come from a run in the document that replaced it.
        PumpUntil(() => results.Count == 1, "the script to be added");
        view.EvaluateScript("window.added", results.Add);
        PumpUntil(() => results.Count == 2, "the new document's answer");

        Assert.True(results[0].ResultCode == WebScriptResult.Success, results[0].Data);
        // Shows which document took the script: only its else branch sets window.added, and the
        // path stored there is that of the new page.
        Assert.Equal("\"/done\"", results[1].Data);
    }

    [SkippableFact]
    public void TheBrowsersProfileLivesInTheDataFolderAndGoesWithItAndOneLeftByACrashGoesAtTheNextStart()
    {
        string executable = TestChromium.Require();
        // A subfolder that does not exist yet, so the finally block deletes its parent to remove
        // the temporary folder as well.
        string profiles = Path.Combine(Directory.CreateTempSubdirectory("beltshot-profiles-").FullName, "browser-profiles");
        try
        {
            // What a game that died mid-payment left: a profile with the history of the payment page.
            string stale = Path.Combine(profiles, "profile-4242-1");
            Directory.CreateDirectory(Path.Combine(stale, "Default"));
            File.WriteAllText(Path.Combine(stale, "Default", "History"), "https://pay.example/checkout?token=secret");

            ChromiumWebView view = OpenView(executable, profiles: profiles);
            // Checked without running a frame, so the leftover profile must be gone by the time
            // OpenView returns.
            Assert.False(Directory.Exists(stale), "the profile a crashed game left is still there");
            view.Load($"{site.BaseUrl}/start");
            PumpUntil(() => events.Contains($"finished 200 {site.BaseUrl}/start"), "the start page to finish");

            // While the view is open there is exactly one profile, and its contents show that
            // Chromium really writes there and not to a default place.
            string profile = Assert.Single(Directory.GetDirectories(profiles));
            Assert.NotEmpty(Directory.EnumerateFileSystemEntries(profile));
            view.Close();
            Assert.True(view.Shutdown.Wait(Patience), "the browser did not close");
            // Nothing is waited for after Shutdown, so removing the profile has to be part of what
            // that task covers.
            Assert.Empty(Directory.GetDirectories(profiles));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(profiles)!, recursive: true);
        }
    }
}
