using Beltshot.Desktop.Diagnostics;
using Beltshot.Desktop.Hosting;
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

// Only a window plays sound: headless runs are tools and tests, at a frame time of their own.
SceneServices services = DesktopServices.Create(dataDirectory, log, options, openSoundDevice: !options.Headless);
try
{
    GameSession game = options.Calibrate ? CalibrationScene.Create(services)
        : options.UiDemo ? UiDemoScene.Create(services)
        : GameSetup.Create(options, dataDirectory, services);
    return options.Headless ? HeadlessLoop.Run(game, options) : new WindowHost(game, options).Run();
}
catch (Exception e)
{
    // Whatever escapes the game reaches the log file before the process ends.
    log.Error($"Beltshot stopped: {e}");
    return 1;
}
finally
{
    DesktopServices.Close(services);
}
