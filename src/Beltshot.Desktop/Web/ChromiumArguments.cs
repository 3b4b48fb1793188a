namespace Beltshot.Desktop.Web;

/// <summary>The command line of the web view's browser, beyond what the driver adds itself.</summary>
internal static class ChromiumArguments
{
    /// <summary>
    /// What the driver would add and must not: the flag that puts an "under automated control" bar over the
    /// page the player sees, and, with a window, the blank first tab, which would open an ordinary browser
    /// window (tabs, address bar) beside the app window, or instead of it.
    /// </summary>
    public static string[] DriverDefaultsLeftOut(ChromiumSettings settings) =>
        settings.Headless ? ["--enable-automation"] : ["--enable-automation", "about:blank"];

    /// <summary>The page the window shows until the first load (percent-encoded: a raw "&lt;" in it stops the browser from starting).</summary>
    public const string BlankPage = "data:text/html,%3Ctitle%3EBeltshot%3C/title%3E";

    public static string[] For(ChromiumSettings settings, Hosting.ScreenRect? placement, bool runningAsRoot)
    {
        var args = new List<string>();
        if (!settings.Headless)
        {
            // An app window: the page alone, with no tabs or address bar to wander off with. Chromium opens
            // about:blank as an ordinary tab, so the window starts on an empty page of its own.
            args.Add("--app=" + BlankPage);
            if (placement is { } at)
            {
                args.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"--window-size={at.Width},{at.Height}"));
                args.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"--window-position={at.X},{at.Y}"));
            }
            else args.Add($"--window-size={settings.PageWidth},{settings.PageHeight}");
        }
        // Chromium refuses to start its sandbox as root (CI runs as root in a container). Only then is the
        // sandbox left out; a normal user keeps it. Web security (same-origin rules) is never turned off.
        if (runningAsRoot) args.Add("--no-sandbox");
        return args.ToArray();
    }
}
