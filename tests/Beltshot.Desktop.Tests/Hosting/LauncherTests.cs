using System.Diagnostics;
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
        (string launcher, string starts, string temporary) = Build(child);

        BeltshotProcess.Result run = BeltshotProcess.RunProgram(launcher, [("TMPDIR", temporary)], args);

        Assert.True(run.ExitCode == expectedCode, run.ToString());
        Assert.Equal(expectedStarts, string.Join('|', File.ReadAllLines(starts).Select(l => l.TrimEnd())));
        // The ready file never outlives the child.
        Assert.Empty(Directory.GetFiles(temporary));
    }

    [SkippableTheory]
    [InlineData(15, "TERM")]
    [InlineData(2, "INT")]
    public void ASignalToTheCommandIsPassedOnAndTheCommandWaitsForTheGame(int signal, string name)
    {
        // A window child that closes as the player would on the signal, and ends well.
        (string launcher, string starts, string temporary) = Build($$"""
            trap 'echo "closed on {{name}}" >> "$0.starts"; exit 0' {{name}}
            echo $$ > "$0.pid"
            touch "$BELTSHOT_WINDOW_READY_FILE"
            while :; do sleep 0.1; done
            """);
        var start = new ProcessStartInfo(launcher) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["TMPDIR"] = temporary;
        using Process command = Process.Start(start)!;
        try
        {
            var watch = Stopwatch.StartNew();
            while (Directory.GetFiles(temporary).Length == 0 && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
            Assert.NotEmpty(Directory.GetFiles(temporary));

            Assert.Equal(0, BeltshotProcess.SendSignal(command.Id, signal));

            Assert.True(command.WaitForExit(TimeSpan.FromSeconds(30)), "the command did not end");
            Assert.Equal(0, command.ExitCode);
            Assert.Equal(["child", $"closed on {name}"], File.ReadAllLines(starts).Select(l => l.TrimEnd()));
        }
        finally
        {
            if (!command.HasExited) command.Kill(entireProcessTree: true);
            // A child the command left behind is not left running (the number checked still to be the stand-in's).
            string pid = Path.Combine(folder, "Beltshot.pid");
            if (File.Exists(pid) && int.TryParse(File.ReadAllText(pid), out int child)
                && File.Exists($"/proc/{child}/cmdline") && File.ReadAllText($"/proc/{child}/cmdline").Contains(folder, StringComparison.Ordinal))
                BeltshotProcess.SendSignal(child, 9);
        }
    }

    /// <summary>
    /// Builds the command beside a stand-in for the program that runs <paramref name="child"/> (shell) as the watched
    /// child and otherwise says it ran as the watching parent; returns the command, the file of the starts, and TMPDIR.
    /// </summary>
    private (string Launcher, string Starts, string Temporary) Build(string child)
    {
        Skip.If(!File.Exists("/usr/bin/cc"), "no C compiler (scripts/setup-debian.sh installs one)");
        string launcher = Path.Combine(folder, "beltshot-launcher");
        BeltshotProcess.Result built = BeltshotProcess.RunProgram("cc", "-O2", "-Wall", "-Werror", "-o", launcher, Source());
        Assert.True(built.ExitCode == 0, built.ToString());
        string program = Path.Combine(folder, "Beltshot");
        string starts = program + ".starts";
        File.WriteAllText(program, $"""
            #!/bin/sh
            if [ -n "$BELTSHOT_WINDOW_READY_FILE" ] && [ -n "$BELTSHOT_LAUNCHED_AT" ] && [ "$BELTSHOT_WATCHER_PID" = "$PPID" ]; then
              echo "child $*" >> '{starts}'
              {child}
            fi
            echo "parent $*" >> '{starts}'
            exit 7
            """);
        Assert.Equal(0, BeltshotProcess.RunProgram("chmod", "+x", program).ExitCode);
        return (launcher, starts, Directory.CreateDirectory(Path.Combine(folder, "tmp")).FullName);
    }
}
