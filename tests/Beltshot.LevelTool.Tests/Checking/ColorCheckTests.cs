using Beltshot.Engine.Mathematics;
using Beltshot.LevelTool.Checking;

namespace Beltshot.LevelTool.Tests.Checking;

public class ColorCheckTests
{
    // Sharma, Wu and Dalal (2005), table 1: L*a*b* of two colours and their ΔE00. The pairs sit on the formula's
    // branches (the hue mean and difference across 0°/360°, neutral colours, the blue rotation term).
    public static TheoryData<double, double, double, double, double, double, double> Published => new()
    {
        { 50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425 },
        { 50.0000, 3.1571, -77.2803, 50.0000, 0.0000, -82.7485, 2.8615 },
        { 50.0000, 2.8361, -74.0200, 50.0000, 0.0000, -82.7485, 3.4412 },
        { 50.0000, -1.3802, -84.2814, 50.0000, 0.0000, -82.7485, 1.0000 },
        { 50.0000, -1.1848, -84.8006, 50.0000, 0.0000, -82.7485, 1.0000 },
        { 50.0000, -0.9009, -85.5211, 50.0000, 0.0000, -82.7485, 1.0000 },
        { 50.0000, 0.0000, 0.0000, 50.0000, -1.0000, 2.0000, 2.3669 },
        { 50.0000, -1.0000, 2.0000, 50.0000, 0.0000, 0.0000, 2.3669 },
        { 50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0009, 7.1792 },
        { 50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0010, 7.1792 },
        { 50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0011, 7.2195 },
        { 50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0012, 7.2195 },
        { 50.0000, -0.0010, 2.4900, 50.0000, 0.0009, -2.4900, 4.8045 },
        { 50.0000, -0.0010, 2.4900, 50.0000, 0.0010, -2.4900, 4.8045 },
        { 50.0000, -0.0010, 2.4900, 50.0000, 0.0011, -2.4900, 4.7461 },
        { 50.0000, 2.5000, 0.0000, 50.0000, 0.0000, -2.5000, 4.3065 },
        { 50.0000, 2.5000, 0.0000, 73.0000, 25.0000, -18.0000, 27.1492 },
        { 50.0000, 2.5000, 0.0000, 61.0000, -5.0000, 29.0000, 22.8977 },
        { 50.0000, 2.5000, 0.0000, 56.0000, -27.0000, -3.0000, 31.9030 },
        { 50.0000, 2.5000, 0.0000, 58.0000, 24.0000, 15.0000, 19.4535 },
        { 50.0000, 2.5000, 0.0000, 50.0000, 3.1736, 0.5854, 1.0000 },
        { 50.0000, 2.5000, 0.0000, 50.0000, 3.2972, 0.0000, 1.0000 },
        { 50.0000, 2.5000, 0.0000, 50.0000, 1.8634, 0.5757, 1.0000 },
        { 50.0000, 2.5000, 0.0000, 50.0000, 3.2592, 0.3350, 1.0000 },
        { 60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644 },
        { 63.0109, -31.0961, -5.8663, 62.8187, -29.7946, -4.0864, 1.2630 },
        { 61.2901, 3.7196, -5.3901, 61.4292, 2.2480, -4.9620, 1.8731 },
        { 35.0831, -44.1164, 3.7933, 35.0232, -40.0716, 1.5901, 1.8645 },
        { 22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373 },
        { 36.4612, 47.8580, 18.3852, 36.2715, 50.5065, 21.2231, 1.4146 },
        { 90.8027, -2.0831, 1.4410, 91.1528, -1.6435, 0.0447, 1.4441 },
        { 90.9257, -0.5406, -0.9208, 88.6381, -0.8985, -0.7239, 1.5381 },
        { 6.7747, -0.2908, -2.4247, 5.8714, -0.0985, -2.2286, 0.6377 },
        { 2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082 },
    };

    [Theory]
    [MemberData(nameof(Published))]
    public void TheDifferenceMatchesThePublishedPairsInEitherOrder(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        var first = new Lab(l1, a1, b1);
        var second = new Lab(l2, a2, b2);
        Assert.Equal(expected, ColorDifference.Ciede2000(first, second), 4);
        Assert.Equal(expected, ColorDifference.Ciede2000(second, first), 4);
    }

    [Theory]
    [InlineData("#FFFFFF", 100.0, 0.0, 0.0)]
    [InlineData("#000000", 0.0, 0.0, 0.0)]
    [InlineData("#FF0000", 53.2408, 80.0925, 67.2032)]
    [InlineData("#0000FF", 32.2970, 79.1875, -107.8602)]
    public void SrgbColoursLandOnTheirLabValues(string html, double l, double a, double b)
    {
        Assert.True(Color.TryParseHtml(html, out Color color));
        Lab lab = ColorDifference.ToLab(color);
        Assert.Equal(l, lab.L, 1);
        Assert.Equal(a, lab.A, 1);
        Assert.Equal(b, lab.B, 1);
    }

    // Colour pairs of one level on a dark green board far from all of them: close ones warn, far ones pass.
    public static TheoryData<string, string, bool> Pairs => new()
    {
        { "#C2CAD3FF", "#FFFFFFFF", true },   // light grey and white
        { "#38D6F5FF", "#8CCBF5FF", true },   // cyan and sky
        { "#FFD23FFF", "#FFE9A0FF", true },   // yellow and cream
        { "#283C8CFF", "#4A5568FF", true },   // navy and slate
        { "#E8334AFF", "#E8344BFF", true },   // one step apart
        { "#E8334AFF", "#4CAF50FF", false },  // red and green
        { "#E8334AFF", "#A31F34FF", false },  // red and dark red
        { "#FFFFFFFF", "#2D2D3AFF", false },  // white and black
        { "#3D7BE0FF", "#FFD23FFF", false },  // blue and yellow
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void CloseColoursOfOneLevelWarnAndFarOnesDoNot(string first, string second, bool warns)
    {
        var report = new LevelReport();
        ColorCheck.Check(report, [first, second], Color.FromBytes(0x10, 0x50, 0x10), ColorCheck.Threshold);
        if (!warns)
        {
            Assert.Empty(report.Findings);
            return;
        }
        Finding finding = Assert.Single(report.Findings);
        Assert.Equal(Severity.Warning, finding.Severity);
        Assert.StartsWith($"colours {first} and {second} look alike (ΔE00 ", finding.Message);
    }

    // One cube colour against a board: the old off-white plate hid white and light grey cubes.
    public static TheoryData<string, string, bool> OnTheBoard => new()
    {
        { "#FFFFFFFF", "#F4ECDC", true },
        { "#D8D8D8FF", "#F4ECDC", true },
        { "#2D2D3AFF", "#F4ECDC", false },
        { "#4CAF50FF", "#4CAF50", true },
        { "#E8334AFF", "#F4ECDC", false },
    };

    [Theory]
    [MemberData(nameof(OnTheBoard))]
    public void ACubeColourCloseToTheBoardWarns(string cube, string board, bool warns)
    {
        Assert.True(Color.TryParseHtml(board, out Color plate));
        var report = new LevelReport();
        ColorCheck.Check(report, [cube], plate, ColorCheck.Threshold);
        if (warns) Assert.StartsWith($"colour {cube} is hard to tell from the board (ΔE00 ", Assert.Single(report.Findings).Message);
        else Assert.Empty(report.Findings);
    }

    [Fact]
    public void NoColourOfThePaletteHidesOnTheShippedBoard()
    {
        string palette = File.ReadAllText(Path.Combine(RepositoryRoot(), "levels", "art", "palette.txt"));
        var report = new LevelReport();
        var keys = new List<string>();
        foreach (string line in palette.Split('\n'))
        {
            string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length >= 3 && words[1] == "=") keys.Add(words[2]);
        }
        Assert.NotEmpty(keys);
        foreach (string key in keys)
        {
            var one = new LevelReport();
            ColorCheck.Check(one, [key]);
            report.Findings.AddRange(one.Findings);
        }
        Assert.Empty(report.Findings);
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Beltshot.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no repository root above the tests");
    }
}
