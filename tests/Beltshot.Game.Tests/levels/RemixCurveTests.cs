using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Tests.Levels;

/// <summary>
/// The naive games of the remixes that <see cref="RemixCurveTests"/> holds to the curve, all levels measured in one
/// go, so that their games share the cores to the end instead of each level's last few games running alone.
/// </summary>
public sealed class RemixCurveMeasure
{
    // A plain remix, a breather, a spike and a plain one far out.
    public static readonly int[] Levels = [61, 62, 70, 1001];

    private readonly LevelDifficulty[] measured =
        DifficultyMeasure.Measure(Levels, _ => new SceneServices { Resources = LevelRemixerTests.Shipped() }, seeds: 40);

    public LevelDifficulty Of(int level) => measured[Array.IndexOf(Levels, level)];
}

/// <summary>Remixes measured against the difficulty curve, many naive games each: a class of its own, beside the remixer's other tests.</summary>
public class RemixCurveTests(RemixCurveMeasure measure) : IClassFixture<RemixCurveMeasure>
{
    public static TheoryData<int> Levels() => [.. RemixCurveMeasure.Levels];

    // Each one's naive losses in a few games come near its band (the interval meets it); `stats --remix` measures the
    // full sample.
    [Theory]
    [MemberData(nameof(Levels))]
    public void ARemixFollowsTheCurve(int level)
    {
        ResourceRegistry shipped = LevelRemixerTests.Shipped();
        Assert.True(DifficultyCurve.TryParse(shipped.LoadText(LevelRemixer.CurvePath)!, out DifficultyCurve curve, out _));
        DifficultyBand band = curve.BandOf(level);

        LevelDifficulty measured = measure.Of(level);

        Assert.Equal(level, measured.Level);
        var (low, high) = measured.Interval;
        Assert.True(high >= band.Low && low <= band.High,
            $"level {level}: naive losses {measured.LossShare:P0} ({low:P0} to {high:P0}) against the {band.Kind} band {band.Low:P0} to {band.High:P0}");
    }
}
