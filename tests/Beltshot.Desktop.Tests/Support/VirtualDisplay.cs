using System.Diagnostics;
using System.Globalization;

namespace Beltshot.Desktop.Tests.Support;

/// <summary>
/// A virtual X server of the test's own (Xvfb), for tests that must outlive a process they start (xvfb-run would take
/// the server down with its command). The display number comes from BELTSHOT_TEST_DISPLAYS when it is set.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, int number)
    {
        this.server = server;
        Name = ":" + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The DISPLAY value that reaches this server.</summary>
    public string Name { get; }

    /// <summary>Starts a server with one screen of <paramref name="screen"/> (such as "1280x1024x24"); skips without Xvfb (fails on CI).</summary>
    public static VirtualDisplay Start(string screen)
    {
        BeltshotProcess.RequireXvfb();
        (int low, int high) = BeltshotProcess.DisplayRange();
        int first = Random.Shared.Next(low, high + 1);
        for (int turn = 0; turn <= high - low; turn++)
        {
            int number = low + (first - low + turn) % (high - low + 1);
            // A lock file or a socket means the number is another server's, unless the server that locked it has
            // gone without removing them (killed): a new server takes such a number over.
            bool locked = File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}");
            if (locked && !LeftByAServerThatIsGone(number)) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { $":{number}", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            Process server = Process.Start(start)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            for (int wait = 0; wait < 200 && !server.HasExited; wait++)
            {
                // Two tests that chose the same free number start two servers on it; the one that did not get the
                // lock goes away, but the other's socket is there meanwhile. The number is ours once the lock names
                // our server.
                if (File.Exists($"/tmp/.X11-unix/X{number}") && LockHolder(number) == server.Id) return new VirtualDisplay(server, number);
                Thread.Sleep(50);
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException($"no virtual X server would start on a display from {low} to {high}");
    }

    /// <summary>The process id the server holding the display's lock wrote into it, or 0 while there is none to read.</summary>
    private static int LockHolder(int number)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The display's lock names a process that no longer runs.</summary>
    private static bool LeftByAServerThatIsGone(int number) =>
        LockHolder(number) is int pid and > 0 && !Directory.Exists($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}");

    public void Dispose()
    {
        try
        {
            // Asked to end, the server removes its lock file and socket; killed outright, it would leave them behind
            // and the number would look taken from then on.
            if (!server.HasExited) BeltshotProcess.SendSignal(server.Id, 15);
            if (!server.WaitForExit(5000)) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Gone already.
        }
        server.Dispose();
    }
}
