using System.Diagnostics;

namespace Beltshot.Desktop.Tests.Support;

/// <summary>
/// Runs the built game (Beltshot.dll, copied beside the tests by the project reference) as its own process,
/// under a virtual X server when it needs a window.
/// </summary>
internal static class BeltshotProcess
{
    /// <summary>kill(2): sends <paramref name="signal"/> to the process <paramref name="pid"/>; 0 when it was sent.</summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    public static extern int SendSignal(int pid, int signal);

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private static readonly int displayStart = Random.Shared.Next(0, 30000);
    private static int displayTurn;

    public static string Assembly => Path.Combine(AppContext.BaseDirectory, "Beltshot.dll");

    /// <summary>Skips the calling test when there is no xvfb-run, except on CI (CI=true), where that is a failure.</summary>
    public static void RequireXvfb()
    {
        if (FindOnPath("xvfb-run") is not null) return;
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail("xvfb-run is not installed, and CI needs the window tests");
        Skip.If(true, "xvfb-run is not installed");
    }

    public static Result RunInWindow(params string[] args) => RunInWindowOn("-screen 0 1280x1024x24", args);

    /// <summary>Runs under a virtual X server started with <paramref name="serverArguments"/> (its screen, extensions left out).</summary>
    public static Result RunInWindowOn(string serverArguments, params string[] args) =>
        RunProgramInWindow(serverArguments, [DotnetHost(), Assembly, .. args]);

    /// <summary>Runs <paramref name="command"/> (a program and its arguments) under a virtual X server started with <paramref name="serverArguments"/>.</summary>
    public static Result RunProgramInWindow(string serverArguments, string[] command, (string Name, string Value)[]? environment = null)
    {
        // xvfb-run -a takes the first display from 99 up without a lock file; two servers starting together from
        // the same number (another test run, a developer's window) can both pick it, and the loser's game finds no
        // display. Starting the search from a random number makes that meeting unlikely.
        // BELTSHOT_TEST_DISPLAYS="FIRST-LAST" keeps the search to a range of numbers (a machine shared with other runs).
        // Each run starts one number further on: a server just stopped may still be going away from its number.
        (int low, int high) = DisplayRange();
        int turn = Interlocked.Increment(ref displayTurn);
        string firstDisplay = (low + (displayStart + turn) % (high - low + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // -noreset: by default the server resets when its last client leaves, and the game's own check that the display
        // answers is such a client; a window opened during that reset (likely on a busy machine) finds no display.
        string[] prefix = ["-a", "-n", firstDisplay, "-s", serverArguments + " -noreset"];
        Result result = Run("xvfb-run", [.. prefix, .. command], environment: environment);
        // xvfb-run can fail on its own after the game has ended (removing its temporary folder while the
        // server is still going away); then it exits with 5 and the game's exit code is lost. That is the
        // wrapper's fault, not the game's, so such a run is made again (twice at most).
        for (int again = 0; again < 2 && IsWrapperFailure(result); again++)
            result = Run("xvfb-run", [.. prefix, .. command], environment: environment);
        return result;
    }

    private static bool IsWrapperFailure(Result result) =>
        result.Stderr.Contains("xvfb-run: error: problem while cleaning up temporary directory", StringComparison.Ordinal)
        || result.Stderr.Contains("xvfb-run: error: Xvfb failed to start", StringComparison.Ordinal);

    internal static (int Low, int High) DisplayRange()
    {
        string[] range = (Environment.GetEnvironmentVariable("BELTSHOT_TEST_DISPLAYS") ?? "").Split('-');
        return range.Length == 2 && int.TryParse(range[0], out int low) && int.TryParse(range[1], out int high) && low <= high
            ? (low, high)
            : (100, 29999);
    }

    public static Result RunWithoutWindow(params string[] args) => Run(DotnetHost(), [Assembly, .. args]);

    /// <summary>Starts the game without a window and leaves it running: the caller reads its standard output and ends it.</summary>
    public static Process StartWithoutWindow(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in (string[])[Assembly, .. args]) start.ArgumentList.Add(a);
        Process process = Process.Start(start) ?? throw new InvalidOperationException("cannot start the game");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Runs another program (a package tool, the installed game) and waits for it.</summary>
    public static Result RunProgram(string program, params string[] args) => Run(program, args);

    /// <summary>Runs another program with <paramref name="environment"/> added to its environment.</summary>
    public static Result RunProgram(string program, (string Name, string Value)[] environment, params string[] args) =>
        Run(program, args, environment: environment);

    /// <summary>Runs without a window, with <paramref name="environment"/> added to the game's environment.</summary>
    public static Result RunWithoutWindow((string Name, string Value)[] environment, params string[] args) =>
        Run(DotnetHost(), [Assembly, .. args], environment: environment);

    /// <summary>Runs in a window on <paramref name="display"/>, a server the caller keeps for several runs.</summary>
    public static Result RunOnDisplay(VirtualDisplay display, params string[] args) => Run(DotnetHost(), [Assembly, .. args], display: display.Name);

    /// <summary>Runs with DISPLAY naming an X display that is not there.</summary>
    public static Result RunWithNoDisplay(params string[] args) => Run(DotnetHost(), [Assembly, .. args], display: ":987");

    /// <summary>
    /// Runs (Linux only) where no file may grow past <paramref name="kibibytes"/> KiB: the limit's signal is ignored,
    /// so a write past it fails as it does on a full disk, and 0 is a disk that takes no byte at all. The runtime's
    /// doubly mapped code pages live in a file that would hit the limit too, so they are switched off.
    /// </summary>
    public static Result RunWithFileSizeLimit(int kibibytes, params string[] args) =>
        Run("bash", ["-c", $"trap '' XFSZ; ulimit -f {kibibytes}; exec \"$0\" \"$@\"", DotnetHost(), Assembly, .. args],
            environment: [("DOTNET_EnableWriteXorExecute", "0")]);

    private static Result Run(string program, string[] args, string? display = null, (string Name, string Value)[]? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (display is not null) start.Environment["DISPLAY"] = display;
        foreach ((string name, string value) in environment ?? []) start.Environment[name] = value;
        // One argument each, never a command line to be split: paths stay as they are.
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {program}");
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{program} {string.Join(' ', args)} did not finish within {Timeout.TotalSeconds} s\nstderr:\n{stderr.Result}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The dotnet that runs these tests (the SDK names it), else the one on the PATH.</summary>
    internal static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static string? FindOnPath(string program)
    {
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (string folder in folders)
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit code {ExitCode}\nstdout:\n{Stdout}\nstderr:\n{Stderr}";
    }
}
