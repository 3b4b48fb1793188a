/*
 * Checks that a picture becomes level JSON in which a colour has as many shots as cubes. Pictures
 * drawn by a helper or read from text go through LevelBuilder.TryBuild, and the Build helper
 * parses the result so that assertions look at what the file holds. Tests that expect a refusal or
 * compare the raw JSON call TryBuild themselves.
 */
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Art;
using Beltshot.LevelTool.Building;
using Beltshot.LevelTool.Checking;
using Beltshot.LevelTool.Tests.Support;

namespace Beltshot.LevelTool.Tests.Building;

public class LevelBuilderTests
{
    /// <summary>
    /// The rows vary how the shots divide up, down to one shot per shooter, and mix in difficulty,
    /// which may change the order of the queue but not these totals.
    /// </summary>
    public static TheoryData<int, int, double> Balances => new()
    {
        // ring size, most shots per shooter, difficulty
        { 5, 30, 0 },
        { 9, 7, 0 },
        { 9, 7, 1 },
        { 12, 10, 0.5 },
        { 12, 1, 0.3 },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void EveryColourGetsExactlyItsCubesInShotsInTheFewestShootersThatStayWithinTheLimit(int size, int shots, double difficulty)
    {
        PixelArt art = Pictures.Rings(size);
        BuiltLevel level = Build(art, new BuildSettings { MaxShots = shots, Difficulty = difficulty, Columns = 3 });

        foreach (string color in new[] { Pictures.Red, Pictures.Green, Pictures.Blue })
        {
            int cubes = level.CubesOf(color);
            // Small rings may not reach the inner colours, and a colour without cubes has nothing
            // to compare.
            if (cubes == 0) continue;
            Assert.Equal(cubes, level.ShotsOf(color));
            // Whole-number division rounded up: 15 cubes at 7 shots give (15 + 6) / 7 = 3
            // shooters, while 14 give 20 / 7 = 2.
            Assert.Equal((cubes + shots - 1) / shots, level.Shooters.Count(s => s.Color == color));
        }
        Assert.All(level.Shooters, s => Assert.InRange(s.Num, 1, shots));
        Assert.Equal(art.CubeCount, level.Cells.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(BuildSettings.MaxColumns)]
    public void TheColumnLimitIsWrittenAsGiven(int columns) =>
        Assert.Equal(columns, Build(Pictures.Rings(5), new BuildSettings { Columns = columns }).ColumnLimit);

    /// <summary>
    /// The cases for columns stand just outside both ends of 1 to 5. The error names the setting,
    /// its range and the value given.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5, 20, "columns must be 1 to 5, not 0")]
    [InlineData(6, 0.5, 20, "columns must be 1 to 5, not 6")]
    [InlineData(3, 1.5, 20, "difficulty must be 0 to 1, not 1.5")]
    [InlineData(3, 0.5, 0, "shots must be 1 to 99, not 0")]
    public void SettingsOutsideTheirRangeAreRefused(int columns, double difficulty, int shots, string expected)
    {
        var settings = new BuildSettings { Columns = columns, Difficulty = difficulty, MaxShots = shots };
        Assert.False(LevelBuilder.TryBuild(Pictures.Rings(5), settings, out _, out string error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void ColoursAreWrittenAsLevelFilesWriteThemAndTheFilePassesItsCheck()
    {
        // Lower case and the short form are used on purpose: #0F0 doubles its digits and gains
        // full alpha to become #00FF00FF.
        Assert.True(TextArtReader.TryRead("r = #e8334a\ng = #0F0\n\nrg\ngr\n", null, out PixelArt? art, out string error), error);
        Assert.True(LevelBuilder.TryBuild(art!, new BuildSettings(), out string json, out error), error);
        BuiltLevel level = BuiltLevel.Parse(json);

        Assert.Equal(["#00FF00FF", "#E8334AFF"], level.Cells.Select(c => c.Color).Distinct().Order());
        // Shooters must spell a colour as the cubes do, because the checker pairs them by that
        // text.
        Assert.Equal(["#00FF00FF", "#E8334AFF"], level.Shooters.Select(s => s.Color).Distinct().Order());
        Assert.Empty(LevelChecker.Check(json).Findings);
    }

    [Fact]
    public void ATransparentCellGetsNoCubeAndNoShots()
    {
        Assert.True(TextArtReader.TryRead("R = #E8334A\nT = #E8334A00\n\nRT\nTR\n", null, out PixelArt? art, out string error), error);
        BuiltLevel level = Build(art!, new BuildSettings());

        // The top line RT is row 1 and the bottom line TR is row 0, so the red cubes stand at (0,
        // 1) and (1, 0).
        Assert.Equal([(0, 1, "#E8334AFF"), (1, 0, "#E8334AFF")], level.Cells);
        Assert.Equal([("#E8334AFF", 2)], level.Shooters);
        // Empty cells still count towards the board's size.
        Assert.Equal((2, 2), (level.Width, level.Height));
    }

    [Fact]
    public void APictureWithoutCubesIsRefused()
    {
        // Reading succeeds, since an empty picture is valid text art; the refusal comes from the
        // builder.
        Assert.True(TextArtReader.TryRead("T = #00000000\n\nT.\n", null, out PixelArt? art, out _));
        Assert.False(LevelBuilder.TryBuild(art!, new BuildSettings(), out _, out string error));
        Assert.Equal("the picture has no cubes", error);
    }

    [Fact]
    public void TheSameSettingsBuildTheSameFile()
    {
        // Difficulty above 0 and a fixed seed are set so that a build depending on anything but
        // its inputs could show up as a difference.
        var settings = new BuildSettings { Difficulty = 0.8, MaxShots = 6, Seed = 7 };
        Assert.True(LevelBuilder.TryBuild(Pictures.Rings(9), settings, out string first, out _));
        Assert.True(LevelBuilder.TryBuild(Pictures.Rings(9), settings, out string second, out _));
        Assert.Equal(first, second);
    }

    private static BuiltLevel Build(PixelArt art, BuildSettings settings)
    {
        Assert.True(LevelBuilder.TryBuild(art, settings, out string json, out string error), error);
        return BuiltLevel.Parse(json);
    }
}
