using System.Globalization;
using Beltshot.LevelTool.Playing;

namespace Beltshot.LevelTool.Commands;

/// <summary>
/// `calibrate [FOLDER] --records FILE... [--seeds N] [--model-seeds N] [--jobs N] [--min-attempts N] [--out FILE]`:
/// measures every level each way the tool knows, fits a logistic map from each figure to the pass rates the records
/// show (over the levels with enough attempts), judges each fit by its error on levels left out of it one at a time,
/// and writes the best to FOLDER/art/pass-fit.txt, which `check` and `stats` then predict players' pass rates with.
/// </summary>
public static class RecordsCalibration
{
    public static int Run(string folder, Arguments a, TextWriter output, TextWriter errors)
    {
        if (!a.TryGetInt("--seeds", 1, 100_000, Beltshot.Game.Bot.DifficultyMeasure.DefaultSeeds, out int seeds, out string error)
            || !a.TryGetInt("--model-seeds", 1, 100_000, ModelMeasure.DefaultSeeds, out int modelSeeds, out error)
            || !a.TryGetInt("--jobs", 1, 256, Environment.ProcessorCount, out int jobs, out error)
            || !a.TryGetInt("--min-attempts", 1, 1_000_000, ObservedPass.DefaultMinAttempts, out int min, out error))
            return Fail(errors, error);
        if (!ObservedPass.TryRead(a.GetAll("--records"), out Dictionary<int, ObservedPass> observed, out int records, out int damaged, out error))
            return Fail(errors, error);
        if (!LevelFiles.TryExpand([folder], out List<LevelFile> files, out _, out error)) return Fail(errors, error);
        files = files.Where(f => observed.TryGetValue(f.Level, out ObservedPass? o) && o.Attempts >= min).ToList();
        if (files.Count < 3) return Fail(errors, $"only {files.Count} levels have {min} attempts or more in the records; a fit needs 3 at least");
        var clock = System.Diagnostics.Stopwatch.StartNew();

        LevelFigures[] figures = ModelMeasure.MeasureFiles(files, seeds, modelSeeds, jobs);
        PassFit? best = null;
        output.WriteLine($"| figure | a | b | held-out error | {files.Count} levels, {records} records{(damaged > 0 ? $", {damaged} damaged lines dropped" : "")} |");
        output.WriteLine("|---|---:|---:|---:|---|");
        foreach (string name in ModelMeasure.FigureNames)
        {
            PassFit fit = FitOf(name, figures, observed, min);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {fit.A:0.000} | {fit.B:0.000} | {fit.HeldOutError:0.000} | |"));
            if (best is null || fit.HeldOutError < best.HeldOutError) best = fit;
        }
        string path = a.Get("--out") ?? Path.Combine(folder, PassFit.FitPath);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, best!.Write());
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"calibrate: the {best.Figure} fit predicts a left-out level's pass rate within {best.HeldOutError:0.000} on average; written to {path}, {clock.Elapsed.TotalSeconds:0.0} s"));
        return 0;
    }

    /// <summary>The logistic fit of one figure against the observed pass rates, with its leave-one-out error.</summary>
    public static PassFit FitOf(string figure, IReadOnlyList<LevelFigures> figures, IReadOnlyDictionary<int, ObservedPass> observed, int minAttempts)
    {
        var table = figures.Select(f => (f.Figure(figure), observed[f.Level].Passes, observed[f.Level].Attempts)).ToList();
        var (a, b) = PassFit.Fit(table);
        return new PassFit(figure, a, b, PassFit.LeaveOneOut(table), table.Count, minAttempts);
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"calibrate: {message}");
        return 2;
    }
}
