using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Beltshot.PaySandbox.Tests.Support;

/// <summary>
/// The sandbox as a process of its own, run from its build output (copied beside these tests by the project
/// reference) with its keys in its environment, as an operator runs it. <see cref="Kill"/> ends it with SIGKILL,
/// as a crash would: no shutdown code of its own runs.
/// </summary>
public sealed partial class SandboxProcess : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly Task drained;
    private readonly Queue<string> lastLines;

    private SandboxProcess(Process process, string baseUrl, Task drained, Queue<string> lastLines)
    {
        this.process = process;
        BaseUrl = baseUrl;
        this.drained = drained;
        this.lastLines = lastLines;
    }

    /// <summary>The last lines it wrote (its log), for a failure's message.</summary>
    public string LastLines()
    {
        lock (lastLines) return string.Join('\n', lastLines);
    }

    public static string Assembly => Path.Combine(AppContext.BaseDirectory, "Beltshot.PaySandbox.dll");

    /// <summary>The process id.</summary>
    public int Id => process.Id;

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// Starts a sandbox on a free port with its orders in <paramref name="dataFolder"/>, or in the PostgreSQL
    /// database of <paramref name="database"/>; <paramref name="extra"/> are further options.
    /// </summary>
    public static async Task<SandboxProcess> StartAsync(SandboxKeys keys, string dataFolder, string? database = null, params string[] extra)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in (string[])[Assembly, "--port", "0", "--data-dir", dataFolder, .. extra]) start.ArgumentList.Add(a);
        start.Environment["BELTSHOT_SANDBOX_APP_KEY"] = keys.AppKey;
        start.Environment["BELTSHOT_SANDBOX_APP_SECRET"] = keys.AppSecret;
        start.Environment["BELTSHOT_SANDBOX_AUTH_KEY"] = keys.AuthKey;
        start.Environment["BELTSHOT_SANDBOX_MESSAGE_KEY"] = keys.MessageEncryptKey;
        // The connection string goes by the environment, as a password in it should: not on a command line others can read.
        start.Environment["BELTSHOT_SANDBOX_DATABASE"] = database ?? "";
        Process process = Process.Start(start) ?? throw new InvalidOperationException("cannot start the sandbox");

        var lines = new Queue<string>();
        Task stderr = Keep(process.StandardError, lines);
        using var timeout = new CancellationTokenSource(StartTimeout);
        while (true)
        {
            string? line;
            try
            {
                line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                line = null;
            }
            if (line is null)
            {
                if (!process.HasExited) process.Kill();
                await process.WaitForExitAsync();
                await stderr;
                throw new InvalidOperationException("the sandbox did not start:\n" + string.Join('\n', lines));
            }
            if (Started().Match(line) is { Success: true } started)
            {
                var sandbox = new SandboxProcess(process, started.Groups[1].Value, Task.WhenAll(stderr, Keep(process.StandardOutput, lines)), lines);
                return sandbox;
            }
        }
    }

    /// <summary>Reads a stream to its end, keeping its last lines for a failure's message (the sandbox logs every order).</summary>
    private static async Task Keep(StreamReader reader, Queue<string> lines)
    {
        while (await reader.ReadLineAsync() is { } line)
        {
            lock (lines)
            {
                lines.Enqueue(line);
                if (lines.Count > 40) lines.Dequeue();
            }
        }
    }

    /// <summary>SIGKILL: the process ends at once, in the middle of whatever it was doing.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        drained.Wait(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    /// <summary>The dotnet that runs these tests (the SDK names it), else the one on the PATH.</summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    [GeneratedRegex(@"^Beltshot pay sandbox at (http://\S+) ")]
    private static partial Regex Started();
}

/// <summary>The four keys a sandbox and its clients share.</summary>
public sealed record SandboxKeys(string AppKey, string AppSecret, string AuthKey, string MessageEncryptKey)
{
    public static SandboxKeys Fresh()
    {
        SandboxOptions options = SandboxOptions.WithFreshKeys("");
        return new SandboxKeys(options.AppKey, options.AppSecret, options.AuthKey, options.MessageEncryptKey);
    }
}
