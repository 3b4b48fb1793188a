using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Tests.Levels;

/// <summary>The levels past the shipped ones, made from the shipped files copied beside the tests.</summary>
public class LevelRemixerTests
{
    private static ResourceRegistry Shipped() => new(AppContext.BaseDirectory);

    [Theory]
    [InlineData(61)]
    [InlineData(67)]
    [InlineData(70)]
    [InlineData(99)]
    [InlineData(137)]
    [InlineData(500)]
    public void TheBotWinsARemixedLevel(int level)
    {
        BotResult result = BotRunner.PlayLevel(level, new SceneServices { Resources = Shipped() });

        Assert.True(result.Won, result.ToString());
        Assert.True(result.Taps > 0, "a remix is a real board, not one won at once");
    }

    [Fact]
    public void ALevelNumberGivesTheSameRemixEveryTimeAndAnotherNumberAnother()
    {
        Assert.True(LevelRemixer.TryRemix(137, Shipped(), out string first));
        Assert.True(LevelRemixer.TryRemix(137, Shipped(), out string again));
        Assert.True(LevelRemixer.TryRemix(138, Shipped(), out string next));

        Assert.Equal(first, again);
        Assert.NotEqual(first, next);
    }

    [Fact]
    public void OnlyNumbersPastTheShippedLevelsAreRemixed()
    {
        ResourceRegistry shipped = Shipped();
        int last = LevelRemixer.LastShippedLevel(shipped);

        Assert.True(last >= 60);
        Assert.False(LevelRemixer.TryRemix(last, shipped, out _));
        Assert.Null(LevelRemixer.RemixFor("levels/x1", shipped));
        // Without shipped levels there is nothing to remix: a missing level stays a failed load.
        Assert.Null(LevelRemixer.RemixFor("levels/61", new ResourceRegistry()));
    }
}
