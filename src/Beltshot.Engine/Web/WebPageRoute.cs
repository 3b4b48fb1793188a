namespace Beltshot.Engine.Web;

/// <summary>Where <see cref="WebPageLauncher"/> sent a page.</summary>
public enum WebPageRoute
{
    /// <summary>Into a web view the game watches (events, scripts, current address).</summary>
    WebView,

    /// <summary>
    /// Into the system browser, because there is no web view: the game sees nothing of the page, so it must
    /// offer the player (or the developer) a way to say the payment is done, a Commit button.
    /// </summary>
    SystemBrowser,

    /// <summary>Not opened: the address is not https (or http on this machine), or the system refused it. Logged.</summary>
    Refused,
}
