using Beltshot.Desktop.Tests.Support;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>
/// The Linux package's command (packaging/linux/beltshot-launcher.c), built with the system's C compiler and
/// run beside a stand-in for the program that behaves as each case says when it runs as the watched child.
/// </summary>
public sealed class LauncherTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-launcher-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Source([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "packaging", "linux", "beltshot-launcher.c"));

    [SkippableTheory]
    // A child that ends on its own hands its exit code on; the program is started once.
    [InlineData("exit 0", new[] { "--level", "3" }, 0, "child --level 3")]
    [InlineData("exit 2", new[] { "--width", "1" }, 2, "child --width 1")]
    // Killed by the player's Ctrl+C: the run ends there.
    [InlineData("kill -INT $$", new string[0], 130, "child")]
    // A crash after the window opened is the game's: its code, no second start.
    [InlineData("touch \"$BELTSHOT_WINDOW_READY_FILE\"; kill -SEGV $$", new string[0], 139, "child")]
    // A crash before the window opened: the game's own watching parent takes over (the program without the ready file).
    [InlineData("kill -SEGV $$", new[] { "--level", "3" }, 7, "child --level 3|parent --level 3")]
    [InlineData("kill -ABRT $$", new string[0], 7, "child|parent")]
    // Runs that open no window go straight to the program.
    [InlineData("exit 9", new[] { "--version" }, 7, "parent --version")]
    [InlineData("exit 9", new[] { "--headless", "--frames", "2" }, 7, "parent --headless --frames 2")]
    public void TheCommandWatchesTheWindowsChildAsTheGameDoes(string child, string[] args, int expectedCode, string expectedStarts)
    {
        Skip.If(!File.Exists("/usr/bin/cc"), "no C compiler (scripts/setup-debian.sh installs one)");
        string launcher = Path.Combine(folder, "beltshot-launcher");
        BeltshotProcess.Result built = BeltshotProcess.RunProgram("cc", "-O2", "-Wall", "-Werror", "-o", launcher, Source());
        Assert.True(built.ExitCode == 0, built.ToString());
        string starts = Path.Combine(folder, "starts");
        File.WriteAllText(Path.Combine(folder, "Beltshot"), $"""
            #!/bin/sh
            if [ -n "$BELTSHOT_WINDOW_READY_FILE" ] && [ -n "$BELTSHOT_LAUNCHED_AT" ] && [ "$BELTSHOT_WATCHER_PID" = "$PPID" ]; then
              echo "child $*" >> '{starts}'
              {child}
            fi
            echo "parent $*" >> '{starts}'
            exit 7
            """);
        Assert.Equal(0, BeltshotProcess.RunProgram("chmod", "+x", Path.Combine(folder, "Beltshot")).ExitCode);
        string temporary = Directory.CreateDirectory(Path.Combine(folder, "tmp")).FullName;

        BeltshotProcess.Result run = BeltshotProcess.RunProgram(launcher, [("TMPDIR", temporary)], args);

        Assert.True(run.ExitCode == expectedCode, run.ToString());
        Assert.Equal(expectedStarts, string.Join('|', File.ReadAllLines(starts).Select(l => l.TrimEnd())));
        // The ready file never outlives the child.
        Assert.Empty(Directory.GetFiles(temporary));
    }
}
