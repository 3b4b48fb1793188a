/*
 * Charts measured levels and saves the picture as SVG or PNG. Shares are fractions from 0 to 1 and
 * are multiplied by 100 for the percent axis. Without a curve the band and the marks are left out
 * and only the losses are drawn. Plottables are added from back to front: band, error bars, line,
 * marks.
 */
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;
using ScottPlot;

namespace Beltshot.LevelTool.Commands;

/// <summary>Draws the difficulty curve: each level's naive losses with their interval, the target band shaded, breathers and spikes marked.</summary>
public static class CurvePlot
{
    public static void Save(string path, IReadOnlyList<LevelDifficulty> measured, DifficultyCurve? curve, int width = 1400, int height = 600)
    {
        var plot = new Plot();
        double[] xs = measured.Select(m => (double)m.Level).ToArray();
        double[] ys = measured.Select(m => m.LossShare * 100).ToArray();

        if (curve is not null)
        {
            // The band of every level, drawn as a step so each level's own band shows.
            var bx = new List<double>();
            var lo = new List<double>();
            var hi = new List<double>();
            foreach (LevelDifficulty m in measured)
            {
                DifficultyBand band = curve.BandOf(m.Level);
                // Two points at one height make each step flat: level 3 spans 2.5 to 3.5, and
                // level 4 starts again at 3.5, so the edge between them is vertical. This relies
                // on measured being in level order.
                foreach (double x in new[] { m.Level - 0.5, m.Level + 0.5 })
                {
                    bx.Add(x);
                    lo.Add(band.Low * 100);
                    hi.Add(band.High * 100);
                }
            }
            var fill = plot.Add.FillY(bx.ToArray(), lo.ToArray(), hi.ToArray());
            fill.FillColor = Colors.SeaGreen.WithAlpha(0.25);
            fill.LineColor = Colors.Transparent;
            fill.LegendText = "target band";
        }

        // Error bars take distances from the point, not bounds: a share of 0.40 with the interval
        // 0.31 to 0.50 gives 9 down and 10 up.
        double[] errLow = measured.Select(m => (m.LossShare - m.Interval.Low) * 100).ToArray();
        double[] errHigh = measured.Select(m => (m.Interval.High - m.LossShare) * 100).ToArray();
        var bars = new ScottPlot.Plottables.ErrorBar(xs, ys, null, null, errLow, errHigh);
        plot.Add.Plottable(bars);
        bars.Color = Colors.Gray;

        var line = plot.Add.Scatter(xs, ys);
        line.Color = Colors.SteelBlue;
        line.MarkerSize = 6;
        line.LegendText = "naive losses (95% Wilson interval)";

        if (curve is not null)
        {
            AddMarks(plot, measured, curve, LevelKind.Breather, MarkerShape.FilledTriangleDown, Colors.DodgerBlue, "breather");
            AddMarks(plot, measured, curve, LevelKind.Spike, MarkerShape.FilledTriangleUp, Colors.OrangeRed, "spike");
            AddMarks(plot, measured, curve, LevelKind.Teaching, MarkerShape.FilledSquare, Colors.Orange, "teaching");
        }

        plot.Title("Difficulty per level: share of games the naive player loses");
        plot.XLabel("level");
        plot.YLabel("naive losses (%)");
        // Two points of margin keep markers at 0 and 100 percent clear of the frame.
        plot.Axes.SetLimitsY(-2, 102);
        // Min and Max throw on an empty array, so an empty measurement gets the fixed range 0 to
        // 1.
        plot.Axes.SetLimitsX(xs.Length == 0 ? 0 : xs.Min() - 1, xs.Length == 0 ? 1 : xs.Max() + 1);
        plot.ShowLegend(Alignment.UpperLeft);

        // Any extension other than .svg gets PNG data.
        if (path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) plot.SaveSvg(path, width, height);
        else plot.SavePng(path, width, height);
    }

    /// <summary>
    /// Marks sit on the same points as the loss line, drawn larger so they cover its markers.
    /// </summary>
    private static void AddMarks(Plot plot, IReadOnlyList<LevelDifficulty> measured, DifficultyCurve curve, LevelKind kind, MarkerShape shape, Color color, string label)
    {
        var picked = measured.Where(m => curve.KindOf(m.Level) == kind).ToArray();
        // Leaving early keeps a kind with no levels out of the legend.
        if (picked.Length == 0) return;
        var marks = plot.Add.Markers(picked.Select(m => (double)m.Level).ToArray(), picked.Select(m => m.LossShare * 100).ToArray(), shape, 11, color);
        marks.LegendText = label;
    }
}
