using Beltshot.Engine.Scenes;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Tests.Levels;

/// <summary>The bot plays remixes through: each a game of its own, so this class runs beside the remixer's other tests.</summary>
public class RemixedLevelBotTests
{
    [Theory]
    [InlineData(61)]
    [InlineData(67)]
    [InlineData(70)]
    [InlineData(99)]
    [InlineData(137)]
    [InlineData(500)]
    public void TheBotWinsARemixedLevel(int level)
    {
        BotResult result = BotRunner.PlayLevel(level, new SceneServices { Resources = LevelRemixerTests.Shipped() });

        Assert.True(result.Won, result.ToString());
        Assert.True(result.Taps > 0, "a remix is a real board, not one won at once");
    }
}
