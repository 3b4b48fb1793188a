using System.Globalization;

namespace Beltshot.LevelTool.Playing;

/// <summary>
/// The map from one of the tool's figures for a level (see <see cref="ModelMeasure.FigureNames"/>) to the share of
/// players' attempts that pass it: a logistic curve, pass = 1 / (1 + e^-(A + B × figure)), fitted to play records.
/// </summary>
/// <param name="HeldOutError">The mean absolute error of the pass rates predicted for levels left out of the fit, one at a time.</param>
public sealed record PassFit(string Figure, double A, double B, double HeldOutError, int Levels, int MinAttempts)
{
    /// <summary>Where a level folder keeps its fit, once `calibrate --records` has made one.</summary>
    public const string FitPath = "art/pass-fit.txt";

    public double PassRate(double figure) => 1 / (1 + Math.Exp(-(A + B * figure)));

    /// <summary>
    /// The weighted binomial maximum-likelihood fit of (figure, passes, attempts) per level, by Newton's method;
    /// the error is left out (see <see cref="LeaveOneOut"/>).
    /// </summary>
    public static (double A, double B) Fit(IReadOnlyList<(double X, int Passes, int Attempts)> levels)
    {
        int passes = levels.Sum(l => l.Passes), attempts = levels.Sum(l => l.Attempts);
        double mean = Math.Clamp((passes + 0.5) / (attempts + 1.0), 1e-3, 1 - 1e-3);
        double a = Math.Log(mean / (1 - mean)), b = 0;
        for (int step = 0; step < 100; step++)
        {
            // The gradient and the (negated) Hessian of the log-likelihood; a touch of ridge keeps a flat table solvable.
            double ga = 0, gb = 0, haa = 1e-9, hab = 0, hbb = 1e-9;
            foreach (var (x, k, n) in levels)
            {
                double p = 1 / (1 + Math.Exp(-(a + b * x)));
                double r = k - n * p, w = n * p * (1 - p);
                ga += r;
                gb += r * x;
                haa += w;
                hab += w * x;
                hbb += w * x * x;
            }
            double det = haa * hbb - hab * hab;
            if (det <= 0) break;
            double da = (hbb * ga - hab * gb) / det, db = (haa * gb - hab * ga) / det;
            // Steps are held to a sane size, so that a table the curve cannot fit (all passes) does not run away.
            double size = Math.Max(Math.Abs(da), Math.Abs(db));
            if (size > 5) (da, db) = (da * 5 / size, db * 5 / size);
            a += da;
            b += db;
            if (size < 1e-10) break;
        }
        return (a, b);
    }

    /// <summary>Each level's pass rate predicted by a fit of all the other levels; the mean absolute error against its observed rate.</summary>
    public static double LeaveOneOut(IReadOnlyList<(double X, int Passes, int Attempts)> levels)
    {
        if (levels.Count < 3) return double.NaN;
        double sum = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            var rest = levels.Where((_, j) => j != i).ToList();
            var (a, b) = Fit(rest);
            double predicted = 1 / (1 + Math.Exp(-(a + b * levels[i].X)));
            sum += Math.Abs(predicted - (double)levels[i].Passes / levels[i].Attempts);
        }
        return sum / levels.Count;
    }

    public string Write() => string.Create(CultureInfo.InvariantCulture,
        $"""
        # The map from a level's {Figure} figure to the share of players' attempts that pass it, fitted by
        #   Beltshot.LevelTool calibrate --records FILE...
        # pass = 1 / (1 + e^-(a + b x)); `check` warns on the predicted losses while this file is here.
        figure {Figure}
        logistic {A:R} {B:R}
        held-out-error {HeldOutError:0.0000} levels {Levels} min-attempts {MinAttempts}

        """);

    public static bool TryRead(string text, out PassFit? fit, out string error)
    {
        fit = null;
        error = "";
        string? figure = null;
        double a = double.NaN, b = double.NaN, held = double.NaN;
        int levels = 0, min = 0;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string[] w = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            bool ok = w switch
            {
                ["figure", var f] when ModelMeasure.IsFigure(f) => (figure = f) is not null,
                ["logistic", var x, var y] => Number(x, out a) && Number(y, out b),
                ["held-out-error", var e, "levels", var n, "min-attempts", var m] =>
                    Number(e, out held) && int.TryParse(n, CultureInfo.InvariantCulture, out levels) && int.TryParse(m, CultureInfo.InvariantCulture, out min),
                _ => false,
            };
            if (!ok)
            {
                error = $"\"{line}\" is not one of figure NAME ({string.Join(", ", ModelMeasure.FigureNames)}), logistic A B, held-out-error E levels N min-attempts M";
                return false;
            }
        }
        if (figure is null || double.IsNaN(a) || double.IsNaN(b))
        {
            error = "the fit needs a figure line and a logistic line";
            return false;
        }
        fit = new PassFit(figure, a, b, held, levels, min);
        return true;
    }

    /// <summary>The fit of a level folder (FOLDER/art/pass-fit.txt), or null when it has none; a broken fit file is an error.</summary>
    public static bool TryReadFolder(string folder, out PassFit? fit, out string error)
    {
        fit = null;
        error = "";
        string path = Path.Combine(folder, FitPath);
        if (!File.Exists(path)) return true;
        if (TryRead(File.ReadAllText(path), out fit, out error)) return true;
        error = $"{path}: {error}";
        return false;
    }

    private static bool Number(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
