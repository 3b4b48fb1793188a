using System.Diagnostics;
using System.Globalization;
using Beltshot.Desktop.Hosting;
using Beltshot.Desktop.Tests.Support;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>The launcher and the window child it watches go together, however the launcher is stopped.</summary>
public sealed class WindowChildTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-child-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Starts the game's launcher in a window on <paramref name="display"/> and waits for its first frame; returns it and its window child.</summary>
    private static (Process Launcher, int Child) StartWindow(VirtualDisplay display, string data, params string[] options)
    {
        var start = new ProcessStartInfo(BeltshotProcess.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        string[] args = [BeltshotProcess.Assembly, "--data-dir", data, .. options];
        foreach (string a in args) start.ArgumentList.Add(a);
        Process launcher = Process.Start(start)!;
        launcher.OutputDataReceived += (_, _) => { };
        launcher.ErrorDataReceived += (_, _) => { };
        launcher.BeginOutputReadLine();
        launcher.BeginErrorReadLine();
        string log = Path.Combine(data, DesktopServices.LogFileName);
        if (!WaitFor(() => File.Exists(log) && ReadShared(log).Contains("first frame:", StringComparison.Ordinal), TimeSpan.FromSeconds(90)))
        {
            launcher.Kill(entireProcessTree: true);
            Assert.Fail("the window never drew its first frame");
        }
        int? child = ChildOf(launcher.Id);
        if (child is null)
        {
            // Not left running for the half hour of its frames.
            launcher.Kill(entireProcessTree: true);
            Assert.Fail("the window drew its first frame, but the launcher has no child");
        }
        return (launcher, child.Value);
    }

    private static void Stop(Process launcher, int child)
    {
        if (!launcher.HasExited) launcher.Kill(entireProcessTree: true);
        if (IsRunning(child)) BeltshotProcess.SendSignal(child, 9);
        launcher.Dispose();
    }

    [SkippableTheory]
    [InlineData(9, "killed outright")]
    [InlineData(15, "sent SIGTERM")]
    [InlineData(2, "sent SIGINT")]
    public void TheWindowEndsWithItsLauncherAndFreesTheDataFolder(int signal, string what)
    {
        using VirtualDisplay display = VirtualDisplay.Start("1280x1024x24");
        string data = Path.Combine(folder, "data");
        // Frames enough for half an hour: only the signal ends this run.
        (Process launcher, int child) = StartWindow(display, data, "--frames", "100000");
        try
        {
            Assert.Equal(0, BeltshotProcess.SendSignal(launcher.Id, signal));

            Assert.True(WaitFor(() => !IsRunning(child), TimeSpan.FromSeconds(30)), $"launcher {what}: its window child is still running");
            Assert.True(launcher.WaitForExit(TimeSpan.FromSeconds(30)), $"launcher {what}: still running");
            if (signal != 9) Assert.Equal(0, launcher.ExitCode);
            // A process whose main thread has ended reads as a zombie while its other threads still close down
            // (and hold its files) on a busy machine, so the folder is given a moment to come free.
            Assert.True(WaitFor(() =>
            {
                DataFolderLock.Outcome outcome = DataFolderLock.TryAcquire(data, out DataFolderLock? again, out _);
                again?.Dispose();
                return outcome == DataFolderLock.Outcome.Held;
            }, TimeSpan.FromSeconds(30)), $"launcher {what}: the data folder is still locked");
        }
        finally
        {
            Stop(launcher, child);
        }
    }

    [SkippableFact]
    public void ARememberedWindowLargerThanTheScreenOpensAtMostAsLargeAsTheScreen()
    {
        using VirtualDisplay display = VirtualDisplay.Start("1280x1024x24");
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        new WindowPlacement(0, 0, 16384, 16384, false).Save(data);
        (Process launcher, int child) = StartWindow(display, data);
        try
        {
            // The most memory the window's process has held: a 16384 x 16384 window held 2.46 GB.
            string peak = File.ReadLines($"/proc/{child}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            Assert.Equal(0, BeltshotProcess.SendSignal(launcher.Id, 15));
            Assert.True(launcher.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not close");

            WindowPlacement closed = Assert.NotNull(WindowPlacement.Load(data));
            Assert.True(closed.Width <= 1280 && closed.Height <= 1024, $"the window closed at {closed.Width} x {closed.Height} ({peak})");
        }
        finally
        {
            Stop(launcher, child);
        }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan within)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < within)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    /// <summary>A process whose parent is <paramref name="parent"/>, from /proc.</summary>
    private static int? ChildOf(int parent)
    {
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // "pid (name) state ppid ...": the name may hold spaces, so count from its closing parenthesis.
                string[] rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(rest[1], CultureInfo.InvariantCulture) == parent) return pid;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A process that ended while being read.
            }
        }
        return null;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            // A zombie is gone for every purpose here: it holds no files.
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[stat.LastIndexOf(')') + 2] != 'Z';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
