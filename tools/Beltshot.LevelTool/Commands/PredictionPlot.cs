/*
 * Plots every level as two points at the same height, its observed pass rate, with the naive
 * player's and the model's predictions as their horizontal positions. A point's sideways distance
 * from the dashed diagonal is therefore that prediction's error: right of the line is too high,
 * left of it too low.
 */
using ScottPlot;

namespace Beltshot.LevelTool.Commands;

/// <summary>Draws each level's predicted pass rate against the one its play records show, the naive player's and the model's, with the line where they agree.</summary>
public static class PredictionPlot
{
    public static void Save(string path, IReadOnlyList<(int Level, double Observed, double Naive, double Model)> levels, int width = 800, int height = 800)
    {
        var plot = new Plot();
        var agree = plot.Add.Line(0, 0, 100, 100);
        agree.Color = Colors.Gray;
        agree.LinePattern = LinePattern.Dashed;
        agree.LegendText = "prediction = observation";
        // Rates arrive as fractions and are drawn as percentages, so 0.62 becomes 62. Both series
        // reuse this array, paired with their predictions by index.
        double[] observed = levels.Select(l => l.Observed * 100).ToArray();
        var naive = plot.Add.ScatterPoints(levels.Select(l => l.Naive * 100).ToArray(), observed);
        naive.Color = Colors.Gray;
        naive.MarkerSize = 7;
        naive.LegendText = "naive player";
        var model = plot.Add.ScatterPoints(levels.Select(l => l.Model * 100).ToArray(), observed);
        model.Color = Colors.SteelBlue;
        model.MarkerSize = 8;
        model.LegendText = "player model";
        plot.Title("Pass rate per level: predicted against observed in the play records");
        plot.XLabel("predicted pass rate (%)");
        plot.YLabel("observed pass rate (%)");
        // The margin of 2 keeps markers at exactly 0 or 100 off the frame.
        plot.Axes.SetLimits(-2, 102, -2, 102);
        plot.ShowLegend(Alignment.UpperLeft);
        // Any extension other than .svg gets PNG data.
        if (path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) plot.SaveSvg(path, width, height);
        else plot.SavePng(path, width, height);
    }
}
