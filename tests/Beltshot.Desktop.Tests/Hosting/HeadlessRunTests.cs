/*
 * Starts the built game as a child process and judges it from outside, by its exit code, its two
 * output streams and the files it leaves. The expected codes are 0 for a normal end, 1 when the
 * data folder is already in use and 2 for a command line that is refused. Data folders lie under a
 * temporary folder that goes with each test.
 */
using Beltshot.Desktop.Hosting;
using Beltshot.Desktop.Tests.Support;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>The built game run without a window: its frames, its data folder, a full disk, the usage.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void WithoutAWindowTheGameRunsItsFramesAndExits()
    {
        // The data folder is not made beforehand, so finding it afterwards shows that the run
        // created it.
        BeltshotProcess.Result run = BeltshotProcess.RunWithoutWindow("--headless", "--frames", "10", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("10 frames", run.Stdout);
        Assert.True(Directory.Exists(Path.Combine(folder, "data")), "the save folder was not made");
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysSoAndLeavesTheSaveAlone()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        string save = Path.Combine(data, "save.json");
        // A recognisable level, 37, so a save replaced by a fresh one would show in the comparison
        // below.
        File.WriteAllText(save, "{ \"current_level_index\": { \"int\": 37 } }");

        // The first copy, as far as the folder can tell: it holds the folder's lock.
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(data, out DataFolderLock? first, out _));
        BeltshotProcess.Result second;
        // The lock is held by the test process until the child has exited, and released at the end
        // of this block. The later run depends on that release.
        using (first)
        {
            second = BeltshotProcess.RunWithoutWindow("--headless", "--frames", "5", "--data-dir", data);
        }

        Assert.True(second.ExitCode == 1, second.ToString());
        Assert.Contains("already running with the data folder", second.Stderr);
        Assert.Equal("{ \"current_level_index\": { \"int\": 37 } }", File.ReadAllText(save));
        // A renamed copy would mean the second run had opened the save and taken it for a damaged
        // one.
        Assert.Empty(Directory.GetFiles(data, "save.json.corrupt-*"));

        // Once the first copy has gone, the folder is free again.
        BeltshotProcess.Result later = BeltshotProcess.RunWithoutWindow("--headless", "--frames", "5", "--data-dir", data);
        Assert.True(later.ExitCode == 0, later.ToString());
    }

    [Fact]
    public void OnADiskThatTakesNoMoreBytesARunSaysItCannotSaveAndEndsNormally()
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);

        // With a limit of 0 even the first byte written to a file is refused. The folder is made
        // before the run, so what fails is the writing in it.
        BeltshotProcess.Result run = BeltshotProcess.RunWithFileSizeLimit(0, "--headless", "--frames", "10", "--data-dir", data);

        // The folder lock's note and the log's lines were refused; neither may come back as a crash at the end.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
        Assert.Contains("KeyValueStore: could not save", run.Stderr);
        Assert.Contains("10 frames", run.Stdout);
    }

    [Fact]
    public void HelpWinsOverABadOptionAndBareHeadlessIsRefused()
    {
        // The bad option comes first and on its own ends with code 2, so code 0 here shows that
        // help wins whatever was read before it.
        BeltshotProcess.Result help = BeltshotProcess.RunWithoutWindow("--fullscreen", "--help");
        Assert.True(help.ExitCode == 0, help.ToString());
        Assert.Contains("Usage: Beltshot", help.Stdout);

        BeltshotProcess.Result headless = BeltshotProcess.RunWithoutWindow("--headless", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(headless.ExitCode == 2, headless.ToString());
        Assert.Contains("--headless needs --frames N or --bot", headless.Stderr);
    }

    [Fact]
    public void AnUnknownOptionPrintsTheUsageAndExitsWithTwo()
    {
        BeltshotProcess.Result run = BeltshotProcess.RunWithoutWindow("--fullscreen");

        Assert.Equal(2, run.ExitCode);
        // The usage goes to the error stream here, while --help prints it to standard output.
        Assert.Contains("Usage: Beltshot", run.Stderr);
    }
}
