/*
 * Prints a Markdown table of level measurements, and runs in one of two modes that Run picks by
 * `--remix`. With a range, it measures the made levels with the naive player, lets the bot play
 * each one and compares the losses with the curve. Without one, it takes the folder's own level
 * files through VerifyCommand.PlayAll and ModelMeasure, then adds the rank correlations of
 * CurveFollowing and, when `--records` is given, the table of RecordsTable. Both modes leave their
 * results in `measured`, which Run draws last if `--plot` asks for it. Rows are paired by index
 * across several arrays, so the order of the levels must stay the same from measuring to printing.
 */
using System.Diagnostics;
using System.Globalization;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Building;
using Beltshot.LevelTool.Playing;

namespace Beltshot.LevelTool.Commands;

/// <summary>
/// `stats [FOLDER] [--jobs N] [--seeds N] [--plot FILE.png|.svg] [--remix FROM-TO[/STEP]]`: a table of the levels for a
/// look at the curve: size, colours, cubes, shooters, queue columns; the naive player's share of losses over many
/// seeds with its 95% interval and the target band; the bot's game (its margin: the fewest waiting slots left free,
/// taps, seconds). Names come from the level list art/levels.txt in the folder, the band from art/curve.txt.
/// `--remix` measures the remixed levels the game makes past the shipped ones instead (every STEP-th of them), lets
/// the bot play each, and times how long making one takes.
/// </summary>
public static class StatsCommand
{
    /// <summary>
    /// Relative to the level folder, not to the working directory: Run joins it to the folder
    /// before reading the names.
    /// </summary>
    public const string ManifestPath = "art/levels.txt";

    /// <summary>
    /// Returns 2 when an option or an input file is refused and 0 otherwise. Levels outside their
    /// band or lost by the bot only show in the table and do not change the exit code.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        Arguments a = Arguments.Parse(args, "--jobs", "--seeds", "--plot", "--remix", "--model-seeds", "--records");
        if (a.Error is not null) return Fail(errors, a.Error);
        if (a.Words.Count > 1) return Fail(errors, "stats takes one folder");
        string folder = a.Words.Count == 1 ? a.Words[0] : "levels";
        if (!Directory.Exists(folder)) return Fail(errors, $"{folder}: no such folder");
        if (!a.TryGetInt("--jobs", 1, 256, Environment.ProcessorCount, out int jobs, out string error)) return Fail(errors, error);
        if (!a.TryGetInt("--seeds", 1, 100_000, DifficultyMeasure.DefaultSeeds, out int seeds, out error)) return Fail(errors, error);
        if (!a.TryGetInt("--model-seeds", 1, 100_000, ModelMeasure.DefaultSeeds, out int modelSeeds, out error)) return Fail(errors, error);
        // `--records` may be given several times; the attempts of all its files are read together
        // into one entry per level.
        List<string> recordFiles = a.GetAll("--records");
        Dictionary<int, ObservedPass> observed = [];
        int records = 0, damaged = 0;
        // The file count is tested first, so without `--records` nothing is read and the empty
        // dictionary and zero counts set above stand.
        if (recordFiles.Count > 0 && !ObservedPass.TryRead(recordFiles, out observed, out records, out damaged, out error)) return Fail(errors, error);
        if (!PassFit.TryReadFolder(folder, out PassFit? fit, out error)) return Fail(errors, error);
        // The read can succeed and still leave the curve null. The run then goes on without bands,
        // which is why each later use of the curve tests for null.
        if (!NaiveMeasure.TryReadCurve(Path.Combine(folder, NaiveMeasure.CurvePath), out DifficultyCurve? curve, out error)) return Fail(errors, error);
        if (!LevelFiles.TryExpand([folder], out List<LevelFile> files, out _, out error)) return Fail(errors, error);
        if (files.Count == 0) return Fail(errors, "no level files found");
        // Started only after the common inputs are accepted, so the seconds reported cover
        // measuring and playing, not reading the options.
        var clock = Stopwatch.StartNew();

        LevelDifficulty[] measured;
        if (a.Get("--remix") is { } range)
        {
            // Once this passes, `to` is at least `from` and `step` at least 1, so the list built
            // below holds at least one level and its loop moves forward.
            if (!TryRange(range, out int from, out int to, out int step)) return Fail(errors, $"--remix takes FROM-TO level numbers (FROM-TO/STEP for every STEP-th), not '{range}'");
            var levels = new List<int>();
            for (int n = from; n <= to; n += step) levels.Add(n);
            // `texts` holds the JSON of the levels by number, and a level missing from it is one
            // that could not be made. The table loop pairs measured[i] with plays[i], so both have
            // to follow the order of `levels`.
            measured = NaiveMeasure.MeasureRemixes(folder, levels, seeds, jobs, out Dictionary<int, string> texts, out double[] makeMs);
            var plays = new PlayResult?[levels.Count];
            // Each task writes only its own slot of `plays` and the tasks only look up `texts`, so
            // no lock is needed. A level without text gets null, which the table shows as "not
            // made".
            Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
                plays[i] = texts.TryGetValue(levels[i], out string? json) ? BotPlaythrough.Play(json, levels[i]) : null);
            output.WriteLine("| level | naive losses | 95% interval | band | in band | bot | margin |");
            output.WriteLine("|---:|---:|---|---|---|---|---:|");
            int inside = 0, botWins = 0;
            var insideByKind = new Dictionary<LevelKind, (int Inside, int All)>();
            for (int i = 0; i < measured.Length; i++)
            {
                LevelDifficulty m = measured[i];
                PlayResult? play = plays[i];
                string band = curve is null ? "" : Band(curve.BandOf(m.Level));
                // A level that was not made is never counted as inside. Without a curve there is
                // no band to miss, so each level that was made counts.
                bool ok = play is not null && (curve is null || curve.BandOf(m.Level).Contains(m.LossShare));
                if (ok) inside++;
                if (play?.Passed == true) botWins++;
                // Without a curve all levels fall under Plain, so the summary by kind has a single
                // group.
                LevelKind kind = curve?.KindOf(m.Level) ?? LevelKind.Plain;
                // The first level of a kind finds no entry and starts from the default (0, 0); one
                // inside its band then stores (1, 1), one outside (0, 1).
                var (kIn, kAll) = insideByKind.GetValueOrDefault(kind);
                insideByKind[kind] = (kIn + (ok ? 1 : 0), kAll + 1);
                string bot = play is null ? "not made" : play.Passed ? "won" : play.Won ? "won with errors" : "lost";
                // MostSlotsHeld is the peak of the whole game, so this is the tightest moment:
                // with 5 slots and at most 3 held, it reads "2 of 5 free".
                string margin = play is null ? "" : $"{play.Slots - play.MostSlotsHeld} of {play.Slots} free";
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {m.Level} | {m.LossShare:P0} | {m.Interval.Low:P0} to {m.Interval.High:P0} | {band} | {(ok ? "yes" : "NO")} | {bot} | {margin} |"));
            }
            var kinds = new List<string>();
            // Walking the enum rather than the dictionary gives the kinds a fixed order; kinds
            // without a level in the range are left out.
            foreach (LevelKind kind in Enum.GetValues<LevelKind>())
                if (insideByKind.TryGetValue(kind, out var k)) kinds.Add($"{kind.ToString().ToLowerInvariant()} {k.Inside} of {k.All}");
            // Sorted in a copy, leaving `makeMs` as it was returned. The median is the element at
            // half the length, so an even count takes the upper of the two middle times: of 4,
            // index 2, the third smallest.
            double[] sorted = (double[])makeMs.Clone();
            Array.Sort(sorted);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats: {measured.Length} remixed levels, {inside} inside their band ({string.Join(", ", kinds)}), {botWins} won by the bot, {seeds} naive games each, {clock.Elapsed.TotalSeconds:0.0} s"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats: making a remix took {sorted[sorted.Length / 2]:0.0} ms (median), {sorted[^1]:0.0} ms at most"));
        }
        else
        {
            Dictionary<int, string> names = Manifest.ReadNames(Path.Combine(folder, ManifestPath));
            LevelOutcome[] outcomes = VerifyCommand.PlayAll(files, jobs);
            // Only files that were played can be measured. `figures` therefore has no entry for an
            // invalid file and is shorter than `files` when there are any.
            var playable = new List<LevelFile>();
            for (int i = 0; i < files.Count; i++)
                if (outcomes[i].Play is not null) playable.Add(files[i]);
            LevelFigures[] figures = ModelMeasure.MeasureFiles(playable, seeds, modelSeeds, jobs);
            // The number of skill columns follows MeasuredSkills. The heading, the separator row
            // and the cells of an invalid level below are built from the same list, so a skill
            // added there widens all of them together.
            string skillHeads = string.Concat(HumanLimits.MeasuredSkills.Select(k => string.Create(CultureInfo.InvariantCulture, $" model {k:0.0#} |")));
            output.WriteLine($"| level | name | size | colours | cubes | shooters | columns | naive losses | 95% interval | band |{skillHeads} best {ModelMeasure.BestPercent}% | bot | margin | taps | seconds |");
            output.WriteLine("|---:|---|---:|---:|---:|---:|---:|---:|---|---|" + string.Concat(HumanLimits.MeasuredSkills.Select(_ => "---:|")) + "---:|---|---:|---:|---:|");
            int passed = 0, inside = 0, p = 0;
            var plotted = new List<LevelDifficulty>();
            var measuredFigures = new List<LevelFigures>();
            for (int i = 0; i < files.Count; i++)
            {
                var r = outcomes[i].Report;
                var play = outcomes[i].Play;
                // `p` is the index into `figures` and moves on only for a played file. With files
                // A, B (invalid) and C, A takes figures[0], B takes null and C takes figures[1].
                // Stepping it for each file would give C the wrong figures or run past the end.
                LevelFigures? f = play is null ? null : figures[p++];
                LevelDifficulty? m = f?.Naive;
                if (f is not null)
                {
                    plotted.Add(f.Naive);
                    measuredFigures.Add(f);
                }
                // A file whose name gives no level number is shown by its file name instead.
                string level = LevelFiles.NumberOf(files[i].Path)?.ToString(CultureInfo.InvariantCulture) ?? Path.GetFileName(files[i].Path);
                string name = names.GetValueOrDefault(files[i].Level, "");
                string bot = play is null ? "invalid" : play.Passed ? "won" : play.Won ? "won with errors" : "lost";
                if (outcomes[i].Passed) passed++;
                string band = "";
                if (curve is not null && m is not null)
                {
                    // An invalid level never gets here, having no losses to compare, so it is
                    // missing from the `inside` count though `files.Count` in the summary includes
                    // it.
                    DifficultyBand b = curve.BandOf(m.Level);
                    bool ok = b.Contains(m.LossShare);
                    if (ok) inside++;
                    band = Band(b) + (ok ? "" : " OUTSIDE");
                }
                // An invalid level gets one empty cell for each skill and one more for the
                // best-percent column, so that the columns after them stay in line.
                string model = f is null ? string.Concat(HumanLimits.MeasuredSkills.Select(_ => " |")) + " |"
                    : string.Concat(f.Skills.Select(k => string.Create(CultureInfo.InvariantCulture, $" {k.LossShare:P0} |"))) + string.Create(CultureInfo.InvariantCulture, $" {f.BestK:0.00} |");
                string margin = play is null ? "" : $"{play.Slots - play.MostSlotsHeld} of {play.Slots} free";
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {level} | {name} | {r.Width}x{r.Height} | {r.Colors} | {r.Cubes} | {r.Shooters} | {r.ColumnLimit} | {m?.LossShare:P0} | {m?.Interval.Low:P0} to {m?.Interval.High:P0} | {band} |{model} {bot} | {margin} | {play?.Clicks} | {play?.GameSeconds:0} |"));
            }
            // For the plot only: invalid files have no point on it.
            measured = plotted.ToArray();
            string bands = curve is null ? "" : $", {inside} inside their band";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats: {files.Count} levels, {passed} won by the bot{bands}, {seeds} naive games each, {modelSeeds} model games each per skill and for best {ModelMeasure.BestPercent}%"));
            if (curve is not null) CurveFollowing(measuredFigures, curve, output);
            if (recordFiles.Count > 0)
                RecordsTable(measuredFigures, observed, fit, records, damaged, a.Get("--plot"), output);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stats: {clock.Elapsed.TotalSeconds:0.0} s with {jobs} jobs"));
        }

        if (a.Get("--plot") is { } plotPath)
        {
            CurvePlot.Save(plotPath, measured, curve);
            output.WriteLine($"stats: the curve is drawn in {plotPath}");
        }
        return 0;
    }

    /// <summary>How closely each figure orders the levels like the curve's band centres: Spearman's rank correlation.</summary>
    private static void CurveFollowing(IReadOnlyList<LevelFigures> figures, DifficultyCurve curve, TextWriter output)
    {
        // With fewer than three levels a rank order says next to nothing, so no line is printed at
        // all.
        if (figures.Count < 3) return;
        double[] centres = figures.Select(f => curve.BandOf(f.Level).Middle).ToArray();
        var rhos = new List<(string Name, double Rho)>();
        foreach (string name in ModelMeasure.FigureNames)
            rhos.Add((name, Agreement.Spearman(figures.Select(f => f.Figure(name)).ToArray(), centres)));
        // A figure whose correlation is undefined (NaN) cannot win. If none is left,
        // FirstOrDefault yields a tuple with a null name, printed as "none". The sort is stable,
        // so on a tie the figure listed first in FigureNames is named.
        var best = rhos.Where(r => !double.IsNaN(r.Rho)).OrderByDescending(r => r.Rho).FirstOrDefault();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stats: rank correlation with the band centres over {figures.Count} levels (5% critical value {Agreement.SpearmanCritical(figures.Count):0.00}): {string.Join(", ", rhos.Select(r => $"{r.Name} {r.Rho:0.00}"))}; closest to the curve: {best.Name ?? "none"}"));
    }

    /// <summary>
    /// The records beside the predictions: each level's observed pass rate with its interval, what the naive player
    /// and the model predict, and how well each prediction fits over the levels with enough attempts.
    /// </summary>
    private static void RecordsTable(IReadOnlyList<LevelFigures> figures, Dictionary<int, ObservedPass> observed, PassFit? fit,
        int records, int damaged, string? plotPath, TextWriter output)
    {
        // Without a fit, the skill in the middle of MeasuredSkills stands for the players: of 5
        // skills, index 2.
        string modelFigure = fit?.Figure ?? ModelMeasure.SkillFigure(HumanLimits.MeasuredSkills[HumanLimits.MeasuredSkills.Length / 2]);
        string how = fit is null ? $"1 - {modelFigure} losses, no fit yet" : $"fit of {fit.Figure}";
        output.WriteLine();
        output.WriteLine($"| level | attempts | observed pass | 95% interval | naive predicts | model predicts ({how}) |");
        output.WriteLine("|---:|---:|---:|---|---:|---:|");
        var rows = new List<(int Level, double Observed, double Naive, double Model, int Attempts)>();
        foreach (LevelFigures f in figures)
        {
            // A level nobody tried keeps its row: it gets a record of zero attempts, and its rate
            // and interval are left blank below.
            ObservedPass seen = observed.GetValueOrDefault(f.Level) ?? new ObservedPass(f.Level, 0, 0);
            double naive = 1 - f.Naive.LossShare;
            // Losses turn into passes here. With a fit, its own figure goes through PassRate;
            // without one, the prediction is simply one minus the losses, so 0.3 losses predict a
            // pass rate of 0.7.
            double model = fit?.PassRate(f.Figure(fit.Figure)) ?? 1 - f.Figure(modelFigure);
            rows.Add((f.Level, seen.Rate, naive, model, seen.Attempts));
            string rate = seen.Attempts == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{seen.Rate:P0}");
            string interval = seen.Attempts == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{seen.Interval.Low:P0} to {seen.Interval.High:P0}");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {f.Level} | {seen.Attempts} | {rate} | {interval} | {naive:P0} | {model:P0} |"));
        }
        int min = ObservedPass.DefaultMinAttempts;
        // Levels with too few attempts appear in the table but are kept out of the errors, the
        // correlations and the plot, where chance would drown the prediction.
        var counted = rows.Where(r => r.Attempts >= min).ToList();
        double[] obs = counted.Select(r => r.Observed).ToArray();
        // The ± is the half-width of a 95% interval at a pass rate of one half, where it is
        // widest: 1.96 × 0.5 / √n. For 100 attempts that is 0.98 / 10, shown as 0.10.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stats: {records} records{(damaged > 0 ? $" ({damaged} damaged lines dropped)" : "")}; {counted.Count} of {rows.Count} levels have at least {min} attempts (a pass rate then within about ±{0.98 / Math.Sqrt(min):0.00}), and only they count below"));
        double critical = Agreement.SpearmanCritical(counted.Count);
        // The two predictions differ only in the field picked from a row, so both run through the
        // same lines and are compared alike.
        foreach ((string name, Func<(int, double, double Naive, double Model, int), double> pick) in new (string, Func<(int, double, double Naive, double Model, int), double>)[] { ("naive", r => r.Naive), ("model", r => r.Model) })
        {
            // Taken from `counted` in the same order as `obs`, since the two arrays are matched by
            // index.
            double[] pred = counted.Select(pick).ToArray();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats: {name} prediction: mean absolute error {Agreement.MeanAbsoluteError(pred, obs):0.000}, Spearman {Shown(Agreement.Spearman(pred, obs))} ({(counted.Count < 10 ? "too few levels to mean much: 10 at least" : $"meaningful above {critical:0.00} with {counted.Count} levels")})"));
        }
        if (plotPath is null) return;
        // "-records" goes before the extension: out/curve.svg gives out/curve-records.svg. Run
        // saves the curve to the plain path afterwards and would overwrite this picture if the
        // names were the same.
        string path = Path.ChangeExtension(plotPath, null) + "-records" + Path.GetExtension(plotPath);
        PredictionPlot.Save(path, counted.Select(r => (r.Level, r.Observed, r.Naive, r.Model)).ToList());
        output.WriteLine($"stats: predicted against observed is drawn in {path}");
    }

    /// <summary>
    /// Spearman's correlation can be undefined, and NaN is then written as "n/a".
    /// </summary>
    private static string Shown(double value) => double.IsNaN(value) ? "n/a" : value.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Band(DifficultyBand b) =>
        string.Create(CultureInfo.InvariantCulture, $"{b.Kind.ToString().ToLowerInvariant()} {b.Low:P0} to {b.High:P0}");

    /// <summary>FROM, FROM-TO or FROM-TO/STEP.</summary>
    internal static bool TryRange(string text, out int from, out int to, out int step)
    {
        // Defaults for the short forms: without a slash each level of the range is taken.
        to = 0;
        step = 1;
        string[] stepped = text.Split('/', 2);
        // NumberStyles.None lets through digits only, so signs and spaces are refused. The split
        // gives at most two pieces, so a second slash stays in the step and fails the parse.
        if (stepped.Length == 2 && (!int.TryParse(stepped[1], NumberStyles.None, CultureInfo.InvariantCulture, out step) || step < 1)) { from = 0; return false; }
        string[] parts = stepped[0].Split('-', 2);
        // "41-60/5" gives from 41, to 60, step 5, hence levels 41, 46, 51 and 56. A lone "50" sets
        // `to` to 50 inside the condition, while "50-" and "60-41" are refused.
        return int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out from) && from >= 1
            && (parts.Length == 1 ? (to = from) > 0 : int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out to))
            && to >= from;
    }

    /// <summary>
    /// Exit code 2 marks a refused command; the message goes to the error writer, so it never mixes
    /// with the table.
    /// </summary>
    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"stats: {message}");
        return 2;
    }
}
