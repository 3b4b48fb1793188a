/*
 * Checks that KeyValueStore keeps typed values across restarts and protects the save when
 * something goes wrong: a crash or full disk during a flush, a file that is damaged, too large or
 * locked, or something other than a regular file at its path. Each test has its own temporary
 * folder, and each call to Open builds a new store on the same path, which stands for a restart.
 * What one store set reaches the next only through a flush. The stores log into one shared sink,
 * so its entries add up over a whole test. The WriteTemporaryFile hook lets tests fail or count
 * the writes a flush makes beside the save.
 */
using System.Globalization;
using System.Text;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;

namespace Beltshot.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so cases running side by side or after an aborted run
    /// do not see each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "beltshot-store-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink sink = new();
    private readonly Logger log;

    public KeyValueStoreTests()
    {
        Directory.CreateDirectory(folder);
        log = new Logger(sink);
    }

    private string SavePath => Path.Combine(folder, "save.json");

    /// <summary>
    /// Recursive, because some tests put folders inside this one.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The constructor reads the save, so the state of the file at this call decides what the store
    /// holds and what it logs.
    /// </summary>
    private KeyValueStore Open() => new(SavePath, log);

    /// <summary>
    /// Finds the files a store set aside because it could not use them fully, by the name it gives
    /// them.
    /// </summary>
    private string[] FilesAside() => Directory.GetFiles(folder, "save.json.corrupt-*");

    [Fact]
    public void ProgressSurvivesARestartWithItsTypes()
    {
        KeyValueStore first = Open();
        Assert.False(first.HasKey("player_coins"));
        first.SetInt("player_coins", 50);
        first.SetInt("current_level_index", 8);
        first.SetFloat("music_volume", 0.75f);
        first.SetString("player_next_life_recovery_unix_seconds", "1766400300");
        Assert.True(first.Flush());

        KeyValueStore second = Open();
        Assert.Equal(50, second.GetInt("player_coins"));
        Assert.Equal(8, second.GetInt("current_level_index", 1));
        Assert.Equal(0.75f, second.GetFloat("music_volume"));
        Assert.Equal("1766400300", second.GetString("player_next_life_recovery_unix_seconds", "0"));
        // An int stays an int: read as another type it gives the caller's default.
        Assert.Equal(-1f, second.GetFloat("player_coins", -1f));
        Assert.Equal("none", second.GetString("player_coins", "none"));
        // Asking for a value as the wrong type is not an error: the two reads above gave their
        // defaults without logging.
        Assert.Empty(sink.Entries);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void DeletionsReachTheFile()
    {
        KeyValueStore first = Open();
        first.SetInt("player_life", 3);
        first.SetInt("player_coins", 9);
        // Both keys must be in the file first. Otherwise the deletion would have nothing to remove
        // there and the test would prove little.
        first.Flush();
        first.DeleteKey("player_life");
        first.Flush();

        KeyValueStore second = Open();
        Assert.False(second.HasKey("player_life"));
        Assert.Equal(9, second.GetInt("player_coins"));
        second.DeleteAll();
        second.Flush();

        Assert.False(Open().HasKey("player_coins"));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsComeBackBitForBit(float value)
    {
        KeyValueStore first = Open();
        first.SetFloat("f", value);
        first.Flush();

        // The default 42 is not among the tested values, so a lost key can't pass for a kept one.
        float back = Open().GetFloat("f", 42f);

        // Compared as bits because == treats -0 and 0 as equal and NaN as unequal to itself.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void AUnixTimeWithAFractionIsKeptAsText()
    {
        // A float near 1.7e9 has steps of 128 seconds, so the due time of a life is stored as text.
        const double due = 1766400000.5;
        // Confirms the premise. 1766400000 is a multiple of 128, so the cast to float lands on it
        // and drops the half second.
        Assert.NotEqual(due, (double)(float)due);

        KeyValueStore first = Open();
        // Writing and parsing both use the invariant culture, so a machine with a decimal comma
        // can't change the text. "R" gives text that parses back to the same double.
        first.SetString("player_next_life_recovery_unix_seconds", due.ToString("R", CultureInfo.InvariantCulture));
        first.Flush();

        string text = Open().GetString("player_next_life_recovery_unix_seconds", "0");
        Assert.Equal(due, double.Parse(text, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Not an IOException, so Flush lets it through as a dying process would, instead of logging it
    /// and returning false as it does for a full disk.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void ACrashHalfWayThroughAFlushLeavesThePreviousSaveReadable()
    {
        KeyValueStore store = Open();
        store.SetInt("player_coins", 100);
        store.Flush();

        store.SetInt("player_coins", 200);
        // Long enough that half of the bytes end inside this text, leaving a temporary file that
        // can't be read as a whole save.
        store.SetString("note", new string('x', 4000));
        store.WriteTemporaryFile = (path, bytes) =>
        {
            File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length / 2).ToArray());
            throw new SimulatedCrash();
        };
        Assert.Throws<SimulatedCrash>(() => store.Flush());

        // The process "died" here: the half-written temporary file is still lying beside the save.
        Assert.Single(Directory.GetFiles(folder, "*.tmp"));
        // The restart reads save.json, which the broken flush never replaced, and treats the stray
        // temporary file as no reason for an error.
        KeyValueStore restarted = Open();
        Assert.Equal(100, restarted.GetInt("player_coins"));
        Assert.False(restarted.HasKey("note"));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void ADiskFullDuringAFlushIsLoggedAndTheValuesWaitForTheNextFlush()
    {
        KeyValueStore store = Open();
        store.SetInt("player_coins", 100);
        store.Flush();

        store.SetInt("player_coins", 200);
        store.WriteTemporaryFile = (path, bytes) =>
        {
            File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length / 2).ToArray());
            throw new IOException("No space left on device");
        };
        Assert.False(store.Flush());

        LogEntry error = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("KeyValueStore: ", error.Message);
        Assert.Equal(200, store.GetInt("player_coins"));
        // The failed flush changes neither side: memory keeps 200 and the file keeps 100. Unlike
        // after the crash, the store is still running and removes its partial file.
        Assert.Equal(100, Open().GetInt("player_coins"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        store.WriteTemporaryFile = (path, bytes) => File.WriteAllBytes(path, bytes);
        // No value is set between the two flushes, so this one succeeds only because the failed
        // one left its changes pending.
        Assert.True(store.Flush());
        Assert.Equal(200, Open().GetInt("player_coins"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    public void ASaveIsWrittenOnlyAsLargeAsTheNextStartReads(int bytesPastTheLimit)
    {
        // Level 1 with 100 coins, just under the limit; then level 9 with 999 coins (the same number of digits)
        // and a little more text take it to the limit and past it.
        KeyValueStore store = Open();
        store.SetString("padding", "");
        store.SetInt("current_level_index", 1);
        store.SetInt("player_coins", 100);
        store.Flush();
        // The bytes left between the first file and the limit. Each x adds one byte in UTF-8, so
        // padding of room + bytesPastTheLimit puts the three rows one byte under, exactly on and
        // one byte over the limit.
        int room = KeyValueStore.MaxFileBytes - (int)new FileInfo(SavePath).Length;
        store.SetString("padding", new string('x', room - 10));
        Assert.True(store.Flush());

        store.SetInt("current_level_index", 9);
        store.SetInt("player_coins", 999);
        store.SetString("padding", new string('x', room + bytesPastTheLimit));
        bool saved = store.Flush();

        KeyValueStore next = Open();
        Assert.Equal(bytesPastTheLimit <= 0, saved);
        // Level and coins are compared as a pair so that a mix of old and new fails. A refused
        // save leaves the earlier one in place, with 1 and 100.
        Assert.Equal(saved ? (9, 999) : (1, 100), (next.GetInt("current_level_index"), next.GetInt("player_coins")));
        Assert.Empty(FilesAside());
        Assert.Equal(saved ? null : "the save is too large", store.SaveProblem);
    }

    // The rows carry only a name and the test builds the bytes: a row holding the 4 MiB file would be serialized
    // at every discovery and take most of this project's run.
    static byte[] BrokenFile(string what)
    {
        // The normal layout: each key holds an object with a single member, whose name is the
        // value's type.
        byte[] whole = Encoding.UTF8.GetBytes("{\n  \"player_coins\": { \"int\": 50 },\n  \"player_life\": { \"int\": 4 }\n}\n");
        switch (what)
        {
            case "random bytes":
                var noise = new byte[300];
                // A fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(20251222).NextBytes(noise);
                return noise;
            // The text is 67 bytes and the cut keeps 33, ending right after the complete coins
            // entry. The test expects that entry gone too: a file that isn't whole JSON is set
            // aside as a whole, not searched for good keys.
            case "truncated JSON": return whole[..(whole.Length / 2)];
            case "empty file": return Array.Empty<byte>();
            case "a list, not an object": return Encoding.UTF8.GetBytes("[1, 2, 3]");
            case "larger than any save":
                // Well-formed JSON, so its size is the only thing wrong with it: the text alone
                // fills the limit and the wrapping goes past it.
                return Encoding.UTF8.GetBytes("{ \"x\": { \"string\": \"" + new string('x', KeyValueStore.MaxFileBytes) + "\" } }");
            // A misspelled row name fails here instead of quietly testing nothing.
            default: throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("truncated JSON")]
    [InlineData("empty file")]
    [InlineData("a list, not an object")]
    [InlineData("larger than any save")]
    public void ABrokenSaveIsMovedAsideAndTheStoreStartsEmpty(string what)
    {
        byte[] content = BrokenFile(what);
        File.WriteAllBytes(SavePath, content);

        KeyValueStore store = Open();

        Assert.False(store.HasKey("player_coins"), what);
        Assert.False(File.Exists(SavePath));
        string aside = Assert.Single(FilesAside());
        // The file is moved with its bytes untouched, so the player's data can still be examined
        // or recovered.
        Assert.Equal(content, File.ReadAllBytes(aside));
        LogEntry error = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("KeyValueStore: ", error.Message);

        store.SetInt("player_coins", 7);
        // With the damaged file out of the way the path is free, and the same store can save
        // normally.
        Assert.True(store.Flush());
        Assert.Equal(7, Open().GetInt("player_coins"));
    }

    /// <summary>
    /// Each row is a whole JSON object with one bad entry. The int that is too large, 3000000000,
    /// is past int.MaxValue, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("a value without its type", "{ \"player_coins\": 50 }")]
    [InlineData("text where an int belongs", "{ \"player_coins\": { \"int\": \"fifty\" } }")]
    [InlineData("a fraction where an int belongs", "{ \"player_coins\": { \"int\": 1.5 } }")]
    [InlineData("an int too large", "{ \"booster_amount_Magnet\": { \"int\": 3000000000 } }")]
    [InlineData("an unknown type", "{ \"removeAds\": { \"bool\": true } }")]
    [InlineData("two types at once", "{ \"player_coins\": { \"int\": 1, \"float\": 1 } }")]
    public void OneBadValueIsDroppedAndEveryGoodKeyIsKept(string what, string bad)
    {
        // The bad entry sits between good ones: the reader must carry on past it.
        string badEntry = bad.Trim()[1..^1].Trim();
        // The row's outer braces were stripped above, so "player_coins": 50 slots in between two
        // good entries and the result is valid JSON.
        string text = "{ \"current_level_index\": { \"int\": 37 }, " + badEntry + ", \"player_gold\": { \"int\": 1234 } }";
        byte[] content = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(SavePath, content);
        // Takes the text between the first two quotes: "player_coins": 50 gives player_coins.
        string badKey = badEntry[1..badEntry.IndexOf('"', 1)];

        KeyValueStore store = Open();

        Assert.Equal(37, store.GetInt("current_level_index"));
        Assert.Equal(1234, store.GetInt("player_gold"));
        Assert.False(store.HasKey(badKey), what);
        // The untouched file is kept aside even though most of it was usable, because the next
        // flush writes a save without the bad entry.
        string copy = Assert.Single(FilesAside());
        Assert.Equal(content, File.ReadAllBytes(copy));
        LogEntry error = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains($"\"{badKey}\"", error.Message);

        // The next flush writes the good keys back without the bad one; the next start finds nothing wrong.
        Assert.True(store.Flush());
        KeyValueStore again = Open();
        Assert.Equal(37, again.GetInt("current_level_index"));
        // Still one file and one log entry, both from the first start, so the second start found
        // nothing to complain about.
        Assert.Single(FilesAside());
        Assert.Single(sink.Entries);
    }

    public static TheoryData<string, string> ThingsThatAreNotSaveFiles() => new()
    {
        // What stands at save.json, and the words the log must use for it.
        { "fifo", "FIFO" },
        { "device", "a device" },
    };

    [Theory]
    [MemberData(nameof(ThingsThatAreNotSaveFiles))]
    public async Task ASaveThatIsNotARegularFileIsNeverOpenedAndIsMovedAsideByName(string what, string cause)
    {
        // These kinds of file are made only on Linux. Elsewhere the test returns at once and
        // passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        StrayFiles.Make(what, SavePath, KeyValueStore.MaxFileBytes, "{}");

        // A FIFO would block the open for ever and /dev/zero never ends: the store must not even start reading.
        KeyValueStore store = await StrayFiles.ReadWithin(Open);

        LogEntry error = Assert.Single(sink.Entries);
        Assert.Contains(cause, error.Message);
        Assert.Single(FilesAside());
        // Once the stray entry is moved, the path can take a regular save again.
        store.SetInt("player_coins", 7);
        Assert.True(store.Flush());
        Assert.Equal(7, Open().GetInt("player_coins"));
    }

    [Fact]
    public void AFolderInTheWayOfTheTemporaryFileIsNamedAsTheCause()
    {
        // Stands where the flush writes its temporary file, so the write can't succeed.
        Directory.CreateDirectory(SavePath + ".tmp");
        KeyValueStore store = Open();
        store.SetInt("player_coins", 5);

        Assert.False(store.Flush());

        LogEntry error = Assert.Single(sink.Entries);
        Assert.Contains("save.json.tmp is a folder", error.Message);
        // Opening a folder as a file makes .NET report that access is denied, which would send the
        // reader looking at permissions. The log must give the real cause instead.
        Assert.DoesNotContain("denied", error.Message, StringComparison.OrdinalIgnoreCase);
        Assert.True(Directory.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void ASaveHeldByAnotherProgramIsNotDamageAndIsNeverWrittenOver()
    {
        byte[] content = Encoding.UTF8.GetBytes("{ \"current_level_index\": { \"int\": 37 } }");
        File.WriteAllBytes(SavePath, content);
        KeyValueStore store;
        // FileShare.None makes the store's own open fail while this stream lives. The lock ends
        // with the block, before any of the checks.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = Open();
        }

        Assert.False(store.HasKey("current_level_index"));
        Assert.Equal(LogLevel.Error, Assert.Single(sink.Entries).Level);
        Assert.Empty(FilesAside());
        store.SetInt("current_level_index", 1);
        // The lock is gone by now, yet the flush is still refused. The store never saw level 37,
        // so writing its own level 1 would destroy progress that is intact.
        Assert.False(store.Flush());
        Assert.Equal(content, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void ABatchCommitsItsWritesInOneFlushAtItsEnd()
    {
        KeyValueStore store = Open();
        int writes = 0;
        store.WriteTemporaryFile = (path, bytes) =>
        {
            writes++;
            File.WriteAllBytes(path, bytes);
        };

        using (store.BeginBatch())
        {
            store.SetInt("player_coins", 450);
            // Inside a batch Flush only records the request. It returns true although nothing has
            // been written yet, so true here does not mean the data is on disk.
            Assert.True(store.Flush());
            using (store.BeginBatch())
            {
                store.SetInt("current_level_index", 7);
                store.Flush();
            }
            // The inner batch has ended, but only the end of the outermost one writes. This keeps
            // a method with its own batch from splitting its caller's.
            Assert.Equal(0, writes);
            Assert.False(File.Exists(SavePath));
        }

        Assert.Equal(1, writes);
        KeyValueStore back = Open();
        Assert.Equal((450, 7), (back.GetInt("player_coins"), back.GetInt("current_level_index")));

        // A batch that asked for no flush writes nothing at its end.
        store.SetInt("unflushed", 1);
        // The flush asked for in the earlier batch must not carry over into this one, so the count
        // of writes stays at 1.
        using (store.BeginBatch()) store.SetInt("also", 2);
        Assert.Equal(1, writes);
    }

    [Fact]
    public void AFolderWhereTheSaveShouldBeIsLoggedNotThrown()
    {
        Directory.CreateDirectory(SavePath);

        KeyValueStore store = Open();
        store.SetInt("player_coins", 5);
        bool saved = store.Flush();

        Assert.False(saved);
        Assert.Equal(5, store.GetInt("player_coins"));
        // The total for start and flush together: neither throws, and the value stays readable in
        // memory.
        Assert.Equal(2, sink.Count(LogLevel.Error));
        Assert.True(Directory.Exists(SavePath));
        // A folder is left where it is, unlike a damaged file or a FIFO, which is moved aside.
        Assert.Empty(FilesAside());
    }

    [Fact]
    public void ASaveFolderThatCannotBeMadeFailsTheFlushUntilItCan()
    {
        // A plain file with the folder's name keeps the save folder from being created.
        string blocker = Path.Combine(folder, "data");
        File.WriteAllText(blocker, "a file where the save folder should be");
        var store = new KeyValueStore(Path.Combine(blocker, "save.json"), log);

        store.SetInt("player_coins", 5);
        Assert.False(store.Flush());
        // Counts the start and the flush together, so a save that doesn't exist yet adds no error
        // of its own.
        Assert.Equal(1, sink.Count(LogLevel.Error));

        File.Delete(blocker);
        // The flush creates the missing folder itself and writes the value still held from before,
        // without a new SetInt.
        Assert.True(store.Flush());
        Assert.Equal(5, new KeyValueStore(Path.Combine(blocker, "save.json"), log).GetInt("player_coins"));
    }
}
