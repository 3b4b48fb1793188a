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

SceneServices services = DesktopServices.Create(dataDirectory, log);
PaySandboxRun? paySandbox = null;
try
{
    if (options.PaySandbox) paySandbox = PaySandboxRun.Start(dataDirectory, log);
    GameSession game = options.Calibrate ? CalibrationScene.Create(services) : GameSetup.Create(options, dataDirectory, services, paySandbox?.Settings);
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
    paySandbox?.Dispose();
    DesktopServices.Close(services);
}
