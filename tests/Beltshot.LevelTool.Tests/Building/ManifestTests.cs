/*
 * Checks the level list, where a line gives a level number, a picture and key=value settings.
 * Manifest.TryRead turns the text into entries, resolving pictures against the folder it is given,
 * and stops with a line number on a fault. TuneCommand.Rewrite goes the other way and puts new
 * settings into one level's line, so its result is read back through TryRead.
 */
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Building;

namespace Beltshot.LevelTool.Tests.Building;

public class ManifestTests
{
    [Fact]
    public void EachLineNamesALevelItsPictureAndItsSettings()
    {
        const string text = "# the levels\n\n2 art/cat.txt columns=4 difficulty=0.25 shots=12 seed=9\n1 apple.png scale=4\n";
        Assert.True(Manifest.TryRead(text, "levels", out List<ManifestEntry> entries, out string error), error);

        // Level 2 is listed first, yet the entries come back in level order.
        Assert.Equal([1, 2], entries.Select(e => e.Level));
        // Without a seed key the level number becomes the seed, so level 1 gets seed 1. Settings
        // not given keep their defaults.
        Assert.Equal(new ManifestEntry(1, Path.Combine("levels", "apple.png"), "apple", new BuildSettings { Seed = 1 }, 4), entries[0]);
        Assert.Equal(new BuildSettings { Columns = 4, Difficulty = 0.25, MaxShots = 12, Seed = 9 }, entries[1].Settings);
        Assert.Equal("cat", entries[1].Name);
    }

    /// <summary>
    /// A well-formed value can still be refused: columns=9 parses as a number and then fails the
    /// range that the builder also keeps.
    /// </summary>
    [Theory]
    [InlineData("1 a.txt\n1 b.txt\n", "line 2: level 1 is listed twice")]
    [InlineData("0 a.txt\n", "line 1: expected \"N picture [key=value ...]\" with N a level number, not \"0 a.txt\"")]
    [InlineData("1 a.txt colour=3\n", "line 1: \"colour=3\" is not one of columns=N, difficulty=D, shots=N, size=F, seed=N, scale=N")]
    [InlineData("1 a.txt shots=many\n", "line 1: \"shots=many\" is not one of columns=N, difficulty=D, shots=N, size=F, seed=N, scale=N")]
    [InlineData("1 a.txt columns=9\n", "line 1: columns must be 1 to 5, not 9")]
    public void FaultyLinesAreRefused(string text, string expected)
    {
        Assert.False(Manifest.TryRead(text, ".", out _, out string error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void TuningRewritesOnlyTheTunedLevelsLine()
    {
        const string text = "# the levels\n 1  apple.txt  columns=2 difficulty=0 shots=20 seed=1\n 2  cat.png columns=3 difficulty=0.5 shots=25 seed=4 scale=4\n";

        string once = LevelTool.Commands.TuneCommand.Rewrite(text, 2, new BuildSettings { Columns = 5, Difficulty = 1, MaxShots = 25, Seed = 4, Size = 1.5 });

        Assert.True(Manifest.TryRead(once, ".", out List<ManifestEntry> entries, out string error), error);
        Assert.Equal(new BuildSettings { Columns = 2, Difficulty = 0, MaxShots = 20, Seed = 1 }, entries[0].Settings);
        Assert.Equal(new BuildSettings { Columns = 5, Difficulty = 1, MaxShots = 25, Seed = 4, Size = 1.5 }, entries[1].Settings);
        // Scale belongs to the entry and not to BuildSettings, so the rewrite has to carry it over
        // from the old line.
        Assert.Equal(4, entries[1].Scale);
        // The uneven blanks in front of this line must survive, which shows that the untuned line
        // is kept as text and not written anew.
        Assert.StartsWith("# the levels\n 1  apple.txt  columns=2", once, StringComparison.Ordinal);
    }
}
