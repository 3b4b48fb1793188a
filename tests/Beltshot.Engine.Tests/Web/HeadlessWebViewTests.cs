/*
 * Checks the headless web view's contract: what it loads, what it records, and when its events and
 * script answers arrive. The constructor subscribes to each page event and turns it into a line in
 * one list, so a single comparison covers kind, content and order. Callbacks wait for the scene's
 * main thread, so tests act on the view, call Tick, and only then expect results.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Web;

namespace Beltshot.Engine.Tests.Web;

public sealed class HeadlessWebViewTests
{
    private const string PayPage = "https://pay.example.com/checkout?order=7";
    private readonly MemoryLogSink sink = new();
    private readonly Scene scene;
    private readonly HeadlessWebView view;
    private readonly List<string> events = new();

    public HeadlessWebViewTests()
    {
        scene = new Scene(new SceneServices { Log = new Logger(sink) });
        // The default services supply the headless view, hence the cast. It is given the scene's
        // main thread, which Tick runs.
        view = (HeadlessWebView)scene.Services.WebViews.Create(scene.MainThread)!;
        view.PageStarted += url => events.Add($"started {url}");
        view.PageFinished += (status, url) => events.Add($"finished {status} {url}");
        view.PageFailed += (url, reason) => events.Add($"failed {url} {reason}");
        view.ClosedByUser += () => events.Add("closed by user");
    }

    [Fact]
    public void PageEventsArriveAtTheNextFrameInTheOrderTheBrowserGaveThem()
    {
        view.Load(PayPage);
        // Navigate plays the browser's part, as when a page redirects. It raises the page events
        // with the given status but does not count as a Load by the game.
        view.Navigate("https://pay.example.com/return?paid=1", 302);

        Assert.Empty(events);
        // The address is the browser's at once; only the events wait for the main thread.
        Assert.Equal("https://pay.example.com/return?paid=1", view.CurrentUrl);

        scene.Tick(1 / 60f);

        Assert.Equal(new[]
        {
            $"started {PayPage}", $"finished 200 {PayPage}",
            "started https://pay.example.com/return?paid=1", "finished 302 https://pay.example.com/return?paid=1",
        }, events);
        // The redirect target is absent, since only addresses the game asked for are listed.
        Assert.Equal(new[] { PayPage }, view.LoadedUrls);
    }

    [Fact]
    public void NothingArrivesOnceTheGameHasClosedTheView()
    {
        var results = new List<WebScriptResult>();
        view.Load(PayPage);
        view.EvaluateScript("document.title", results.Add);

        // Closing also drops what was already waiting: the load and the script call came before
        // it, yet neither reports at the Tick.
        view.Close();
        view.Navigate("https://pay.example.com/late");
        view.CloseByUser();
        scene.Tick(1 / 60f);

        Assert.Empty(events);
        Assert.Empty(results);
        Assert.True(view.IsClosed);
        Assert.True(view.ClosedByGame);
    }

    [Fact]
    public void ThePlayerClosingTheWindowIsReportedOnceAndEndsTheView()
    {
        var results = new List<WebScriptResult>();

        view.CloseByUser();
        // The second close must add no second event.
        view.CloseByUser();
        view.Load(PayPage);
        // A call on a closed view is still answered, so a caller waiting for its callback is not
        // left hanging. It gets the ViewGone code, and the script is not recorded as evaluated.
        view.EvaluateScript("1+1", results.Add);
        scene.Tick(1 / 60f);

        Assert.Equal(new[] { "closed by user" }, events);
        Assert.True(view.IsClosed);
        Assert.Empty(view.LoadedUrls);
        Assert.Empty(view.EvaluatedScripts);
        WebScriptResult result = Assert.Single(results);
        Assert.Equal(WebScriptResult.ViewGone, result.ResultCode);
    }

    [Fact]
    public void ScriptCallsCompleteWithTheirOwnIdentifierAndTheAnswerOfThePage()
    {
        view.AnswerScript = script => script.Contains("broken", StringComparison.Ordinal) ? (false, "SyntaxError: broken") : (true, "42");
        var results = new List<WebScriptResult>();

        view.AddScriptOnNewDocument("window.ready = true;", results.Add);
        view.AddScript("function all() { return 42; }", results.Add);
        view.EvaluateScript("all()", results.Add);
        view.EvaluateScript("broken(", results.Add);
        // Even a script answered on the spot calls back only at the Tick.
        Assert.Empty(results);
        scene.Tick(1 / 60f);

        // Each result holds a code, an identifier and a text. Identifiers run from 1 through all
        // three kinds of call in call order; code 0 is success and 1 failure. Added scripts carry
        // no text, so only the evaluated ones show the page's answer.
        Assert.Equal(new[]
        {
            new WebScriptResult("0", "1", ""),
            new WebScriptResult("0", "2", ""),
            new WebScriptResult("0", "3", "42"),
            new WebScriptResult("1", "4", "SyntaxError: broken"),
        }, results);
        Assert.Equal(new[] { "function all() { return 42; }" }, view.AddedScripts);
        Assert.Equal(new[] { "window.ready = true;" }, view.NewDocumentScripts);
        Assert.Equal(new[] { "all()", "broken(" }, view.EvaluatedScripts);
    }

    [Theory]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("pay.example.com/checkout")]
    [InlineData("")]
    public void OnlyWebAddressesAreLoaded(string url)
    {
        // The cases are three other schemes, an address without a scheme and an empty one; each is
        // refused without an exception or a page event.
        view.Load(url);
        scene.Tick(1 / 60f);

        Assert.Empty(view.LoadedUrls);
        Assert.Empty(events);
        // There must be exactly one warning, and its fixed wording does not repeat the address.
        LogEntry warning = Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("HeadlessWebView: refused to load an address that is not an http or https URL.", warning.Message);
    }
}
