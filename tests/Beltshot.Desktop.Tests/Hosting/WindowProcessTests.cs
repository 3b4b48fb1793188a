using Beltshot.Desktop.Hosting;
using Beltshot.Engine.Logging;

namespace Beltshot.Desktop.Tests.Hosting;

public sealed class WindowProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-watch-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The crash codes follow the Unix convention of 128 plus the signal number: 139 for signal 11,
    /// 134 for 6. When the starts run out, the run returns 1 and not the child's 139.
    /// </summary>
    public static TheoryData<string, int[], bool[], int, int> Children => new()
    {
        // How each start of the child ends (exit code, whether its window had opened), what the run returns, how many starts.
        { "opens at once", [0], [true], 0, 1 },
        { "crashes twice while opening, then opens", [139, 139, 0], [false, false, true], 0, 3 },
        { "an abort while opening is tried again too", [134, 0], [false, true], 0, 2 },
        { "crashes after its window was open", [139], [true], 139, 1 },
        { "fails with its own message", [1], [false], 1, 1 },
        { "is stopped with Ctrl+C", [130], [false], 130, 1 },
        { "crashes at every start", [139, 139, 139, 139], [false, false, false, false], 1, 4 },
    };

    [Theory]
    [MemberData(nameof(Children))]
    public void AChildThatCrashesWhileOpeningItsWindowIsStartedAgain(string what, int[] codes, bool[] opened, int exitCode, int starts)
    {
        var sink = new MemoryLogSink();
        string logFile = Path.Combine(folder, "beltshot.log");
        int started = 0;
        int Child(IReadOnlyList<string> args, string readyFile)
        {
            int n = started++;
            // Checked before codes is indexed, so one start too many fails with a clear message.
            Assert.True(n < codes.Length, $"{what}: started {n + 1} times");
            if (opened[n]) File.WriteAllText(readyFile, "");
            return codes[n];
        }

        // Three delays allow three restarts, four starts in all; zero length keeps the test quick.
        int code = WindowProcess.Run(["--frames", "5"], new Logger(sink), logFile, Child, [TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero]);

        Assert.Equal(exitCode, code);
        Assert.Equal(starts, started);
        int crashesBeforeOpening = opened.Zip(codes).Count(c => !c.First && c.Second is 139 or 134);
        // A warning goes with each restart. Four crashes in a row give three warnings, as the last
        // one is logged as an error.
        Assert.Equal(Math.Min(crashesBeforeOpening, 3), sink.Count(LogLevel.Warning));
        // The second condition leaves out the child that itself returned 1 without crashing.
        if (exitCode == 1 && crashesBeforeOpening > 0)
        {
            Assert.Contains("cannot open the window: the window layer crashed", Assert.Single(sink.Entries, e => e.Level == LogLevel.Error).Message);
            Assert.Contains("cannot open the window", File.ReadAllText(logFile));
        }
    }

    [Fact]
    public void TheReadyMarkIsWrittenInAFolderOfThisUserAloneThatIsGoneAfterTheRun()
    {
        string? ready = null;
        UnixFileMode mode = default;
        int Child(IReadOnlyList<string> args, string readyFile)
        {
            ready = readyFile;
            // Read inside the child, because the folder no longer exists once Run has returned.
            if (!OperatingSystem.IsWindows()) mode = File.GetUnixFileMode(Path.GetDirectoryName(readyFile)!);
            File.WriteAllText(readyFile, "");
            return 0;
        }

        Assert.Equal(0, WindowProcess.Run([], new Logger(new MemoryLogSink()), Path.Combine(folder, "beltshot.log"), Child, []));

        Assert.NotNull(ready);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, mode);
        Assert.False(Directory.Exists(Path.GetDirectoryName(ready)));
    }
}
