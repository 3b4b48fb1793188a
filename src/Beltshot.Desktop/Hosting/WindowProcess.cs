using System.Diagnostics;
using Beltshot.Engine.Logging;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// Runs the windowed game in a child process and watches it open its window. Raylib's window layer cannot
/// fail gently on Linux: when GLFW cannot open the display (an X server that is busy, slow or refusing
/// clients for a moment), the process dies of a segmentation fault inside InitWindow, before the game can say
/// anything. Asking the display first catches a display that is not there; this catches the display that
/// answered the question and then failed GLFW. A child that dies of a signal before its window was open is
/// started again a few times, with a short wait between; after the last try the reason goes to the console
/// and the log and the exit code is 1. Once the window is open the child's own exit code is the game's.
/// </summary>
public static class WindowProcess
{
    /// <summary>Set in the child's environment: the file it creates once its window is open.</summary>
    public const string ReadyFileVariable = "BELTSHOT_WINDOW_READY_FILE";

    /// <summary>Set in the child's environment: when the player started the game (the parent), in Unix milliseconds.</summary>
    public const string LaunchedAtVariable = "BELTSHOT_LAUNCHED_AT";

    /// <summary>When the player started the game: the parent's start for a watched child, else this process's.</summary>
    public static DateTimeOffset LaunchedAt()
    {
        string? text = Environment.GetEnvironmentVariable(LaunchedAtVariable);
        if (long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long ms))
            return DateTimeOffset.FromUnixTimeMilliseconds(ms);
        return new DateTimeOffset(Process.GetCurrentProcess().StartTime);
    }

    /// <summary>Set in the child's environment: the process id of the parent that watches it.</summary>
    public const string WatcherVariable = "BELTSHOT_WATCHER_PID";

    private const int SigInt = 2;
    private const int SigTerm = 15;
    private const int PrSetPdeathsig = 1;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int prctl(int option, nuint arg2, nuint arg3, nuint arg4, nuint arg5);

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int getppid();

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>
    /// In the watched child: a parent that goes away, however it goes (killed outright included), sends this process
    /// SIGTERM, which closes the window as the player would (<see cref="WindowHost"/>), so no window is left holding the
    /// data folder. Returns false when the parent is already gone: then the child should not start at all.
    /// </summary>
    public static bool FollowParent()
    {
        if (!OperatingSystem.IsLinux() || !IsChild) return true;
        if (prctl(PrSetPdeathsig, SigTerm, 0, 0, 0) != 0) return true;
        // The parent may have gone between starting this process and the line above: then nobody sends the signal.
        string? watcher = Environment.GetEnvironmentVariable(WatcherVariable);
        return !int.TryParse(watcher, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
            || getppid() == pid;
    }

    public static readonly TimeSpan[] RetryDelays = [TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(3)];

    /// <summary>Whether this process is the watched child (then it opens the window itself).</summary>
    public static bool IsChild => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ReadyFileVariable));

    /// <summary>Whether a windowed run should go through a watched child: on Linux, where the crash happens.</summary>
    public static bool Guards => OperatingSystem.IsLinux() && !IsChild;

    /// <summary>Called by the child when its window is open: from here on a crash is not a start-up failure.</summary>
    public static void MarkWindowOpen()
    {
        string? path = Environment.GetEnvironmentVariable(ReadyFileVariable);
        if (string.IsNullOrEmpty(path)) return;
        try
        {
            File.WriteAllText(path, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the mark a later crash would be tried again; the game itself runs on.
        }
    }

    /// <summary>Runs the game with <paramref name="args"/> in a child until its window opens (or it fails otherwise); returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, Logger log, string logFile) => Run(args, log, logFile, RunChild, RetryDelays);

    /// <param name="runChild">Starts the child with the arguments and the ready file and returns its exit code.</param>
    /// <param name="delays">The waits before the second, third, ... try; one try more than there are waits.</param>
    public static int Run(IReadOnlyList<string> args, Logger log, string logFile,
        Func<IReadOnlyList<string>, string, int> runChild, IReadOnlyList<TimeSpan> delays)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        // The ready marks live in a folder of this run's own (made for this user alone), so that nobody else on the
        // machine can put a mark, or a link to one of the player's files, where the child writes its mark.
        DirectoryInfo marks = Directory.CreateTempSubdirectory("beltshot-window-");
        try
        {
            return RunAttempts(args, log, logFile, runChild, delays, display, marks.FullName);
        }
        finally
        {
            try
            {
                marks.Delete(recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder left in the temporary folder is harmless; the system clears it.
            }
        }
    }

    private static int RunAttempts(IReadOnlyList<string> args, Logger log, string logFile,
        Func<IReadOnlyList<string>, string, int> runChild, IReadOnlyList<TimeSpan> delays, string display, string marks)
    {
        int crashes = 0;
        for (int attempt = 0; ; attempt++)
        {
            string ready = Path.Combine(marks, $"{attempt}.ready");
            int code;
            bool opened;
            try
            {
                code = runChild(args, ready);
                opened = File.Exists(ready);
            }
            finally
            {
                TryDelete(ready);
            }
            // 128 + the signal: a segmentation fault (139), an abort (134) or a bus error (135). Ctrl+C and
            // the like are the player's doing and end the run.
            bool crashed = code is 139 or 134 or 135;
            if (opened || !crashed) return code;

            crashes++;
            if (attempt >= delays.Count)
            {
                WithLogFile(log, logFile, l => l.Error(
                    $"cannot open the window: the window layer crashed (exit code {code}) while opening the window on DISPLAY='{display}', {crashes} times; is the X server overloaded? (or use --headless)"));
                return 1;
            }
            WithLogFile(log, logFile, l => l.Warning(
                $"the window layer crashed (exit code {code}) while opening the window on DISPLAY='{display}'; trying again in {delays[attempt].TotalSeconds:0.##} s"));
            Thread.Sleep(delays[attempt]);
        }
    }

    private static int RunChild(IReadOnlyList<string> args, string readyFile)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Started as "dotnet Beltshot.dll" the child needs the assembly too; the native launcher is the game itself.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(WindowProcess).Assembly.Location);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment[ReadyFileVariable] = readyFile;
        start.Environment[LaunchedAtVariable] = LaunchedAt().ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment[WatcherVariable] = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using Process child = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {host}");
        // SIGTERM and SIGINT to the launcher are meant for the game: they are passed on to the child, which closes its
        // window as the player would, and the launcher waits for it and ends with its exit code.
        void PassOn(System.Runtime.InteropServices.PosixSignalContext context)
        {
            context.Cancel = true;
            SendSignal(child.Id, context.Signal == System.Runtime.InteropServices.PosixSignal.SIGINT ? SigInt : SigTerm);
        }
        using (System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, PassOn))
        using (System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, PassOn))
            child.WaitForExit();
        return child.ExitCode;
    }

    // The parent writes to the data folder's log only when it has something to say, and never while the child has it open.
    private static void WithLogFile(Logger log, string logFile, Action<Logger> write)
    {
        var file = new FileLogSink(logFile);
        log.AddSink(file);
        try
        {
            write(log);
        }
        finally
        {
            log.RemoveSink(file);
            file.Dispose();
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray empty file in the temporary folder.
        }
    }
}
