using Beltshot.Engine.Audio;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Engine.Platform;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Desktop.Web;
using Raylib_cs;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// The machine's facilities for a desktop run: the console and a log file, the save file in the data
/// folder, resources read from beside the executable, the desktop's link opener, the window's clipboard, and
/// web views in a Chromium window beside the game's (headless in a headless run).
/// </summary>
public static class DesktopServices
{
    public const string SaveFileName = "save.json";
    public const string LogFileName = "beltshot.log";

    /// <summary>The gap between the game's window and the web view's.</summary>
    private const int WebWindowGap = 16;

    /// <summary>
    /// Adds the data folder's log file to <paramref name="log"/>, with the run's secrets taken out of every line;
    /// <see cref="Close"/> closes it.
    /// </summary>
    public static void OpenLogFile(string dataDirectory, Logger log, RunSecrets secrets) =>
        log.AddSink(new FileLogSink(Path.Combine(dataDirectory, LogFileName), filter: secrets.Redact));

    /// <summary>
    /// Writes <paramref name="line"/> into the log file alone (the version line that starts each run there): the
    /// console's first line would cost the window's thread the making of the console's writers.
    /// </summary>
    public static void WriteToLogFile(Logger log, string line)
    {
        foreach (ILogSink sink in log.Sinks)
            if (sink is FileLogSink file) file.Write(new LogEntry(LogLevel.Info, line, null));
    }

    /// <param name="log">The game's log, with the log file already added (<see cref="OpenLogFile"/>).</param>
    /// <param name="audio">What the game plays through: the machine's sound device (<see cref="RaylibAudioBackend.Open"/>), silent when not given.</param>
    public static SceneServices Create(string dataDirectory, Logger log, HostOptions? options = null, IAudioBackend? audio = null)
    {
        return new SceneServices
        {
            Log = log,
            Store = new KeyValueStore(Path.Combine(dataDirectory, SaveFileName), log),
            Resources = new ResourceRegistry(AppContext.BaseDirectory),
            // The system clipboard exists only while the window is open; headless runs keep a clipboard of their own.
            Platform = new DesktopPlatformServices(log,
                readClipboard: () => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() : null,
                writeClipboard: text =>
                {
                    if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
                }),
            Http = new SystemHttpService(),
            Audio = audio ?? new SilentAudioBackend(),
            WebViews = CreateWebViews(options, log, Path.Combine(dataDirectory, BrowserProfilesFolder)),
        };
    }

    /// <summary>The data folder's folder of web view profiles: the browser's history of payment pages stays with the save, and is removed.</summary>
    public const string BrowserProfilesFolder = "browser-profiles";

    private static ChromiumWebViewProvider CreateWebViews(HostOptions? options, Logger log, string profiles)
    {
        ChromiumLocation browser = ChromiumLocator.Find(options?.ChromiumPath);
        if (!browser.Found) log.Info($"DesktopServices: no web view ({browser.MissingReason}); payment pages open in the system browser.");
        bool headless = options?.Headless ?? false;
        return ChromiumWebViewProvider.FromMachine(browser, log, settings => settings with
        {
            Headless = headless,
            ProfileFolder = profiles,
            // Beside the game's window, on its right (else its left), with their tops level; over a full-screen game;
            // always on the work area of the game's monitor.
            WindowPlacement = () =>
            {
                if (!Raylib.IsWindowReady()) return null;
                System.Numerics.Vector2 at = Raylib.GetWindowPosition();
                var game = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (ScreenArea.WorkAreaAt(game.X + game.Width / 2, game.Y + game.Height / 2) is not { } work) return null;
                return PaymentWindowPlace.Place(game, work, settings.PageWidth, settings.PageHeight, WebWindowGap);
            },
        });
    }

    /// <summary>
    /// Writes the save file one last time (the game flushes after each write; this is the safety net), closes what
    /// the services hold (none were made when the game could not be) and closes the log file.
    /// </summary>
    public static void Close(SceneServices? services, Logger log)
    {
        if (services is not null)
        {
            services.Store.Flush();
            // Browsers still open end with the game.
            if (services.WebViews is IDisposable webViews) webViews.Dispose();
            if (services.Audio is IDisposable device) device.Dispose();
            (services.Http as IDisposable)?.Dispose();
        }
        foreach (ILogSink sink in log.Sinks)
            if (sink is IDisposable disposable) disposable.Dispose();
    }
}
