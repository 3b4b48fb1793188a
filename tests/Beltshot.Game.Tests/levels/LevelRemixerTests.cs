using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Resources;
using Beltshot.Game.Play.Board;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Tests.Levels;

/// <summary>
/// The levels past the shipped ones, made from the shipped files copied beside the tests. The games on remixes are
/// classes of their own (<see cref="RemixedLevelBotTests"/>, <see cref="RemixCurveTests"/>), so they run beside these.
/// </summary>
public class LevelRemixerTests
{
    internal static ResourceRegistry Shipped() => new(AppContext.BaseDirectory);

    [Fact]
    public void ALevelNumberGivesTheSameRemixEveryTimeAndAnotherNumberAnother()
    {
        // The first two calls use separate registries, so equal text has to come from the level
        // number and the files, not from something one registry kept.
        Assert.True(LevelRemixer.TryRemix(137, Shipped(), out string first));
        Assert.True(LevelRemixer.TryRemix(137, Shipped(), out string again));
        Assert.True(LevelRemixer.TryRemix(138, Shipped(), out string next));

        Assert.Equal(first, again);
        Assert.NotEqual(first, next);
    }

    [Fact]
    public void ARemixGivesItsPictureColoursAPlayerTellsApartAndFromTheBoard()
    {
        ResourceRegistry shipped = Shipped();
        Lab board = ColorDifference.ToLab(BoardLook.PlateColor);
        for (int level = 61; level <= 160; level++)
        {
            Assert.True(LevelRemixer.TryRemix(level, shipped, out string json));
            // The set keeps one entry per colour string. Without it, two cells of the same colour
            // would be compared with each other, differ by zero and fail the test.
            var colours = new HashSet<string>();
            foreach (System.Text.Json.JsonElement cell in System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("cells").EnumerateArray())
                colours.Add(cell.GetProperty("color").GetString()!);
            var labs = colours.Select(c => Color.TryParseHtml(c, out Color color) ? ColorDifference.ToLab(color) : default).ToList();
            for (int i = 0; i < labs.Count; i++)
            {
                Assert.True(ColorDifference.Ciede2000(labs[i], board) >= BoardLook.DistinctColorDifference, $"level {level}: a colour on the board");
                for (int j = i + 1; j < labs.Count; j++)
                    Assert.True(ColorDifference.Ciede2000(labs[i], labs[j]) >= BoardLook.DistinctColorDifference, $"level {level}: two look-alike colours");
            }
        }
    }

    [Fact]
    public void OnlyNumbersPastTheShippedLevelsAreRemixed()
    {
        ResourceRegistry shipped = Shipped();
        int last = LevelRemixer.LastShippedLevel(shipped);

        // The floor of 60 supports the tests above, whose remixed levels start at 61.
        Assert.True(last >= 60);
        Assert.False(LevelRemixer.TryRemix(last, shipped, out _));
        Assert.Null(LevelRemixer.RemixFor("levels/x1", shipped));
        // Without shipped levels there is nothing to remix: a missing level stays a failed load.
        Assert.Null(LevelRemixer.RemixFor("levels/61", new ResourceRegistry()));
    }
}
