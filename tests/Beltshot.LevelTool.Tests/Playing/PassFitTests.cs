/*
 * Checks the logistic map from a level's figure to its pass rate, the text file that stores it,
 * and the rank correlation used to compare predictions with records. The fit is tested backwards:
 * records are generated from known coefficients, read through ObservedPass, and PassFit has to
 * find those coefficients again. The other tests call the parser and Agreement directly.
 */
using System.Text;
using Beltshot.Game.Records;
using Beltshot.LevelTool.Playing;
using Beltshot.LevelTool.Tests.Support;

namespace Beltshot.LevelTool.Tests.Playing;

public class PassFitTests
{
    [Theory]
    [InlineData(2.0, -4.0)]
    [InlineData(-1.0, 6.0)]
    [InlineData(0.5, -1.5)]
    public void TheFitOfRecordsMadeFromAKnownMapRecoversIt(double a, double b)
    {
        // Eleven levels whose figures run from 0 to 1; each level's records pass as often as the map says.
        using var folder = new TempFolder();
        string path = System.IO.Path.Combine(folder.Path, PlayRecordFile.FileName);
        var figures = new Dictionary<int, double>();
        var lines = new StringBuilder();
        for (int level = 1; level <= 11; level++)
        {
            double x = (level - 1) / 10.0;
            figures[level] = x;
            // With a = 2 and b = -4, level 6 has x = 0.5, so the exponent is 0 and 200 of 400
            // pass. Rounding to whole passes shifts a rate by at most 0.00125, which is why the
            // coefficients are compared with a tolerance.
            int attempts = 400, passes = (int)Math.Round(attempts / (1 + Math.Exp(-(a + b * x))));
            // The first passes attempts are wins; the rest alternate between lost and left by the
            // parity of i, so both outcomes must count as not passed.
            for (int i = 0; i < attempts; i++)
                lines.Append(PlayRecordFile.Line(new PlayRecord(level, false, i < passes ? AttemptOutcome.Won : i % 2 == 0 ? AttemptOutcome.Lost : AttemptOutcome.Left, 10, 20, 3, 5, 0, 5))).Append('\n');
        }
        // Remixes under the same numbers are other boards and stay out of the shipped levels' rates.
        lines.Append(PlayRecordFile.Line(new PlayRecord(1, true, AttemptOutcome.Lost, 10, 20, 5, 5, 0, 4))).Append('\n');
        // The lines the game's recorder writes, in one go: appended one by one, each waits for the disk.
        File.WriteAllText(path, lines.ToString());

        Assert.True(ObservedPass.TryRead([path], out var observed, out int records, out int damaged, out string error), error);
        var table = figures.Select(f => (f.Value, observed[f.Key].Passes, observed[f.Key].Attempts)).ToList();
        var (fa, fb) = PassFit.Fit(table);

        // The remix line is valid, so it is not damaged, yet it is missing from this total of
        // 4400.
        Assert.Equal(11 * 400, records);
        Assert.Equal(0, damaged);
        Assert.Equal(a, fa, 0.05);
        Assert.Equal(b, fb, 0.1);
        Assert.True(PassFit.LeaveOneOut(table) < 0.01);
    }

    [Fact]
    public void AFitFileReadsBackAndABrokenOneIsNamed()
    {
        var fit = new PassFit("model0.5", 1.25, -3.5, 0.04, 12, 30);
        Assert.True(PassFit.TryRead(fit.Write(), out PassFit? back, out string error), error);
        Assert.Equal(fit, back);
        // The exponent is 1.25 - 0.7 = 0.55, giving a pass rate of about 0.634.
        Assert.Equal(1 / (1 + Math.Exp(-(1.25 - 3.5 * 0.2))), back!.PassRate(0.2), 12);

        // The first text has an unknown figure name, and the error lists the accepted ones; the
        // second has a good figure but no logistic line.
        Assert.False(PassFit.TryRead("figure cleverness\nlogistic 1 2\n", out _, out error));
        Assert.Contains("figure NAME (naive, model0.2, model0.5, model0.8, best10)", error);
        Assert.False(PassFit.TryRead("figure naive\n", out _, out error));
        Assert.Equal("the fit needs a figure line and a logistic line", error);
    }

    /// <summary>
    /// In the third case the squared rank differences add up to 4, so rho is 1 - 24/120 = 0.8. In
    /// the fourth the two equal values share rank 1.5, which gives 4.5 / sqrt(4.5 * 5), about
    /// 0.9487. Without any spread, or with a single pair, the result is NaN.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 10, 20, 30, 40 }, 1.0)]
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 4, 3, 2, 1 }, -1.0)]
    [InlineData(new double[] { 1, 2, 3, 4, 5 }, new double[] { 2, 1, 4, 3, 5 }, 0.8)]
    [InlineData(new double[] { 1, 1, 2, 3 }, new double[] { 1, 2, 3, 4 }, 0.9486833)]
    [InlineData(new double[] { 5, 5, 5 }, new double[] { 1, 2, 3 }, double.NaN)]
    [InlineData(new double[] { 1 }, new double[] { 1 }, double.NaN)]
    public void SpearmanRanksTiesByTheirMeanRank(double[] a, double[] b, double rho)
    {
        Assert.Equal(rho, Agreement.Spearman(a, b), 6);
    }
}
