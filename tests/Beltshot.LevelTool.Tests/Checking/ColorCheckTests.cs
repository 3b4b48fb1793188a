using Beltshot.Engine.Mathematics;
using Beltshot.LevelTool.Checking;

namespace Beltshot.LevelTool.Tests.Checking;

public class ColorCheckTests
{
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

    [Fact]
    public void TheShippedBoardIsAWarmToneNotAnOlive()
    {
        // Red-yellow hues lie between 0° and 90°; past 90° a low-chroma plate turns olive and grey.
        Lab plate = ColorDifference.ToLab(ColorCheck.Board);
        double hue = Math.Atan2(plate.B, plate.A) * 180.0 / Math.PI;
        Assert.True(plate.A > 0.0 && hue is > 40.0 and < 90.0, $"the plate's hue is {hue:0}° (a* {plate.A:0.0}, b* {plate.B:0.0})");
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Beltshot.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no repository root above the tests");
    }
}
