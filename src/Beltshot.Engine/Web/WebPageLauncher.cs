using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Web;

/// <summary>
/// Opens a page a server handed the game (a payment page): in a web view of the host when it has one, else in
/// the system browser, where the game can only wait for the player to come back and confirm by hand.
/// </summary>
public static class WebPageLauncher
{
    /// <summary>
    /// Opens <paramref name="url"/> for <paramref name="scene"/>. With a web view, the page is already loading
    /// in it; its events start arriving with the next frame, so subscribing now misses none.
    /// </summary>
    public static WebPageLaunch Open(Scene scene, string url)
    {
        SceneServices services = scene.Services;
        if (!WebAddress.IsHttpsOrLoopback(url))
        {
            services.Log.Warning("WebPageLauncher: refused to open a page that is neither https nor on this machine.");
            return new WebPageLaunch(WebPageRoute.Refused, null);
        }

        IWebViewProvider webViews = services.WebViews;
        if (webViews.IsAvailable && webViews.Create(scene.MainThread) is { } view)
        {
            view.Load(url);
            return new WebPageLaunch(WebPageRoute.WebView, view);
        }

        services.Log.Info($"WebPageLauncher: no web view ({webViews.UnavailableReason}); the page opens in the system browser.");
        return services.Platform.OpenUrl(url)
            ? new WebPageLaunch(WebPageRoute.SystemBrowser, null)
            : new WebPageLaunch(WebPageRoute.Refused, null);
    }
}
