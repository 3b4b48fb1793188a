/*
 * Lets a FileLogSink write real files in a temporary folder and reads them back, checking the line
 * format, the rollover to a previous file, the cutting of long entries and the behaviour when the
 * file cannot be opened. The tests read while the sink is still alive, so an entry must have
 * reached the file by the time Write returns. Dispose removes the folder after each test.
 */
using System.Text;
using System.Text.RegularExpressions;
using Beltshot.Engine.Logging;

namespace Beltshot.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// A new Guid per instance keeps tests apart when they run side by side.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "beltshot-log-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Nothing here creates the logs folder, so the sink has to make it.
    /// </summary>
    private string LogPath => Path.Combine(folder, "logs", "beltshot.log");

    public void Dispose()
    {
        // The sinks are declared with using inside the tests, so they are closed before this runs;
        // Windows would not delete a file held open.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void EachEntryIsOneLineWithUtcTimeLevelAndPlainText()
    {
        // A fixed clock makes the time stamp predictable down to the milliseconds.
        using var sink = new FileLogSink(LogPath) { UtcNow = () => new DateTime(2025, 12, 22, 10, 0, 0, 500, DateTimeKind.Utc) };
        var logger = new Logger(sink);

        logger.Info("KeyValueStore: saved.");
        logger.Warning("<color=#00FFDFFF>Failed</color>");
        logger.Error("Follower: Update failed: System.Exception: boom\n   at Follower.Update()");

        // Level names are padded to five characters so the text lines up. The line break inside
        // the error is written as a backslash and an n, which keeps one entry on one line.
        Assert.Equal(
            "2025-12-22T10:00:00.500Z INFO  KeyValueStore: saved.\n"
            + "2025-12-22T10:00:00.500Z WARN  Failed\n"
            + "2025-12-22T10:00:00.500Z ERROR Follower: Update failed: System.Exception: boom\\n   at Follower.Update()\n",
            ReadShared(LogPath));
    }

    [Fact]
    public void TheFileRollsOverBeforeItPassesItsLimit()
    {
        using var sink = new FileLogSink(LogPath, maxBytes: 1024);
        var logger = new Logger(sink);

        // An entry takes 81 bytes, so twelve fit into 1024 and a hundred of them force several
        // rollovers.
        for (int i = 0; i < 100; i++) logger.Info($"BoardManager: entry {i:000} of a long run of the bot.");

        string current = ReadShared(LogPath);
        string previous = ReadShared(sink.PreviousFilePath);
        Assert.InRange(Encoding.UTF8.GetByteCount(current), 1, 1024);
        Assert.InRange(Encoding.UTF8.GetByteCount(previous), 1, 1024);
        Assert.EndsWith("entry 099 of a long run of the bot.\n", current);
        // Both files hold whole entries only, and the older one ends where the newer one starts.
        var line = new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO  BoardManager: entry (\d{3}) ", RegexOptions.Multiline);
        MatchCollection older = line.Matches(previous), newer = line.Matches(current);
        // If the number of line ends equals the number of matches, no entry was split or cut at
        // the rollover.
        Assert.Equal(previous.Count(c => c == '\n'), older.Count);
        Assert.Equal(current.Count(c => c == '\n'), newer.Count);
        // Consecutive numbers across the two files show that the entry that caused the rollover
        // was neither lost nor written twice.
        Assert.Equal(int.Parse(older[^1].Groups[1].Value) + 1, int.Parse(newer[0].Groups[1].Value));
    }

    [Fact]
    public void AnEntryLargerThanTheLimitIsCutToFit()
    {
        using var sink = new FileLogSink(LogPath, maxBytes: 1024);

        // Each ü takes two bytes in UTF-8, so the text is about 4000 bytes and a cut by bytes
        // could land inside a character.
        sink.Write(new LogEntry(LogLevel.Info, "PayCenter Response: " + new string('ü', 2000), null));

        byte[] bytes = File.ReadAllBytes(LogPath);
        Assert.InRange(bytes.Length, 1000, 1024);
        Assert.Equal((byte)'\n', bytes[^1]);
        // The decoder puts U+FFFD where bytes are broken, so its absence shows that the cut fell
        // between characters.
        Assert.DoesNotContain('\uFFFD', Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void AFolderWhereTheLogShouldBeSilencesTheSinkWithoutThrowing()
    {
        // A folder at the log's own path makes opening the file fail. The second write checks that
        // the sink stays quiet after the first failure too.
        Directory.CreateDirectory(LogPath);
        using var sink = new FileLogSink(LogPath);

        sink.Write(new LogEntry(LogLevel.Error, "GameManager: lost.", null));
        sink.Write(new LogEntry(LogLevel.Error, "GameManager: lost again.", null));

        Assert.True(Directory.Exists(LogPath));
    }

    private static string ReadShared(string path)
    {
        // Shares as widely as possible, because the sink has not been disposed yet and Windows
        // refuses a narrower share on a file that is open for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
