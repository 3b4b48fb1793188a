/*
 * Checks what a crash leaves in the data folder and that secrets stay out of it. The first test
 * drives the built game as child processes: a clean run makes the save, then a forced crash must
 * leave a report, a log line and a notice without touching that save. The others call the log
 * file, the notice and the redaction directly. The tests work in a temporary folder that Dispose
 * removes.
 */
using System.Text.Json;
using Beltshot.Desktop.Hosting;
using Beltshot.Desktop.Tests.Support;
using Beltshot.Engine.Tests.Storage;

namespace Beltshot.Desktop.Tests.Hosting;

public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's reports or notices.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-crash-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The two secrets reach the crashing run by different ways, this one through payments.json and
    /// the next through an environment variable, so a leak shows which way was missed.
    /// </summary>
    private const string FileSecret = "file-secret-9d1f3a77c2";
    private const string EnvironmentKey = "env-auth-key-51bb09e4";

    [Fact]
    public void AForcedCrashLeavesAReportWithTheVersionAndTheErrorAndNoSecretAndTheSaveAsItWas()
    {
        File.WriteAllText(Path.Combine(folder, "payments.json"),
            JsonSerializer.Serialize(new { payCenterUrl = "http://127.0.0.1:9", payCenterAppKey = "app-key-3f0c", payCenterAppSecret = FileSecret }));
        // This run has to end well before the crash is tried: it writes the save whose bytes are
        // compared at the end.
        BeltshotProcess.Result played = BeltshotProcess.RunWithoutWindow("--headless", "--frames", "5", "--data-dir", folder);
        Assert.True(played.ExitCode == 0, played.ToString());
        byte[] save = File.ReadAllBytes(Path.Combine(folder, DesktopServices.SaveFileName));
        // The last word of the output is the version: "Name 1.2" would give "1.2".
        string version = BeltshotProcess.RunWithoutWindow("--version").Stdout.Trim().Split(' ')[^1];

        // The crash is set for 3 of 10 frames, so the run cannot reach its normal end first.
        BeltshotProcess.Result crashed = BeltshotProcess.RunWithoutWindow(
            [("BELTSHOT_PAY_AUTHKEY", EnvironmentKey)], "--headless", "--frames", "10", "--crash-after", "3", "--data-dir", folder);

        Assert.Equal(1, crashed.ExitCode);
        // The notice lies in the same folder and is filtered out in case the pattern matches it
        // too. Assert.Single then demands exactly one report, so a second one from the same crash
        // would fail here.
        string report = Assert.Single(Directory.GetFiles(folder, "crash-*.txt"), f => !f.EndsWith(CrashReports.NoticeFileName, StringComparison.Ordinal));
        string text = File.ReadAllText(report);
        Assert.Contains($"Version: {version}", text);
        Assert.Contains("System.InvalidOperationException: a crash forced with --crash-after 3", text);
        Assert.Contains("System: ", text);
        Assert.Contains("The log's last", text);
        Assert.DoesNotContain(FileSecret, text);
        Assert.DoesNotContain(EnvironmentKey, text);
        Assert.DoesNotContain("app-key-3f0c", text);
        // The log says where the report is, and the next start is told.
        Assert.Contains($"a crash report is in {report}", File.ReadAllText(Path.Combine(folder, DesktopServices.LogFileName)));
        // The notice is the report's full path and nothing more, since the whole text is compared.
        Assert.Equal(report, File.ReadAllText(Path.Combine(folder, CrashReports.NoticeFileName)));
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(folder, DesktopServices.SaveFileName)));
    }

    [Fact]
    public void TheLogFileHoldsNoSecretOfTheRun()
    {
        var secrets = new RunSecrets([FileSecret]);
        var log = new Beltshot.Engine.Logging.Logger();
        DesktopServices.OpenLogFile(folder, log, secrets);
        // Added after the log file was opened, so the log must look at the secrets as they are
        // when a line is written, not at a copy taken on opening.
        secrets.Add([EnvironmentKey]);

        log.Error($"PayCenter: failed: System.Net.HttpRequestException: 401 for key {FileSecret} at https://pay.example/launch?token=abc");
        log.Error($"WebPay: card 4111 1111 1111 1111 refused; authKey={EnvironmentKey}");
        // Closed before the file is read, so that both lines are in it.
        DesktopServices.Close(null, log);

        string text = File.ReadAllText(Path.Combine(folder, DesktopServices.LogFileName));
        Assert.Contains("PayCenter: failed: System.Net.HttpRequestException: 401 for key (hidden)", text);
        // The token and the card number were never given to RunSecrets; they must be recognised by
        // their form alone.
        foreach (string secret in new[] { FileSecret, EnvironmentKey, "token=abc", "4111 1111 1111 1111" })
            Assert.DoesNotContain(secret, text);
    }

    [Fact]
    public void TheNoticeOfTheLastCrashIsGivenOnce()
    {
        File.WriteAllText(Path.Combine(folder, CrashReports.NoticeFileName), "/saves/crash-20270103-041500Z.txt\n");

        // The file was written with a line break at its end, and the path comes back without it.
        // Taking the notice uses it up, so the second call gives null.
        Assert.Equal("/saves/crash-20270103-041500Z.txt", CrashReports.TakeNotice(folder));
        Assert.Null(CrashReports.TakeNotice(folder));
    }

    [Theory]
    [MemberData(nameof(StrayFiles.Kinds), MemberType = typeof(StrayFiles))]
    public async Task ANoticeThatIsNoFileOrFarTooLargeIsNotReadAndIsGone(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        StrayFiles.Make(kind, Path.Combine(folder, CrashReports.NoticeFileName), CrashReports.MaxNoticeBytes, "/saves/crash-20270103-041500Z.txt");

        Assert.Null(await StrayFiles.ReadWithin(() => CrashReports.TakeNotice(folder)));
        // Path.Exists also sees a directory, which File.Exists would report as absent. A notice
        // left behind would be met again at the next start.
        Assert.False(Path.Exists(Path.Combine(folder, CrashReports.NoticeFileName)));
    }

    [Theory]
    // The run's own secret values, wherever they stand.
    [InlineData("signing with k3y-of-the-run failed", "signing with (hidden) failed")]
    // The query of an address (a payment page carries the order's tokens there), the address itself kept.
    [InlineData("opening https://pay.example/checkout?order=77&token=abc123 in the browser",
        "opening https://pay.example/checkout?(hidden) in the browser")]
    // Values under names that hold secrets, in text and in JSON.
    [InlineData("reply {\"access_token\":\"eyJhbGciOi\",\"amount\":5}", "reply {\"access_token\":\"(hidden)\",\"amount\":5}")]
    [InlineData("authKey=s3cr3t, isPayCenter=True", "authKey=(hidden), isPayCenter=True")]
    [InlineData("sign: 9f8e7d6c", "sign: (hidden)")]
    // A card number, with or without its spaces.
    [InlineData("card 4242 4242 4242 4242 refused", "card (hidden) refused")]
    [InlineData("card 4242424242424242 refused", "card (hidden) refused")]
    // What holds no secret is left as it is: a level number, a time, a file and its line.
    [InlineData("level 12 won in 35.5 s at 04:15:00, Program.cs:line 104", "level 12 won in 35.5 s at 04:15:00, Program.cs:line 104")]
    public void NothingSecretIsLeftInAReport(string line, string expected)
    {
        // The whole line is compared, so hiding too much fails as well as hiding too little: the
        // amount and isPayCenter must survive. The empty and null entries must be accepted without
        // changing the result.
        Assert.Equal(expected, CrashReports.Redact(line, ["k3y-of-the-run", "", null]));
    }
}
