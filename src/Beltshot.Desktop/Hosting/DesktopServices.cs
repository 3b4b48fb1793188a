using Beltshot.Engine.Audio;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Engine.Platform;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Raylib_cs;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// The machine's facilities for a desktop run: the console and a log file, the save file in the data
/// folder, resources read from beside the executable, the desktop's link opener, and the window's clipboard.
/// </summary>
public static class DesktopServices
{
    public const string SaveFileName = "save.json";
    public const string LogFileName = "beltshot.log";

    public static SceneServices Create(string dataDirectory, Logger log)
    {
        log.AddSink(new FileLogSink(Path.Combine(dataDirectory, LogFileName)));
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
            // The sound device comes with the game's sound; until then sources play silently.
            Audio = new SilentAudioBackend(),
        };
    }

    /// <summary>Writes the save file one last time (the game flushes after each write; this is the safety net) and closes the log file.</summary>
    public static void Close(SceneServices services)
    {
        services.Store.Flush();
        (services.Http as IDisposable)?.Dispose();
        foreach (ILogSink sink in services.Log.Sinks)
            if (sink is IDisposable disposable) disposable.Dispose();
    }
}
