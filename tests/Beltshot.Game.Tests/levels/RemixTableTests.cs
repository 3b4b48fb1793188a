/*
 * Reads a three-recipe table, asks it for the recipes that suit a difficulty band, and checks that
 * written text reads back the same and that broken lines are refused.
 */
using Beltshot.Game.Levels;

namespace Beltshot.Game.Tests.Levels;

public class RemixTableTests
{
    // Shares 0/200, 40/200 (interval about 15% to 26%), 150/200 (about 69% to 81%).
    private const string Table = """
        # a small table
        recipe 22 0.8 2 0.1 25 220 0/200
        recipe 41 1.2 3 1   30 413 40/200   # 20%
        recipe 50 1.4 5 1   40 506 150/200
        """;

    [Theory]
    [InlineData(LevelKind.Breather, 0, 0.05, new[] { 22 })]
    [InlineData(LevelKind.Plain, 0.10, 0.30, new[] { 41 })]
    [InlineData(LevelKind.Spike, 0.50, 1, new[] { 50 })]
    [InlineData(LevelKind.Plain, 0, 0.30, new[] { 22, 41 })]
    // Nothing fits so narrow a band: the three nearest its middle, nearest first.
    [InlineData(LevelKind.Plain, 0.30, 0.32, new[] { 41, 22, 50 })]
    public void OffersTheRecipesWhoseIntervalLiesInsideTheBand(LevelKind kind, double low, double high, int[] sources)
    {
        Assert.True(RemixTable.TryParse(Table, out RemixTable table, out string error), error);

        // The loss shares are 0, 0.20 and 0.75. For the band 0.30 to 0.32 the middle is 0.31, so
        // the distances are 0.31, 0.11 and 0.44, which gives the order 41, 22, 50.
        List<RemixRecipe> fit = table.For(new DifficultyBand(kind, low, high));

        Assert.Equal(sources, fit.ConvertAll(r => r.Source));
    }

    [Fact]
    public void ReadsWhatItWrites()
    {
        Assert.True(RemixTable.TryParse(Table, out RemixTable table, out _));

        Assert.True(RemixTable.TryParse(RemixTable.Write(table.Recipes, "# again\n"), out RemixTable again, out string error), error);

        // Recipes compare by value here, so a number that loses precision when written fails the
        // test.
        Assert.Equal(table.Recipes, again.Recipes);
        Assert.Equal(new RemixRecipe(41, 1.2, 3, 1, 30, 413, 40, 200), again.Recipes[1]);
    }

    /// <summary>
    /// The lines break one thing at a time: no share, more losses than games, numbers out of range,
    /// a trailing word and an unknown first word. The message must name the line.
    /// </summary>
    [Theory]
    [InlineData("recipe 22 0.8 2 0.1 25 220")]
    [InlineData("recipe 22 0.8 2 0.1 25 220 9/8")]
    [InlineData("recipe 22 0.8 7 0.1 25 220 0/200")]
    [InlineData("recipe 22 9 2 0.1 25 220 0/200")]
    [InlineData("recipe 22 0.8 2 0.1 25 220 0/200 extra")]
    [InlineData("mix 22 0.8 2 0.1 25 220 0/200")]
    public void RefusesABrokenLine(string line)
    {
        Assert.False(RemixTable.TryParse(line, out _, out string error));
        Assert.Contains("remix line 1", error);
    }
}
