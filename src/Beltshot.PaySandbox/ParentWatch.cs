using System.Diagnostics;

namespace Beltshot.PaySandbox;

/// <summary>
/// Ends a sandbox together with the program that started it, however that one ends (a SIGKILL included): the
/// sandbox's standard input is a pipe the parent holds, which the system closes when the parent dies, so reading
/// it reaches its end; and the parent's process id is looked at twice a second, in case the pipe is held elsewhere.
/// </summary>
public static class ParentWatch
{
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(500);

    /// <summary>Completes when the parent has gone: its pipe closed, or its process no longer running.</summary>
    public static Task Gone(int parentPid, CancellationToken cancel = default) =>
        Task.WhenAny(StdinClosed(cancel), ProcessEnded(parentPid, cancel));

    private static async Task StdinClosed(CancellationToken cancel)
    {
        using Stream input = Console.OpenStandardInput();
        var buffer = new byte[256];
        try
        {
            while (await input.ReadAsync(buffer, cancel) > 0)
            {
                // Nothing is ever written to it; whatever arrives is dropped.
            }
        }
        catch (IOException)
        {
            // A broken pipe is a closed one.
        }
    }

    private static async Task ProcessEnded(int parentPid, CancellationToken cancel)
    {
        while (IsRunning(parentPid)) await Task.Delay(PollInterval, cancel);
    }

    public static bool IsRunning(int pid)
    {
        try
        {
            using Process process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
