using System.Globalization;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Timing;

namespace Beltshot.Engine.Web;

/// <summary>
/// What every web view shares: the checks on what the game asks, and the hand-over of events and completions
/// to the main thread. A browser reports from its own threads; the Report methods may be called from any
/// thread, and what they report is raised on the main thread at the start of the next frame, unless the game
/// has closed the view by then.
/// </summary>
public abstract class WebViewBase : IWebView
{
    private readonly MainThreadQueue mainThread;
    private volatile string currentUrl = "";
    private volatile bool closedByGame;
    private int gone;
    private int lastCall;
    private volatile string? failureReason;

    protected WebViewBase(MainThreadQueue mainThread, Logger log)
    {
        this.mainThread = mainThread;
        Log = log;
    }

    protected Logger Log { get; }

    /// <summary>The class name that starts this view's log lines.</summary>
    protected abstract string LogName { get; }

    public string CurrentUrl => currentUrl;

    public bool IsClosed => closedByGame || Volatile.Read(ref gone) != 0;

    /// <summary>True once the game called <see cref="Close"/>.</summary>
    public bool ClosedByGame => closedByGame;

    public event Action<string>? PageStarted;
    public event Action<int, string>? PageFinished;
    public event Action<string, string>? PageFailed;
    public event Action? ClosedByUser;

    public string? FailureReason => failureReason;

    public void Load(string url)
    {
        if (IsClosed) return;
        if (!WebAddress.IsWebUrl(url))
        {
            // The address itself stays out of the log: a payment address carries the order's tokens.
            Log.Warning($"{LogName}: refused to load an address that is not an http or https URL.");
            return;
        }
        LoadCore(url);
    }

    public void GoBack()
    {
        if (!IsClosed) GoBackCore();
    }

    public void AddScript(string script, Action<WebScriptResult>? completed = null) =>
        Call(script, completed, AddScriptCore);

    public void AddScriptOnNewDocument(string script, Action<WebScriptResult>? completed = null) =>
        Call(script, completed, AddScriptOnNewDocumentCore);

    public void EvaluateScript(string script, Action<WebScriptResult> completed) =>
        Call(script, completed, EvaluateScriptCore);

    public void SetVisible(bool visible)
    {
        if (!IsClosed) SetVisibleCore(visible);
    }

    public void Close()
    {
        if (closedByGame) return;
        closedByGame = true;
        Interlocked.Exchange(ref gone, 1);
        CloseCore();
    }

    protected abstract void LoadCore(string url);

    protected abstract void GoBackCore();

    protected abstract void AddScriptCore(string script, string identifier, Action<WebScriptResult>? completed);

    protected abstract void AddScriptOnNewDocumentCore(string script, string identifier, Action<WebScriptResult>? completed);

    protected abstract void EvaluateScriptCore(string script, string identifier, Action<WebScriptResult>? completed);

    protected abstract void SetVisibleCore(bool visible);

    /// <summary>Ends the page and the browser behind it; called once, on the main thread.</summary>
    protected abstract void CloseCore();

    protected void SetCurrentUrl(string url) => currentUrl = url ?? "";

    protected void ReportPageStarted(string url) => Post(() => PageStarted?.Invoke(url));

    protected void ReportPageFinished(int statusCode, string url) => Post(() => PageFinished?.Invoke(statusCode, url));

    protected void ReportPageFailed(string url, string reason) => Post(() => PageFailed?.Invoke(url, reason));

    /// <summary>
    /// The view went away on its own (window closed, browser gone; <paramref name="failure"/> says why when the
    /// browser failed). True the first time, when the caller should let go of the browser; <see cref="ClosedByUser"/>
    /// follows on the main thread unless the game closed the view first.
    /// </summary>
    protected bool ReportGone(string? failure = null)
    {
        if (Interlocked.CompareExchange(ref gone, 1, 0) != 0) return false;
        failureReason = failure;
        Post(() => ClosedByUser?.Invoke());
        return true;
    }

    protected void Complete(Action<WebScriptResult>? completed, WebScriptResult result)
    {
        if (completed is not null) Post(() => completed(result));
    }

    private void Call(string script, Action<WebScriptResult>? completed, Action<string, string, Action<WebScriptResult>?> run)
    {
        string identifier = Interlocked.Increment(ref lastCall).ToString(CultureInfo.InvariantCulture);
        if (IsClosed)
        {
            Complete(completed, new WebScriptResult(WebScriptResult.ViewGone, identifier, "the web view is closed"));
            return;
        }
        run(script ?? "", identifier, completed);
    }

    private void Post(Action raise) => mainThread.Enqueue(() =>
    {
        if (!closedByGame) raise();
    });
}
