namespace Beltshot.Desktop.Web;

/// <summary>The command line of the web view's browser, beyond what the driver adds itself.</summary>
internal static class ChromiumArguments
{
    /// <summary>The driver's own flag that puts an "under automated control" bar over the page the player sees.</summary>
    public static readonly string[] DriverDefaultsLeftOut = ["--enable-automation"];

    public static string[] For(ChromiumSettings settings, (int X, int Y)? placement, bool runningAsRoot)
    {
        var args = new List<string>();
        if (!settings.Headless)
        {
            // An app window: the page alone, with no tabs or address bar to wander off with.
            args.Add("--app=about:blank");
            args.Add($"--window-size={settings.PageWidth},{settings.PageHeight}");
            if (placement is { } at) args.Add($"--window-position={at.X},{at.Y}");
        }
        // Chromium refuses to start its sandbox as root (CI runs as root in a container). Only then is the
        // sandbox left out; a normal user keeps it. Web security (same-origin rules) is never turned off.
        if (runningAsRoot) args.Add("--no-sandbox");
        return args.ToArray();
    }
}
