namespace Beltshot.Engine.Web;

/// <summary>
/// One live web view: a browser page the game drives. Every event and every completion arrives on the main
/// thread, through the main-thread queue the view was made with, so at the start of a frame; subscribing
/// right after making the view, in the same frame, misses nothing. Once the game has called
/// <see cref="Close"/>, nothing more arrives.
/// </summary>
public interface IWebView
{
    /// <summary>The main frame's address as the browser last reported it; empty before the first page commits.</summary>
    string CurrentUrl { get; }

    /// <summary>True once the game closed the view or it went away on its own.</summary>
    bool IsClosed { get; }

    /// <summary>A document began loading in the main frame (each hop of a server redirect is one); the address it loads.</summary>
    event Action<string>? PageStarted;

    /// <summary>The main frame's page finished loading: the status code of its document and its address.</summary>
    event Action<int, string>? PageFinished;

    /// <summary>The main frame's document could not be loaded: the address and the browser's reason.</summary>
    event Action<string, string>? PageFailed;

    /// <summary>
    /// The view ended without the game's <see cref="Close"/>: the player closed the browser window, or the
    /// browser quit, crashed or could not start (logged). Raised at most once.
    /// </summary>
    event Action? ClosedByUser;

    /// <summary>
    /// Why the view went away on its own when the browser failed rather than the player closing it: a phrase for
    /// the player ("the browser did not start", "the browser stopped"); null while open, when the player closed
    /// it, and when the game did. Set before <see cref="ClosedByUser"/> is raised.
    /// </summary>
    string? FailureReason { get; }

    /// <summary>Loads an http or https address into the main frame; anything else is refused with a logged warning.</summary>
    void Load(string url);

    void GoBack();

    /// <summary>Runs a script in the current document, so the functions it defines exist there; the completion's data is empty.</summary>
    void AddScript(string script, Action<WebScriptResult>? completed = null);

    /// <summary>Registers a script that runs in every document loaded from now on, before the page's own scripts.</summary>
    void AddScriptOnNewDocument(string script, Action<WebScriptResult>? completed = null);

    /// <summary>Evaluates a script in the current document; the completion's data is its value as JSON ("" for undefined).</summary>
    void EvaluateScript(string script, Action<WebScriptResult> completed);

    /// <summary>Shows or hides the view while keeping its page alive (a browser window of its own is minimised).</summary>
    void SetVisible(bool visible);

    /// <summary>Ends the view and its page; the events and completions still on their way are dropped.</summary>
    void Close();
}
