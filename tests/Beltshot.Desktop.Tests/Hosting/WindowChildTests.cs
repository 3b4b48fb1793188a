using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Beltshot.Desktop.Hosting;
using Beltshot.Desktop.Tests.Support;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>The launcher and the window child it watches go together, however the launcher is stopped.</summary>
public sealed class WindowChildTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-child-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    [SkippableTheory]
    [InlineData(9, "killed outright")]
    [InlineData(15, "sent SIGTERM")]
    [InlineData(2, "sent SIGINT")]
    public void TheWindowEndsWithItsLauncherAndFreesTheDataFolder(int signal, string what)
    {
        using VirtualDisplay display = VirtualDisplay.Start("1280x1024x24");
        string data = Path.Combine(folder, "data");
        var start = new ProcessStartInfo(BeltshotProcess.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        // Frames enough for half an hour: only the signal ends this run.
        foreach (string a in new[] { BeltshotProcess.Assembly, "--frames", "100000", "--data-dir", data }) start.ArgumentList.Add(a);
        using Process launcher = Process.Start(start)!;
        launcher.OutputDataReceived += (_, _) => { };
        launcher.ErrorDataReceived += (_, _) => { };
        launcher.BeginOutputReadLine();
        launcher.BeginErrorReadLine();
        int? child = null;
        try
        {
            string log = Path.Combine(data, DesktopServices.LogFileName);
            Assert.True(WaitFor(() => File.Exists(log) && ReadShared(log).Contains("first frame:", StringComparison.Ordinal), TimeSpan.FromSeconds(90)),
                "the window never drew its first frame");
            child = ChildOf(launcher.Id);
            Assert.NotNull(child);

            Assert.Equal(0, SendSignal(launcher.Id, signal));

            Assert.True(WaitFor(() => !IsRunning(child.Value), TimeSpan.FromSeconds(30)), $"launcher {what}: its window child is still running");
            Assert.True(launcher.WaitForExit(TimeSpan.FromSeconds(30)), $"launcher {what}: still running");
            if (signal != 9) Assert.Equal(0, launcher.ExitCode);
            Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(data, out DataFolderLock? again, out _));
            again?.Dispose();
        }
        finally
        {
            if (!launcher.HasExited) launcher.Kill(entireProcessTree: true);
            if (child is { } pid && IsRunning(pid)) SendSignal(pid, 9);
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
