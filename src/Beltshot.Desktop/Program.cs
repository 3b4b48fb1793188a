using Beltshot.Desktop.Diagnostics;
using Beltshot.Desktop.Hosting;
using Beltshot.Engine.Audio;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;

if (!HostOptions.TryParse(args, out HostOptions options, out string error))
{
    Console.Error.WriteLine($"Beltshot: {error}");
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}

if (options.ShowVersion)
{
    Console.WriteLine($"Beltshot {CrashReports.Version}");
    return 0;
}
if (options.WriteIconsDirectory is { } iconsDirectory)
{
    return WriteIconsCommand.Run(iconsDirectory, Console.Out, Console.Error);
}
if (options.PaySandbox && PaySandboxRun.Locate(AppContext.BaseDirectory) is null)
{
    Console.Error.WriteLine($"Beltshot: {PaySandboxRun.NotInThisBuild}");
    return 2;
}

if (options.WriteSoundsDirectory is { } soundsDirectory)
{
    return WriteSoundsCommand.Run(soundsDirectory, Console.Out, Console.Error);
}

if (options.Bot && options.Headless)
{
    // Only the bot's own lines on the console; what the game logs matters only when something breaks.
    return BotCommand.Run(options, Console.Out, new Logger(new ErrorsOnlyConsoleSink()));
}

var log = new Logger(new ConsoleLogSink());
string dataDirectory = options.ResolveDataDirectory();
try
{
    Directory.CreateDirectory(dataDirectory);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
{
    log.Error($"cannot create the save folder '{dataDirectory}': {e.Message}");
    return 1;
}

// The window is opened in a watched child process, which is started again when the window layer crashes.
if (!options.Headless && WindowProcess.Guards)
    return WindowProcess.Run(args, log, Path.Combine(dataDirectory, DesktopServices.LogFileName));
// The watched child ends with its launcher: a launcher that is gone already leaves nothing to start.
if (!WindowProcess.FollowParent()) return 1;
// The window's icons and the labels' and interface's fonts are made on worker threads while the window opens
// (the game's sounds are made once the first frame is shown, and join the game a few frames later), and the
// display is asked whether it can hold the window while the game sets up.
if (!options.Headless)
{
    if (OperatingSystem.IsLinux()) X11Display.AskAhead();
    Beltshot.Desktop.Rendering.Interface.UiIconAtlas.PaintAhead(Path.Combine(dataDirectory, "cache"));
    Beltshot.Desktop.Rendering.LabelPainter.PackFontAhead();
    Beltshot.Desktop.Rendering.Interface.UiFonts.PrepareAhead();
    Beltshot.Desktop.Rendering.Interface.AppIcon.PaintAhead();
}

// One copy of the game per data folder: a second one would save over the first one's progress.
DataFolderLock.Outcome locked = DataFolderLock.TryAcquire(dataDirectory, out DataFolderLock? folderLock, out string lockProblem);
if (locked == DataFolderLock.Outcome.HeldElsewhere)
{
    log.Error($"Beltshot is already running with the data folder '{dataDirectory}'; close that copy first, or give this one another --data-dir");
    return 1;
}
if (locked == DataFolderLock.Outcome.NotPossible)
    log.Warning($"cannot lock the data folder '{dataDirectory}' ({lockProblem}); another copy of the game could save over this one's progress");
using DataFolderLock? heldLock = folderLock;

// The log file first, so that whatever the window says while it opens reaches it; the payment keys never reach it.
var secrets = new RunSecrets(CrashReports.PaymentSecrets(Beltshot.Game.Commerce.Payments.PaymentSettings.Load(dataDirectory)));
DesktopServices.OpenLogFile(dataDirectory, log, secrets);
DesktopServices.WriteToLogFile(log, $"Beltshot {CrashReports.Version} on {CrashReports.SystemDescription}");
// Only a window plays sound: headless runs are tools and tests, at a frame time of their own. The sound device is
// opened after the window's first frame, not beside the opening window: opening it turns Raylib's log level down
// for a moment, which would swallow what the opening window says.
LateAudioDevice? soundDevice = options.Headless ? null : new LateAudioDevice();
if (soundDevice is not null) FirstFrame.OnWindowThread(() => soundDevice.Open(log));
SceneServices? services = null;
PaySandboxRun? paySandbox = null;
// An unexpected error leaves a report in the data folder, without the payment keys of this run.
var crashes = new CrashReports(dataDirectory, log, () => secrets.Values);
// The player hears once, in the window, that the last run closed unexpectedly.
string? lastCrash = options.Headless ? null : CrashReports.TakeNotice(dataDirectory);
Task<GameSession>? making = null;
try
{
    GameSession CreateGame()
    {
        services = DesktopServices.Create(dataDirectory, log, options, soundDevice);
        if (options.PaySandbox)
        {
            paySandbox = PaySandboxRun.Start(dataDirectory, log);
            secrets.Add(CrashReports.PaymentSecrets(paySandbox.Settings));
        }
        GameSession game = options.Calibrate ? CalibrationScene.Create(services)
            : options.UiDemo ? UiDemoScene.Create(services)
            : GameSetup.Create(options, dataDirectory, services, paySandbox?.Settings);
        if (lastCrash is not null && game.Screens is { } screens) CrashNotice.Add(game.Scene, screens, CrashReports.NoticeText(lastCrash));
        return game;
    }
    if (options.Headless) return HeadlessLoop.Run(CreateGame(), options);
    // The game and the services it runs on are made on a worker thread while the window opens (making them touches
    // no window and no OpenGL); the window takes the game once its drawing is set up, and from its first frame on
    // the game runs on the window's thread.
    making = Task.Run(CreateGame);
    return new WindowHost(() => making.GetAwaiter().GetResult(), log, options).Run();
}
catch (Exception e)
{
    // Whatever escapes the game reaches the log file before the process ends.
    log.Error($"Beltshot stopped: {e}");
    crashes.Write(e);
    return 1;
}
finally
{
    // A window that failed to open leaves the game being made: it finishes before the services it uses close.
    try
    {
        making?.Wait();
    }
    catch (AggregateException)
    {
        // A fault in making it was logged when the window took the game; a window that never opened needs none.
    }
    paySandbox?.Dispose();
    // A sound device the services never took is closed on its own.
    if (services is null) (soundDevice as IDisposable)?.Dispose();
    DesktopServices.Close(services, log);
}
