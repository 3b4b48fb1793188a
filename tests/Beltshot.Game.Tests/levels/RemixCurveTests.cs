using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Tests.Levels;

/// <summary>Remixes measured against the difficulty curve, many naive games each: a class of its own, beside the remixer's other tests.</summary>
public class RemixCurveTests
{
    // A plain remix, a breather, a spike and a plain one far out: each one's naive losses in a few games come near
    // its band (the interval meets it); `stats --remix` measures the full sample.
    [Theory]
    [InlineData(61)]
    [InlineData(62)]
    [InlineData(70)]
    [InlineData(1001)]
    public void ARemixFollowsTheCurve(int level)
    {
        ResourceRegistry shipped = LevelRemixerTests.Shipped();
        Assert.True(DifficultyCurve.TryParse(shipped.LoadText(LevelRemixer.CurvePath)!, out DifficultyCurve curve, out _));
        DifficultyBand band = curve.BandOf(level);

        LevelDifficulty measured = DifficultyMeasure.Measure([level], _ => new SceneServices { Resources = LevelRemixerTests.Shipped() }, seeds: 40)[0];

        var (low, high) = measured.Interval;
        Assert.True(high >= band.Low && low <= band.High,
            $"level {level}: naive losses {measured.LossShare:P0} ({low:P0} to {high:P0}) against the {band.Kind} band {band.Low:P0} to {band.High:P0}");
    }
}
