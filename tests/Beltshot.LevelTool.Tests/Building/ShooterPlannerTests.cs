/*
 * Tests how a picture becomes a queue of shooters. SplitShots divides one colour's shots among
 * shooters, ExposureLayers tells how deep each cube lies, and Plan is checked for putting outer
 * colours before inner ones.
 */
using Beltshot.Game.Play.Board;
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Art;
using Beltshot.LevelTool.Building;
using Beltshot.LevelTool.Tests.Support;

namespace Beltshot.LevelTool.Tests.Building;

public class ShooterPlannerTests
{
    /// <summary>
    /// 58 shots at 20 a shooter need three shooters; 58 is 3 x 19 + 1, so the first takes 20 and
    /// the others 19. No shots give no shooters.
    /// </summary>
    [Theory]
    [InlineData(20, 20, new[] { 20 })]
    [InlineData(21, 20, new[] { 11, 10 })]
    [InlineData(58, 20, new[] { 20, 19, 19 })]
    [InlineData(3, 40, new[] { 3 })]
    [InlineData(0, 20, new int[0])]
    public void ShotsAreSplitIntoTheFewestShootersAsEvenAsCanBe(int total, int most, int[] expected) =>
        Assert.Equal(expected, ShooterPlanner.SplitShots(total, most));

    [Fact]
    public void WithoutDifficultyTheQueueFollowsTheOrderInWhichColoursComeWithinReach()
    {
        // Red outside, green inside it, blue in the middle: the player meets them in that order.
        List<LevelFollowerData> queue = ShooterPlanner.Plan(Pictures.Rings(5), new BuildSettings { MaxShots = 4, Difficulty = 0 });
        int lastRed = queue.FindLastIndex(f => f.color == Pictures.Red);
        int firstGreen = queue.FindIndex(f => f.color == Pictures.Green), lastGreen = queue.FindLastIndex(f => f.color == Pictures.Green);
        int firstBlue = queue.FindIndex(f => f.color == Pictures.Blue);
        Assert.True(lastRed < firstGreen && lastGreen < firstBlue, string.Join(" ", queue.Select(f => f.color)));
        // Each shooter's index must equal its place in the list, counted from 0.
        Assert.Equal(Enumerable.Range(0, queue.Count), queue.Select(f => f.index));
    }

    [Fact]
    public void ACubeHiddenOnEveryLineIsOneLayerDeeper()
    {
        PixelArt plus = Pictures.Draw(".R.", "RGR", ".R.");
        int[] layers = ExposureLayers.Compute(plus);
        // The nine cells are listed row by row. The corners are empty and give -1, the outer reds
        // are layer 0, and the green centre has a red on all four sides, so it is layer 1.
        Assert.Equal([-1, 0, -1, 0, 1, 0, -1, 0, -1], layers);
    }
}
