using Beltshot.Engine.Timing;

namespace Beltshot.Engine.Web;

/// <summary>
/// The host's web views. A host without a browser says so here; the game then sends the player to the
/// system browser instead (see <see cref="WebPageLauncher"/>).
/// </summary>
public interface IWebViewProvider
{
    bool IsAvailable { get; }

    /// <summary>Why there is no web view, for the log; empty when there is one.</summary>
    string UnavailableReason { get; }

    /// <summary>
    /// A new, empty view whose events and completions are handed to <paramref name="mainThread"/>; null
    /// when there is no browser. The view may still be starting: what it is asked in the meantime is done
    /// in order once it is up.
    /// </summary>
    IWebView? Create(MainThreadQueue mainThread);
}
