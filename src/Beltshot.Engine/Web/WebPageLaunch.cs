namespace Beltshot.Engine.Web;

/// <summary>The outcome of <see cref="WebPageLauncher.Open"/>: the route, and the view when there is one.</summary>
public readonly record struct WebPageLaunch(WebPageRoute Route, IWebView? View);
