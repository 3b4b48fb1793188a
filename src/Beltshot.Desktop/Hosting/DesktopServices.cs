using Beltshot.Engine.Audio;
using Beltshot.Engine.Logging;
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

    /// <param name="openSoundDevice">Play through the machine's sound device (when it has one); otherwise sound stays silent.</param>
    public static SceneServices Create(string dataDirectory, Logger log, bool openSoundDevice = false)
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
            Audio = openSoundDevice ? RaylibAudioBackend.Open(log) : new SilentAudioBackend(),
        };
    }

    /// <summary>Writes the save file one last time (the game flushes after each write; this is the safety net) and closes the log file.</summary>
    public static void Close(SceneServices services)
    {
        services.Store.Flush();
        if (services.Audio is IDisposable device) device.Dispose();
        foreach (ILogSink sink in services.Log.Sinks)
            if (sink is IDisposable disposable) disposable.Dispose();
    }
}
