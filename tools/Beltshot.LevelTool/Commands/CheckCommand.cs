using System.Globalization;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Checking;
using Beltshot.LevelTool.Playing;

namespace Beltshot.LevelTool.Commands;

/// <summary>
/// `check FILE|FOLDER... [--curve FILE] [--seeds N] [--jobs N]`: every finding, one line each; exit code 1 when
/// there is any error. With a target curve (--curve, or art/curve.txt in a folder given) the naive player plays
/// every sound file, and a level whose share of losses lies outside its band is warned about.
/// </summary>
public static class CheckCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        Arguments a = Arguments.Parse(args, "--curve", "--seeds", "--jobs", "--fit");
        if (a.Error is not null) return Fail(errors, a.Error);
        if (a.Words.Count == 0) return Fail(errors, "check takes level files or folders");
        if (!a.TryGetInt("--jobs", 1, 256, Environment.ProcessorCount, out int jobs, out string error)) return Fail(errors, error);
        if (!a.TryGetInt("--seeds", 1, 100_000, DifficultyMeasure.DefaultSeeds, out int seeds, out error)) return Fail(errors, error);
        string? curvePath = a.Get("--curve");
        if (curvePath is not null && !File.Exists(curvePath)) return Fail(errors, $"{curvePath}: no such curve file");
        curvePath ??= a.Words.Select(w => Path.Combine(w, NaiveMeasure.CurvePath)).FirstOrDefault(File.Exists);
        if (!NaiveMeasure.TryReadCurve(curvePath, out DifficultyCurve? curve, out error)) return Fail(errors, error);
        if (!TryFindFit(a, out PassFit? fit, out error)) return Fail(errors, error);
        if (!LevelFiles.TryExpand(a.Words, out List<LevelFile> files, out List<string> gaps, out error)) return Fail(errors, error);
        if (files.Count == 0) return Fail(errors, "no level files found");

        int errorCount = gaps.Count, warningCount = 0;
        foreach (string gap in gaps) output.WriteLine($"error: {gap}");
        var reports = files.Select(f => Read(f.Path)).ToList();
        Dictionary<LevelFile, string> offBand = curve is null ? [] : OffBand(files, reports, curve, fit, seeds, jobs);
        for (int i = 0; i < files.Count; i++)
        {
            LevelFile file = files[i];
            LevelReport report = reports[i];
            if (offBand.TryGetValue(file, out string? warning)) report.Warning(warning);
            if (report.Findings.Count == 0)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{file.Path}: ok ({report.Width} x {report.Height}, {report.Colors} colours, {report.Cubes} cubes, {report.Shooters} shooters)"));
            foreach (Finding finding in report.Findings)
            {
                output.WriteLine($"{file.Path}: {finding}");
                if (finding.Severity == Severity.Error) errorCount++;
                else warningCount++;
            }
        }
        output.WriteLine($"check: {files.Count} files, {errorCount} errors, {warningCount} warnings");
        return errorCount == 0 ? 0 : 1;
    }

    /// <summary>
    /// The band warning of every sound file whose naive losses lie outside its band; with a fit from play records,
    /// whose predicted share of players' attempts lost does.
    /// </summary>
    private static Dictionary<LevelFile, string> OffBand(List<LevelFile> files, List<LevelReport> reports, DifficultyCurve curve, PassFit? fit, int seeds, int jobs)
    {
        var sound = new List<LevelFile>();
        for (int i = 0; i < files.Count; i++)
            if (!reports[i].HasErrors) sound.Add(files[i]);
        var warnings = new Dictionary<LevelFile, string>();
        if (fit is not null)
        {
            double[] figures = ModelMeasure.MeasureFigure(sound, fit.Figure, seeds, seeds, jobs);
            for (int i = 0; i < sound.Count; i++)
            {
                DifficultyBand band = curve.BandOf(sound[i].Level);
                double losses = 1 - fit.PassRate(figures[i]);
                if (!band.Contains(losses))
                    warnings[sound[i]] = string.Create(CultureInfo.InvariantCulture,
                        $"predicted players' losses {losses:P0} (the records' fit of {fit.Figure}, within {fit.HeldOutError:0.00} on levels left out) lie outside the band {band.Low:P0} to {band.High:P0} of a {band.Kind.ToString().ToLowerInvariant()} level");
            }
            return warnings;
        }
        LevelDifficulty[] measured = NaiveMeasure.MeasureFiles(sound, seeds, jobs);
        for (int i = 0; i < sound.Count; i++)
            if (NaiveMeasure.BandWarning(measured[i], curve.BandOf(sound[i].Level)) is { } warning) warnings[sound[i]] = warning;
        return warnings;
    }

    /// <summary>The fit from play records: --fit FILE, or art/pass-fit.txt in a folder given; none when there is neither.</summary>
    private static bool TryFindFit(Arguments a, out PassFit? fit, out string error)
    {
        fit = null;
        error = "";
        if (a.Get("--fit") is { } path)
        {
            if (!File.Exists(path))
            {
                error = $"{path}: no such fit file";
                return false;
            }
            if (PassFit.TryRead(File.ReadAllText(path), out fit, out error)) return true;
            error = $"{path}: {error}";
            return false;
        }
        foreach (string word in a.Words)
        {
            if (!Directory.Exists(word)) continue;
            if (!PassFit.TryReadFolder(word, out fit, out error)) return false;
            if (fit is not null) return true;
        }
        return true;
    }

    /// <summary>Checks one file; a file that cannot be read is an error of its own.</summary>
    public static LevelReport Read(string path)
    {
        try
        {
            return LevelChecker.Check(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var report = new LevelReport();
            report.Findings.Add(new Finding(Severity.Error, $"cannot be read ({e.Message})"));
            return report;
        }
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"check: {message}");
        return 2;
    }
}
