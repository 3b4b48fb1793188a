using Beltshot.LevelTool.Commands;
using Beltshot.LevelTool.Tests.Support;

namespace Beltshot.LevelTool.Tests.Commands;

/// <summary>`stats` and `calibrate` measuring the levels and their remixes with the naive player and the model.</summary>
public sealed class MeasureCommandTests : CommandTest
{
    [Fact]
    public void StatsMeasuresTheNaivePlayerAndDrawsTheCurve()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("art/curve.txt", "teaching 1 0 0.05\nplain 2 0 0.05\n");
        string png = System.IO.Path.Combine(folder.Path, "curve.png");

        (int code, string output) = Run(StatsCommand.Run, folder.Path, "--seeds", "3", "--plot", png);

        Assert.Equal(0, code);
        // The model never loses this board: its best runs fill at most two of the five waiting slots.
        Assert.Matches(@"\| 1 \| +\| 3x3 \| 2 \| 5 \| 2 \| 2 \| 0 % \| 0 % to 56 % \| teaching 0 % to 5 % \| 0 % \| 0 % \| 0 % \| 0\.[0-4]0 \| won \| \d of 5 free \| \d+ \| \d+ \|", output);
        byte[] head = File.ReadAllBytes(png)[..8];
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, head);
    }

    [Fact]
    public void CalibrateWritesTheRemixTableThatTheRemixesPastTheShippedLevelsAreMadeFrom()
    {
        using var folder = new TempFolder();
        folder.Write("1.json", Winnable);
        folder.Write("2.json", Winnable);
        folder.Write("3.json", Winnable);
        folder.Write("art/curve.txt", "plain 1 0 0.3\n");

        (int code, string output) = Run(CalibrateCommand.Run, folder.Path, "--seeds", "4");

        Assert.Equal(0, code);
        Assert.True(Beltshot.Game.Levels.RemixTable.TryParse(File.ReadAllText(System.IO.Path.Combine(folder.Path, "art/remix.txt")), out var table, out string error), error);
        // The first third of the shipped levels is left to the early curve; every recipe was played four times.
        Assert.NotEmpty(table.Recipes);
        Assert.All(table.Recipes, r => Assert.True(r.Source >= 2 && r.Games == 4, r.ToString()));
        Assert.Contains($"calibrate: {table.Recipes.Count} of ", output);

        (code, output) = Run(StatsCommand.Run, folder.Path, "--remix", "4-8/2", "--seeds", "4");

        Assert.Equal(0, code);
        Assert.Matches(@"\| 6 \| 0 % \| 0 % to 49 % \| plain 0 % to 30 % \| yes \| won \| \d of 5 free \|", output);
        Assert.Contains("stats: 3 remixed levels, 3 inside their band (plain 3 of 3), 3 won by the bot", output);
        Assert.Contains("stats: making a remix took ", output);
    }
}
