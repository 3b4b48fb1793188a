using Beltshot.Engine.Logging;
using Beltshot.Engine.Timing;
using Beltshot.Engine.Web;

namespace Beltshot.Desktop.Web;

/// <summary>
/// The desktop's web views: each a Chromium of its own (<see cref="ChromiumWebView"/>). Without a browser
/// on the machine there are none, and the game opens pages in the system browser instead. Disposing closes
/// every view still open and waits (a few seconds at most) for their browsers to end.
/// </summary>
public sealed class ChromiumWebViewProvider : IWebViewProvider, IDisposable
{
    private readonly ChromiumSettings? settings;
    private readonly string missingReason;
    private readonly Logger log;
    private readonly List<ChromiumWebView> views = new();
    private bool disposed;

    public ChromiumWebViewProvider(ChromiumSettings settings, Logger log)
    {
        this.settings = settings;
        this.log = log;
        missingReason = "";
        // One game a data folder: whatever profile is there was left by a game that died with its browser open.
        if (settings.ProfileFolder is { } profiles) RemoveStaleProfiles(profiles, log);
    }

    private static void RemoveStaleProfiles(string folder, Logger log)
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (string stale in Directory.EnumerateDirectories(folder))
                ChromiumWebView.RemoveProfile(stale, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"ChromiumWebViewProvider: cannot look for old browser profiles in '{folder}': {e.Message}");
        }
    }

    private ChromiumWebViewProvider(string missingReason, Logger log)
    {
        this.missingReason = missingReason;
        this.log = log;
    }

    /// <summary>Web views with the browser <see cref="ChromiumLocator"/> finds, or none, with the reason.</summary>
    public static ChromiumWebViewProvider FromMachine(ChromiumLocation location, Logger log, Func<ChromiumSettings, ChromiumSettings>? configure = null)
    {
        if (!location.Found) return new ChromiumWebViewProvider(location.MissingReason, log);
        var settings = new ChromiumSettings(location.ExecutablePath!);
        return new ChromiumWebViewProvider(configure?.Invoke(settings) ?? settings, log);
    }

    public bool IsAvailable => settings is not null && !disposed;

    public string UnavailableReason => disposed ? "the game is closing" : missingReason;

    public IWebView? Create(MainThreadQueue mainThread)
    {
        if (!IsAvailable) return null;
        // A closed view is let go of once its browser is gone; until then disposing still waits for it.
        views.RemoveAll(v => v.IsClosed && v.Shutdown.IsCompleted);
        var view = new ChromiumWebView(settings!, mainThread, log);
        views.Add(view);
        return view;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var closing = new List<Task>();
        foreach (ChromiumWebView view in views)
        {
            view.Close();
            closing.Add(view.Shutdown);
        }
        views.Clear();
        TimeSpan wait = (settings?.CloseTimeout ?? TimeSpan.Zero) + TimeSpan.FromSeconds(1);
        if (closing.Count > 0 && !Task.WaitAll(closing.ToArray(), wait))
            log.Warning("ChromiumWebViewProvider: a browser was still closing when the game ended.");
    }
}
