using Beltshot.Engine.Logging;
using Beltshot.Engine.Timing;

namespace Beltshot.Engine.Web;

/// <summary>
/// A web view with no browser behind it, for tests: it records what the game asks (loads, scripts, going
/// back, showing), and the test plays the browser's part (a page that starts and finishes, a redirect to
/// another address, a failed load, the player closing the window). Events and completions go through the
/// main-thread queue as a browser's would, so they arrive at the next frame.
/// </summary>
public sealed class HeadlessWebView : WebViewBase
{
    private readonly List<string> loadedUrls = new();
    private readonly List<string> addedScripts = new();
    private readonly List<string> newDocumentScripts = new();
    private readonly List<string> evaluatedScripts = new();

    public HeadlessWebView(MainThreadQueue mainThread, Logger? log = null)
        : base(mainThread, log ?? new Logger())
    {
    }

    protected override string LogName => nameof(HeadlessWebView);

    /// <summary>Every address the game loaded, in order.</summary>
    public IReadOnlyList<string> LoadedUrls => loadedUrls;

    /// <summary>Every script the game added to a document, in order.</summary>
    public IReadOnlyList<string> AddedScripts => addedScripts;

    public IReadOnlyList<string> NewDocumentScripts => newDocumentScripts;

    public IReadOnlyList<string> EvaluatedScripts => evaluatedScripts;

    /// <summary>When true (the default) a load is a page that starts and finishes with status 200 at once.</summary>
    public bool FinishLoadsAutomatically { get; set; } = true;

    /// <summary>
    /// How each added or evaluated script ends: given the script, success or not and the data. Left unset,
    /// every script succeeds with empty data.
    /// </summary>
    public Func<string, (bool Succeeded, string Data)>? AnswerScript { get; set; }

    public bool IsVisible { get; private set; } = true;

    public int GoBackCount { get; private set; }

    /// <summary>The browser's side: a page of <paramref name="url"/> starts and finishes (a link, a redirect).</summary>
    public void Navigate(string url, int statusCode = 200)
    {
        StartPage(url);
        FinishPage(statusCode);
    }

    /// <summary>The main frame starts loading <paramref name="url"/>, which becomes the current address.</summary>
    public void StartPage(string url)
    {
        if (IsClosed) return;
        SetCurrentUrl(url);
        ReportPageStarted(url);
    }

    /// <summary>The current page finishes loading.</summary>
    public void FinishPage(int statusCode = 200)
    {
        if (!IsClosed) ReportPageFinished(statusCode, CurrentUrl);
    }

    public void FailPage(string url, string reason)
    {
        if (!IsClosed) ReportPageFailed(url, reason);
    }

    /// <summary>The address changes without a new document (a fragment, the history API).</summary>
    public void ChangeUrl(string url)
    {
        if (!IsClosed) SetCurrentUrl(url);
    }

    /// <summary>The player closes the browser window.</summary>
    public void CloseByUser() => ReportGone();

    /// <summary>The browser fails: it does not start, or quits or is killed on its own (<paramref name="reason"/> says which).</summary>
    public void Fail(string reason) => ReportGone(reason);

    protected override void LoadCore(string url)
    {
        loadedUrls.Add(url);
        if (FinishLoadsAutomatically) Navigate(url);
    }

    protected override void GoBackCore() => GoBackCount++;

    protected override void AddScriptCore(string script, string identifier, Action<WebScriptResult>? completed)
    {
        addedScripts.Add(script);
        Answer(script, identifier, completed, keepData: false);
    }

    protected override void AddScriptOnNewDocumentCore(string script, string identifier, Action<WebScriptResult>? completed)
    {
        newDocumentScripts.Add(script);
        Answer(script, identifier, completed, keepData: false);
    }

    protected override void EvaluateScriptCore(string script, string identifier, Action<WebScriptResult>? completed)
    {
        evaluatedScripts.Add(script);
        Answer(script, identifier, completed, keepData: true);
    }

    protected override void SetVisibleCore(bool visible) => IsVisible = visible;

    protected override void CloseCore()
    {
    }

    private void Answer(string script, string identifier, Action<WebScriptResult>? completed, bool keepData)
    {
        (bool succeeded, string data) = AnswerScript?.Invoke(script) ?? (true, "");
        string code = succeeded ? WebScriptResult.Success : WebScriptResult.ScriptFailed;
        Complete(completed, new WebScriptResult(code, identifier, succeeded && !keepData ? "" : data ?? ""));
    }
}
