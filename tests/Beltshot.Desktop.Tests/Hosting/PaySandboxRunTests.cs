/*
 * Runs the game with `--pay-sandbox` and checks the payment server it starts: that the game logs
 * where it is, that the web server's libraries stay out of the game's own process and dependency
 * files, and that the server ends when the game is ended by a signal. The signal test learns the
 * server's process id from the game's output, then follows that process through `/proc`, which
 * ties it to Linux.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Beltshot.Desktop.Tests.Support;

namespace Beltshot.Desktop.Tests.Hosting;

public partial class PaySandboxRunTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void The_game_starts_the_sandbox_points_its_payments_at_it_and_keeps_the_secret_out_of_the_log()
    {
        string data = Directory.CreateTempSubdirectory("beltshot-paysandbox-run").FullName;

        BeltshotProcess.Result run = BeltshotProcess.RunWithoutWindow("--headless", "--frames", "20", "--pay-sandbox", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.ToString());
        string log = File.ReadAllText(Path.Combine(data, "beltshot.log"));
        Assert.Contains("the stand-in payment server is at http://127.0.0.1:", log);
        // The log may say that a secret is present, but shows `(set)` in the place of its value.
        Assert.Contains("payCenterAppSecret=(set)", log);
        Assert.True(File.Exists(Path.Combine(data, "pay-sandbox", "orders.db")));
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void The_game_names_no_web_server_among_what_it_loads()
    {
        string folder = AppContext.BaseDirectory;
        using JsonDocument config = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "Beltshot.runtimeconfig.json")));
        JsonElement options = config.RootElement.GetProperty("runtimeOptions");
        // A runtime config lists several shared frameworks under `frameworks` and a lone one under
        // `framework`, so the plural key must be absent before the single name is read.
        Assert.False(options.TryGetProperty("frameworks", out _), "the game asks for more than one shared framework");
        Assert.Equal("Microsoft.NETCore.App", options.GetProperty("framework").GetProperty("name").GetString());

        string deps = File.ReadAllText(Path.Combine(folder, "Beltshot.deps.json"));
        Assert.DoesNotContain("Microsoft.AspNetCore", deps);
        Assert.DoesNotContain("Beltshot.PaySandbox", deps);
    }

    public static TheoryData<string, int> Endings => new()
    {
        { "SIGKILL", 9 },
        { "SIGTERM", 15 },
        { "SIGINT", 2 },
    };

    [SkippableTheory]
    [MemberData(nameof(Endings))]
    public void The_sandbox_runs_apart_from_the_game_and_ends_with_it(string signal, int number)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "reads /proc");
        string data = Directory.CreateTempSubdirectory("beltshot-paysandbox-signal").FullName;
        using Process game = BeltshotProcess.StartWithoutWindow("--headless", "--frames", "100000000", "--pay-sandbox", "--data-dir", data);
        try
        {
            // Returns only after the game has announced the server, so both processes are up when
            // their memory maps are read.
            int sandbox = WaitForSandbox(game);
            // The web server is in the sandbox's process, never in the game's.
            Assert.DoesNotContain("Microsoft.AspNetCore", File.ReadAllText($"/proc/{game.Id}/maps"));
            Assert.Contains("Microsoft.AspNetCore", File.ReadAllText($"/proc/{sandbox}/maps"));

            // With 100000000 frames asked for, the game is still running here, and the signal is
            // what ends it.
            Assert.Equal(0, kill(game.Id, number));
            Assert.True(game.WaitForExit(Patience), $"the game did not stop on {signal}");
            // An end by signal is reported as 128 plus its number: 137 for SIGKILL, 143 for
            // SIGTERM, 130 for SIGINT.
            Assert.Equal(128 + number, game.ExitCode);
            // SIGKILL cannot be caught, so in that case the server's end cannot rely on any
            // clean-up code in the game.
            Assert.True(Ends(sandbox, Patience), $"the sandbox outlived the game ended by {signal}");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The sandbox's process id, from the game's line saying where it listens.</summary>
    private static int WaitForSandbox(Process game)
    {
        // `ReadLine` blocks until a line arrives, so it runs in a task and the wait on it can be
        // limited.
        var reading = Task.Run(() =>
        {
            while (game.StandardOutput.ReadLine() is { } line)
                if (ReadyLine().Match(line) is { Success: true } m) return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // The output closed without the line being seen; 0 is no valid id here and is reported
            // separately from a timeout.
            return 0;
        });
        Assert.True(reading.Wait(Patience), "the game did not say where its sandbox listens");
        Assert.True(reading.Result > 0, "the game ended without starting its sandbox");
        // Keep reading, so the game never waits on a full pipe.
        _ = Task.Run(() => game.StandardOutput.ReadToEnd());
        return reading.Result;
    }

    /// <summary>
    /// Looks every 100 ms until the process is gone or the time is up.
    /// </summary>
    private static bool Ends(int pid, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            if (!IsRunning(pid)) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    // A process that has ended but not yet been collected by whoever inherited it shows state Z.
    private static bool IsRunning(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // The name in the second field stands in parentheses and may itself contain spaces or
            // `)`, so the search is for the last one; two characters on is the state. `42 (a) b) Z
            // 1` gives `Z`.
            char state = stat[(stat.LastIndexOf(')') + 2)..][0];
            return state is not ('Z' or 'X');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The `/proc` entry disappears with the process, so a failed read counts as ended.
            return false;
        }
    }

    /// <summary>
    /// Group 1 is the process id, not the port: `(process 4321)` yields 4321.
    /// </summary>
    [GeneratedRegex(@"the stand-in payment server is at http://127\.0\.0\.1:\d+ \(process (\d+)\)")]
    private static partial Regex ReadyLine();

    /// <summary>
    /// Returns 0 when the signal was sent, which the caller asserts.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
