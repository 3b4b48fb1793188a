/*
 * Parses a short curve text and checks the band that single levels get from it, both the kind and
 * the two ends. A second test feeds in texts that must be refused with a message.
 */
using Beltshot.Game.Levels;

namespace Beltshot.Game.Tests.Levels;

public class DifficultyCurveTests
{
    private const string Curve = """
        # a small curve
        teaching 5 0 0.05
        plain 6 0 0.10
        plain 56 0.20 0.40
        breather 7 5 0 0.05
        spike 10 10 10 0.10 0.30
        spike 10 10 30 0.30 0.70
        """;

    [Theory]
    [InlineData(3, LevelKind.Teaching, 0, 0.05)]
    [InlineData(6, LevelKind.Plain, 0, 0.10)]
    [InlineData(31, LevelKind.Plain, 0.10, 0.25)]
    [InlineData(12, LevelKind.Breather, 0, 0.05)]
    [InlineData(10, LevelKind.Spike, 0.10, 0.30)]
    [InlineData(20, LevelKind.Spike, 0.20, 0.50)]
    [InlineData(90, LevelKind.Spike, 0.30, 0.70)]
    [InlineData(1001, LevelKind.Plain, 0.20, 0.40)]
    public void GivesEachLevelItsBand(int level, LevelKind kind, double low, double high)
    {
        Assert.True(DifficultyCurve.TryParse(Curve, out DifficultyCurve curve, out string error), error);

        // Level 31 lies halfway between the plain lines at 6 and 56, so its band does too: 0 to
        // 0.20 gives 0.10, and 0.10 to 0.40 gives 0.25. Level 1001 is past the last plain line and
        // keeps that line's band.
        DifficultyBand band = curve.BandOf(level);

        Assert.Equal(kind, band.Kind);
        Assert.Equal(low, band.Low, 6);
        Assert.Equal(high, band.High, 6);
    }

    [Theory]
    [InlineData("plain 6 0.5 0.2")]
    [InlineData("plain 6 0 1.5")]
    [InlineData("slope 6 0 1")]
    [InlineData("teaching 5 0 0.05")]
    public void RefusesABrokenCurve(string text)
    {
        Assert.False(DifficultyCurve.TryParse(text, out _, out string error));
        Assert.NotEmpty(error);
    }
}
