using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// What the game leaves behind when it stops on an error nobody expected: a crash report in the data folder
/// ("crash-20270103-041500Z.txt": the time, the version, the system, the error with its stack and the last lines
/// of the log), a line in the log saying where it is, and a note that the next start reads to tell the player,
/// once, that the game closed unexpectedly and where the report is. Nothing secret goes into a report: the
/// payment keys are taken out wherever they appear, and so are the query parts of addresses (a payment page's
/// tokens), values named like tokens, keys, signatures or passwords, and long runs of digits (card numbers).
/// The save is never touched.
/// </summary>
public sealed partial class CrashReports
{
    /// <summary>The note in the data folder that names the report the next start tells about.</summary>
    public const string NoticeFileName = "crash-notice.txt";

    /// <summary>How many of the log's last lines a report holds.</summary>
    public const int KeptLines = 60;

    public const string Hidden = "(hidden)";

    private readonly string dataDirectory;
    private readonly Logger log;
    private readonly Func<IEnumerable<string?>> secrets;
    private readonly RecentLines recent = new(KeptLines);
    private int written;

    /// <param name="secrets">The secret values of this run (the payment keys), read when a report is written.</param>
    public CrashReports(string dataDirectory, Logger log, Func<IEnumerable<string?>> secrets)
    {
        this.dataDirectory = dataDirectory;
        this.log = log;
        this.secrets = secrets;
        log.AddSink(recent);
        // An error on another thread ends the process; the report is written on its way out.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error) Write(error);
        };
    }

    /// <summary>Writes the report of <paramref name="error"/> (the first one only); returns its path, or null when it could not be written.</summary>
    public string? Write(Exception error)
    {
        if (Interlocked.Exchange(ref written, 1) != 0) return null;
        DateTimeOffset now = DateTimeOffset.UtcNow;
        string text = Compose(now, Version, SystemDescription, error, recent.Lines(), secrets());
        try
        {
            string path = FreePath(Path.Combine(dataDirectory, $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}Z"));
            // Each file is whole or absent: a run killed half way through leaves no cut report or note.
            DataFile.Replace(path, Encoding.UTF8.GetBytes(text));
            DataFile.Replace(Path.Combine(dataDirectory, NoticeFileName), Encoding.UTF8.GetBytes(path));
            log.Error($"the game stopped on an unexpected error; a crash report is in {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"the game stopped on an unexpected error, and the crash report could not be written into '{dataDirectory}': {e.Message}");
            return null;
        }
    }

    /// <summary>The payment keys of <paramref name="settings"/> (the data folder's settings, or a stand-in server's).</summary>
    public static IEnumerable<string?> PaymentSecrets(Beltshot.Game.Commerce.Payments.PaymentSettings? settings)
    {
        if (settings is null) yield break;
        yield return settings.payCenterAppKey;
        yield return settings.payCenterAppSecret;
        yield return settings.authKey;
        yield return settings.messageEncryptKey;
    }

    /// <summary>The game's version, as --version prints it.</summary>
    public static string Version => Beltshot.Engine.Platform.DesktopPlatformServices.VersionOf(typeof(CrashReports).Assembly);

    public static string SystemDescription =>
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}";

    /// <summary>The report's text, with every secret taken out.</summary>
    public static string Compose(DateTimeOffset time, string version, string system, Exception error,
        IReadOnlyList<string> lastLines, IEnumerable<string?> secrets)
    {
        var text = new StringBuilder();
        text.Append("Beltshot crash report\n");
        text.Append(CultureInfo.InvariantCulture, $"Time: {time.UtcDateTime:yyyy-MM-dd'T'HH:mm:ss'Z'}\n");
        text.Append(CultureInfo.InvariantCulture, $"Version: {version}\n");
        text.Append(CultureInfo.InvariantCulture, $"System: {system}\n\n");
        text.Append("Error:\n").Append(error).Append("\n\n");
        text.Append(CultureInfo.InvariantCulture, $"The log's last {lastLines.Count} lines:\n");
        foreach (string line in lastLines) text.Append(line).Append('\n');
        return Redact(text.ToString(), secrets);
    }

    /// <summary>Takes the secret values, the addresses' query parts, named secret values and card-like numbers out of <paramref name="text"/>.</summary>
    public static string Redact(string text, IEnumerable<string?> secrets)
    {
        // The longest first, so that a secret holding a shorter one is taken out whole.
        foreach (string secret in secrets.OfType<string>().Where(s => s.Trim().Length >= 4).Distinct().OrderByDescending(s => s.Length))
            text = text.Replace(secret, Hidden, StringComparison.Ordinal);
        text = AddressQuery().Replace(text, m => m.Groups["address"].Value + "?" + Hidden);
        text = NamedSecret().Replace(text, m => m.Groups["name"].Value + m.Groups["between"].Value + Hidden);
        return LongNumber().Replace(text, Hidden);
    }

    /// <summary>The largest notice that is read: it holds one path.</summary>
    public const int MaxNoticeBytes = 16 << 10;

    /// <summary>
    /// Reads and removes the note of the last crash: the report's path, once; null when the last run ended well, or
    /// when what stands there is no note (a FIFO, a device, a huge file: it is not read, only removed).
    /// </summary>
    public static string? TakeNotice(string dataDirectory)
    {
        string notice = Path.Combine(dataDirectory, NoticeFileName);
        DataFile.Reading reading = DataFile.TryRead(notice, MaxNoticeBytes, out byte[] bytes, out _);
        if (reading == DataFile.Reading.Missing) return null;
        try
        {
            File.Delete(notice);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        string report = reading == DataFile.Reading.Read ? Encoding.UTF8.GetString(bytes).Trim() : "";
        return report.Length > 0 ? report : null;
    }

    /// <summary>What the player reads at the next start.</summary>
    public static string NoticeText(string reportPath) =>
        $"Beltshot closed unexpectedly last time.\nIts crash report: {reportPath}";

    /// <summary>The developer's --crash-after N: the run fails on frame N as an unexpected error would.</summary>
    public static void ForceIfDue(HostOptions options, int frame)
    {
        if (options.CrashFrame == frame)
            throw new InvalidOperationException($"a crash forced with --crash-after {frame}, to try the crash report");
    }

    private static string FreePath(string stem)
    {
        string path = stem + ".txt";
        for (int n = 2; File.Exists(path); n++) path = $"{stem}-{n}.txt";
        return path;
    }

    [GeneratedRegex(@"(?<address>\b[a-z][a-z0-9+.-]*://[^\s?#""'<>]+)\?[^\s#""'<>]+", RegexOptions.IgnoreCase)]
    private static partial Regex AddressQuery();

    // name=value, name: value, "name":"value", for names that hold a secret (authKey, app_secret, token, sign...);
    // a value in brackets is the log's own word for one ("(set)", "(hidden)"), not the secret.
    [GeneratedRegex(@"(?<name>\b\w*(?:token|secret|password|passwd|signature|sign|key|cvc|cvv|card_?number)\w*)(?<between>""?\s*[:=]\s*""?)(?!\()[^\s""&,;}]+",
        RegexOptions.IgnoreCase)]
    private static partial Regex NamedSecret();

    [GeneratedRegex(@"(?<![\w.])\d(?:[ -]?\d){12,18}(?![\w.])")]
    private static partial Regex LongNumber();

    /// <summary>The last lines of the log, as the log file has them, kept in memory for a report.</summary>
    private sealed class RecentLines(int capacity) : ILogSink
    {
        private readonly Queue<string> lines = new();
        private readonly object gate = new();

        public void Write(in LogEntry entry)
        {
            string level = entry.Level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
            string line = $"{DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {level} "
                + LogMarkup.EscapeControls(LogMarkup.Strip(entry.Message), keepNewlines: false);
            lock (gate)
            {
                lines.Enqueue(line);
                if (lines.Count > capacity) lines.Dequeue();
            }
        }

        public IReadOnlyList<string> Lines()
        {
            lock (gate) return lines.ToArray();
        }
    }
}
