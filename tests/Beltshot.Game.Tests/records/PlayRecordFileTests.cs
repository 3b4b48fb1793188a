/*
 * Checks that play records survive being written, cut short, damaged and trimmed, and that a
 * played level produces the right record. The first tests drive PlayRecordFile directly and then
 * edit its file on disk, using the count of damaged lines to tell a rejected line from a missing
 * one. The last two attach PlayRecorder to a simulated game and read the file after a win, a loss
 * and a level left for home. Every test works in its own temporary folder, which Dispose deletes.
 */
using System.Text;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Game.Bot;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Records;
using Beltshot.Game.Tests.Setup;

namespace Beltshot.Game.Tests.Records;

public sealed class PlayRecordFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-records-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PathOf(string name = PlayRecordFile.FileName) => Path.Combine(folder, name);

    /// <summary>
    /// Derives the figures from the level so that neighbouring records differ and a mix-up shows.
    /// Level 61 gives remix, 71 taps, 91.5 seconds, slots 2/5, 1 booster and 4 lives; lives stay
    /// between 1 and 5.
    /// </summary>
    private static PlayRecord Attempt(int level, AttemptOutcome outcome = AttemptOutcome.Won) =>
        new(level, level > 60, outcome, 10 + level, 30.5 + level, 2, 5, level % 2, 5 - level % 5);

    [Fact]
    public void ARecordReadsBackAsWritten()
    {
        var file = new PlayRecordFile(PathOf());
        PlayRecord[] written = [Attempt(1), Attempt(61, AttemptOutcome.Lost), Attempt(7, AttemptOutcome.Left)];
        foreach (PlayRecord r in written) Assert.True(file.Append(r));

        List<PlayRecord> read = PlayRecordFile.Read(PathOf(), out int damaged);

        Assert.Equal(written, read);
        Assert.Equal(0, damaged);
        // Pins the text layout on disk. The check value at the end is left out of the comparison.
        Assert.StartsWith("level=1 remix=0 outcome=won taps=11 seconds=31.5 slots=2/5 boosters=1 lives=4 check=", File.ReadAllLines(PathOf())[0]);
    }

    [Fact]
    public void AKillMidWriteLosesOnlyTheLineBeingWritten()
    {
        // Every place a kill could cut the last append: the records before it stay, and the next append starts clean.
        var file = new PlayRecordFile(PathOf());
        file.Append(Attempt(1));
        file.Append(Attempt(2));
        byte[] whole = File.ReadAllBytes(PathOf());
        // The file ends with a line break, so the backward search starts one byte before it and
        // finds the break that closes the first record. One past that is where the last record
        // starts.
        int lastStart = Array.LastIndexOf(whole, (byte)'\n', whole.Length - 2) + 1;
        for (int cut = lastStart; cut < whole.Length; cut++)
        {
            File.WriteAllBytes(PathOf(), whole[..cut]);
            // After a torn line the new record must begin on a line of its own; joined to the torn
            // text, both would be lost.
            file.Append(Attempt(3));

            List<PlayRecord> read = PlayRecordFile.Read(PathOf(), out int damaged);

            // Cut before its line break only, the record itself is whole and stays.
            bool whole2 = cut == whole.Length - 1;
            Assert.Equal(whole2 ? [Attempt(1), Attempt(2), Attempt(3)] : [Attempt(1), Attempt(3)], read);
            // A cut at lastStart leaves no trace of the second record, so nothing is damaged. Any
            // later cut inside the record leaves one bad line, even when only part of its check is
            // missing.
            Assert.Equal(cut > lastStart && !whole2 ? 1 : 0, damaged);
        }
    }

    [Fact]
    public void ADamagedFileLosesOnlyItsBadLines()
    {
        var file = new PlayRecordFile(PathOf());
        for (int level = 1; level <= 6; level++) file.Append(Attempt(level));
        var lines = File.ReadAllLines(PathOf()).ToList();
        // Index 1 is level 2, whose taps are 10 + 2. All edits by index come before the inserts,
        // which would shift the lines.
        lines[1] = lines[1].Replace("taps=12", "taps=99");            // a changed figure: the check fails
        // Swaps the last character for one that is sure to differ, whatever the check ends in.
        lines[3] = lines[3][..^1] + (lines[3][^1] == '0' ? '1' : '0'); // a changed check
        lines[4] = "level=5 outcome=won";                               // no check at all
        lines.Insert(2, "\u0001\u00ff\ufffd garbage");
        lines.Insert(0, "");
        File.WriteAllText(PathOf(), string.Join('\n', lines) + "\n");

        List<PlayRecord> read = PlayRecordFile.Read(PathOf(), out int damaged);

        Assert.Equal([Attempt(1), Attempt(3), Attempt(6)], read);
        // Levels 2, 4 and 5 and the garbage line make four; the empty line at the top is skipped
        // without being counted.
        Assert.Equal(4, damaged);
    }

    [Fact]
    public void AFullFileDropsItsOldestRecordsAndAKilledTrimLeavesTheOldFile()
    {
        // A limit smaller than the game's: the trim is the same at any limit, and each record is written through to
        // the disk, so filling the game's quarter of a megabyte took thousands of writes.
        const long limit = 16 * 1024;
        var file = new PlayRecordFile(PathOf(), maxBytes: limit);
        int level = 0;
        while (new FileInfo(PathOf()) is var info && (!info.Exists || info.Length < limit - 200)) file.Append(Attempt(++level));
        // A trim killed after writing its temporary file leaves that file beside the records; it is never read.
        File.WriteAllText(PathOf() + ".tmp", "half a trim");
        // The loop above stops within 200 bytes of the limit, and a single line takes over 80
        // bytes, so twenty more records are certain to pass it.
        for (int i = 0; i < 20; i++) file.Append(Attempt(++level));

        List<PlayRecord> read = PlayRecordFile.Read(PathOf(), out int damaged);

        Assert.True(new FileInfo(PathOf()).Length <= limit);
        Assert.Equal(0, damaged);
        Assert.Equal(Attempt(level), read[^1]);
        Assert.True(read[0].Level > 1, "the oldest records are dropped first");
        // Consecutive levels show that the trim removed records from the front only and left no
        // gap, including where old and new records meet.
        Assert.Equal(Enumerable.Range(read[0].Level, read.Count).ToArray(), read.Select(r => r.Level).ToArray());
    }

    [Fact]
    public void ATrimThatCannotBeWrittenKeepsTheNewRecordAndSaysSoOnce()
    {
        var sink = new MemoryLogSink();
        var file = new PlayRecordFile(PathOf(), new Logger(sink), maxBytes: 1024);
        // The trim's temporary file cannot be made (as on a full disk): here a folder stands in its way.
        Directory.CreateDirectory(PathOf() + ".tmp");
        int level = 0;
        while (new FileInfo(PathOf()) is var info && (!info.Exists || info.Length <= 1024)) Assert.True(file.Append(Attempt(++level)));
        // The loop has stopped with the file already past 1024 bytes, and nothing can shrink it.
        // Append still returns true, because its result tells whether the record was written, not
        // whether the trim worked.
        Assert.True(file.Append(Attempt(++level)), "the record reached the file; only the trim failed");

        Assert.Equal(Attempt(level), PlayRecordFile.Read(PathOf(), out int damaged)[^1]);
        Assert.Equal(0, damaged);
        // One message covers every append that meets the blocked trim, so a full disk does not
        // flood the log.
        Assert.Single(sink.Entries, e => e.Message.StartsWith("PlayRecordFile: cannot drop the oldest", StringComparison.Ordinal));
        // The message for a record that could not be written is a different one and must not
        // appear here.
        Assert.DoesNotContain(sink.Entries, e => e.Message.StartsWith("PlayRecordFile: cannot keep", StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsSaidOnceAndPlayGoesOn()
    {
        var sink = new MemoryLogSink();
        // The parent folder does not exist and Append does not create it, so both calls return
        // false instead of throwing.
        var file = new PlayRecordFile(Path.Combine(folder, "missing", PlayRecordFile.FileName), new Logger(sink));
        Assert.False(file.Append(Attempt(1)));
        Assert.False(file.Append(Attempt(2)));
        Assert.Single(sink.Entries, e => e.Message.StartsWith("PlayRecordFile: cannot keep play records", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWonLevelIsRecordedUnlessTheSwitchIsOff(bool switchedOn)
    {
        var resources = new ResourceRegistry();
        // RingLevel takes the ring's colour first and the centre's second: a red ring around a
        // blue centre, with the red shooter first in the queue. The bot can win this layout.
        resources.RegisterText("levels/1", LevelPlayTests.RingLevel(LevelPlayTests.Red, LevelPlayTests.Blue,
            $"{LevelPlayTests.Shooter(LevelPlayTests.Red, 8)},{LevelPlayTests.Shooter(LevelPlayTests.Blue, 1)}"));
        var store = new KeyValueStore(new Logger());
        // Only the off case writes the key, so the other case also shows that recording is on when
        // the key is absent.
        if (!switchedOn) store.SetInt(PlayRecorder.PrefsRecordsEnabledKey, 0);
        var services = new SceneServices { Log = new Logger(), Resources = resources, Store = store };
        var file = new PlayRecordFile(PathOf());

        BotResult result = BotRunner.PlayLevel(1, services, prepare: game => PlayRecorder.AddTo(game, file));

        Assert.True(result.Won);
        if (!switchedOn)
        {
            // With the switch off the file is not even created.
            Assert.False(File.Exists(PathOf()));
            return;
        }
        PlayRecord record = Assert.Single(PlayRecordFile.Read(PathOf(), out _));
        // The record's own Seconds is put into the expected value, so this line checks the other
        // fields only; the time is checked next.
        Assert.Equal(new PlayRecord(1, false, AttemptOutcome.Won, result.Taps, record.Seconds, result.MostSlotsHeld, 5, 0, 5), record);
        // Precision 0 rounds both times to whole seconds before comparing, which allows a small
        // difference between the bot's clock and the recorder's.
        Assert.Equal(result.GameSeconds, record.Seconds, 0);
    }

    [Fact]
    public void ALossAndALevelLeftForHomeAreRecordedWithTheLivesHeldThen()
    {
        // The red centre is shielded by the blue ring on every side: red shooters ride round and park.
        string reds = string.Join(",", Enumerable.Range(0, 6).Select(_ => LevelPlayTests.Shooter(LevelPlayTests.Red, 1)));
        var file = new PlayRecordFile(PathOf());
        // With one column the blue shooter waits behind all six reds, so the ring cannot be opened
        // before the slots run out.
        var game = new PlayedGame(null, g => PlayRecorder.AddTo(g, file),
            LevelPlayTests.RingLevel(LevelPlayTests.Blue, LevelPlayTests.Red, $"{reds},{LevelPlayTests.Shooter(LevelPlayTests.Blue, 8)}", columns: 1));
        for (int sent = 0; sent < 6; sent++)
        {
            Follower front = game.Queue[0]!;
            Assert.True(game.RunUntil(() => front.canTapToConveyorFromQueue && game.Game.Conveyor.AvailableSlots > 0, 30));
            game.ClickOn(front);
            // Waits until the tapped shooter has left the queue; otherwise the next pass could
            // pick the same one as its front.
            Assert.True(game.RunUntil(() => front.State != FollowerState.IN_QUEUE, 2));
        }
        // Six reds are sent but there are five slots, so the level is lost with 6 taps and 5 slots
        // held.
        Assert.True(game.RunUntil(() => game.Manager.FlowState == GameFlowState.OUT_OF_SPACE, 40));
        double lostAt = game.Scene.Time.GameTime;

        // The retry pays a life; going home from the settings pays another.
        using (game.Scene.MakeCurrent()) game.Manager.RetryCurrentLevelAfterOutOfSpace();
        // The condition is never true, so this just plays one second, which becomes the length of
        // the second attempt.
        game.RunUntil(() => false, 1);
        using (game.Scene.MakeCurrent())
        {
            // Going home takes two steps, the request and then the confirmation that gives up a
            // life.
            Assert.True(game.Manager.HandleSettingHomeRequested());
            game.Manager.TryConfirmLostLifeHome();
        }

        List<PlayRecord> read = PlayRecordFile.Read(PathOf(), out _);
        // Two records, one per attempt: retrying after the loss does not add another for the
        // attempt that was already lost.
        Assert.Equal(2, read.Count);
        // Lives are still 5, since the loss is recorded before the retry takes one.
        Assert.Equal(new PlayRecord(1, false, AttemptOutcome.Lost, 6, read[0].Seconds, 5, 5, 0, 5), read[0]);
        Assert.InRange(read[0].Seconds, 1, lostAt);
        // The retry takes the lives from 5 to 4 and going home takes them to 3, so this record is
        // written with both already paid. No shooter was tapped, hence 0 taps and 0 slots.
        Assert.Equal(new PlayRecord(1, false, AttemptOutcome.Left, 0, read[1].Seconds, 0, 5, 0, 3), read[1]);
        Assert.InRange(read[1].Seconds, 0.9, 1.1);
    }
}
