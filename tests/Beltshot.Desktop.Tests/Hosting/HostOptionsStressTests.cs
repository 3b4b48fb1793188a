/*
 * Covers the board side that --stress may carry: parsing leaves null without the option, the
 * default when no number follows it and the number otherwise, and a side outside 1 to 100 is
 * refused with the reason.
 */
using Beltshot.Desktop.Diagnostics;
using Beltshot.Desktop.Hosting;

namespace Beltshot.Desktop.Tests.Hosting;

public class HostOptionsStressTests
{
    /// <summary>
    /// In "--stress --frames 600" the next word is another option, so the side stays at its
    /// default.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--stress" }, StressScene.DefaultBoardSize)]
    [InlineData(new[] { "--stress", "--frames", "600" }, StressScene.DefaultBoardSize)]
    [InlineData(new[] { "--stress", "12", "--frames", "600" }, 12)]
    [InlineData(new[] { "--frames", "600", "--stress", "100" }, 100)]
    public void TheStressSceneTakesAnOptionalBoardSide(string[] args, int? expected)
    {
        Assert.True(HostOptions.TryParse(args, out HostOptions options, out string error), error);
        Assert.Equal(expected, options.StressBoardSize);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("101")]
    [InlineData("forty")]
    public void ABoardSideOutsideItsRangeIsRefused(string side)
    {
        Assert.False(HostOptions.TryParse(["--stress", side], out _, out string error));
        Assert.Equal($"--stress takes a whole number from 1 to 100, not '{side}'", error);
    }
}
