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
            // A lock file or a socket means the number is another server's.
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { $":{number}", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            Process server = Process.Start(start)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            for (int wait = 0; wait < 200 && !server.HasExited; wait++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}")) return new VirtualDisplay(server, number);
                Thread.Sleep(50);
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException($"no virtual X server would start on a display from {low} to {high}");
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Gone already.
        }
        server.Dispose();
    }
}
