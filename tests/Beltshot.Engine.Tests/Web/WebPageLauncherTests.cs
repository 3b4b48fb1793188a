/*
 * Checks which way the launcher opens a page: in a web view, in the system browser, or not at all.
 * The constructor hands the scene a headless provider and platform that the tests keep hold of, so
 * they can switch the web view off and read what was opened where. The last test covers the
 * address rule on its own.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Platform;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Web;

namespace Beltshot.Engine.Tests.Web;

public sealed class WebPageLauncherTests
{
    private readonly MemoryLogSink sink = new();
    private readonly HeadlessWebViewProvider webViews;
    private readonly HeadlessPlatformServices platform;
    private readonly Scene scene;

    public WebPageLauncherTests()
    {
        // All services write to one sink, so a test can demand a single entry from the whole
        // launch.
        var log = new Logger(sink);
        webViews = new HeadlessWebViewProvider(log);
        platform = new HeadlessPlatformServices(log);
        scene = new Scene(new SceneServices { Log = log, WebViews = webViews, Platform = platform });
    }

    [Fact]
    public void WithAWebViewThePageLoadsInIt()
    {
        WebPageLaunch launch = WebPageLauncher.Open(scene, "https://pay.example.com/checkout");

        Assert.Equal(WebPageRoute.WebView, launch.Route);
        Assert.Same(webViews.LastView, launch.View);
        Assert.Equal(new[] { "https://pay.example.com/checkout" }, webViews.LastView!.LoadedUrls);
        Assert.Empty(platform.OpenedUrls);
    }

    [Fact]
    public void WithoutOneThePageGoesToTheSystemBrowser()
    {
        // Availability is changed after the scene was built, so the launcher has to ask at the
        // time of opening.
        webViews.IsAvailable = false;

        WebPageLaunch launch = WebPageLauncher.Open(scene, "https://pay.example.com/checkout?token=abc");

        // The result is compared by value; outside the web view route it carries no view.
        Assert.Equal(new WebPageLaunch(WebPageRoute.SystemBrowser, null), launch);
        Assert.Equal(new[] { "https://pay.example.com/checkout?token=abc" }, platform.OpenedUrls);
        LogEntry info = Assert.Single(sink.Entries);
        // The message gives the provider's reason but not the address, whose query holds a token.
        Assert.Equal("WebPageLauncher: no web view (this host has no browser); the page opens in the system browser.", info.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APlainHttpPageFromAnotherMachineIsOpenedNowhere(bool webViewAvailable)
    {
        webViews.IsAvailable = webViewAvailable;

        WebPageLaunch launch = WebPageLauncher.Open(scene, "http://pay.example.com/checkout?token=abc");

        Assert.Equal(new WebPageLaunch(WebPageRoute.Refused, null), launch);
        // The refusal comes before a route is chosen: no view is created even when one is
        // available.
        Assert.Empty(webViews.Views);
        Assert.Empty(platform.OpenedUrls);
        LogEntry warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.DoesNotContain("token", warning.Message);
    }

    [Theory]
    [InlineData("https://pay.example.com/x", true)]
    [InlineData("HTTPS://PAY.EXAMPLE.COM/x", true)]
    [InlineData("http://127.0.0.1:5123/pay", true)]
    [InlineData("http://127.45.0.9/pay", true)]
    [InlineData("http://localhost:8080/pay", true)]
    [InlineData("http://[::1]:8080/pay", true)]
    [InlineData("http://pay.example.com/x", false)]
    [InlineData("http://10.0.0.5/pay", false)]
    [InlineData("http://localhost.example.com/pay", false)]
    [InlineData("http://127.0.0.1.example.com/pay", false)]
    [InlineData("ftp://127.0.0.1/pay", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/checkout", false)]
    [InlineData("", false)]
    public void OnlyHttpsOrThisMachineCountsAsSafe(string url, bool safe) =>
        Assert.Equal(safe, WebAddress.IsHttpsOrLoopback(url));
}
