using Beltshot.PaySandbox;

// The stand-in pay center, on its own: dotnet run --project src/Beltshot.PaySandbox -- [options]
if (!SandboxCommandLine.TryParse(args, out SandboxCommandLine line, out string error))
{
    Console.Error.WriteLine("Beltshot.PaySandbox: " + error);
    Console.Error.WriteLine(SandboxCommandLine.Usage);
    return 2;
}
if (line.ShowHelp)
{
    Console.WriteLine(SandboxCommandLine.Usage);
    return 0;
}

await using SandboxServer server = await SandboxServer.StartAsync(line.Options, quiet: false);
foreach (var (kind, target) in line.Faults) server.Faults.Set(kind, target);
server.Faults.Unpaid = line.Unpaid;
Console.WriteLine($"Beltshot pay sandbox at {server.BaseUrl} (orders in {server.Orders.Describe})");
if (line.GameDataDir is { } gameDir)
{
    string file = SandboxCommandLine.WriteGameSettings(gameDir, server);
    Console.WriteLine($"The game's payment settings are in {file}; start the game with --data-dir {gameDir}.");
}
Console.WriteLine(line.ParentPid is { } parentPid ? $"It stops with process {parentPid}." : "Ctrl+C stops it.");

// Ctrl+C, or a SIGTERM from whoever started it, stops it cleanly.
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.TrySetResult();
});
if (line.ParentPid is { } parent)
    _ = ParentWatch.Gone(parent).ContinueWith(_ => stop.TrySetResult(), TaskScheduler.Default);
await stop.Task;
return 0;
