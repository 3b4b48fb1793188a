/*
 * Shows how hard the levels of one folder are, as a Markdown table with a summary line. Run
 * refuses bad arguments and a broken curve before any game starts, then takes one of two paths.
 * With --remix it measures generated levels by number; otherwise the bot plays the files through
 * VerifyCommand.PlayAll, and the naive player is measured on those that could be played. Both
 * paths leave their measurements in one array, which the optional plot draws at the end. The exit
 * code is 0 once the table is out, even when levels were lost or lie outside their band.
 */
using System.Diagnostics;
using System.Globalization;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Building;
using Beltshot.LevelTool.Playing;

namespace Beltshot.LevelTool.Commands;

/// <summary>
/// `stats [FOLDER] [--jobs N] [--seeds N] [--plot FILE.png|.svg] [--remix FROM-TO]`: a table of the levels for a
/// look at the curve: size, colours, cubes, shooters, queue columns; the naive player's share of losses over many
/// seeds with its 95% interval and the target band; the bot's game (its margin: the fewest waiting slots left free,
/// taps, seconds). Names come from the level list art/levels.txt in the folder, the band from art/curve.txt.
/// `--remix` measures the remixed levels the game makes past the shipped ones instead.
/// </summary>
public static class StatsCommand
{
    public const string ManifestPath = "art/levels.txt";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        Arguments a = Arguments.Parse(args, "--jobs", "--seeds", "--plot", "--remix");
        if (a.Error is not null) return Fail(errors, a.Error);
        if (a.Words.Count > 1) return Fail(errors, "stats takes one folder");
        string folder = a.Words.Count == 1 ? a.Words[0] : "levels";
        if (!Directory.Exists(folder)) return Fail(errors, $"{folder}: no such folder");
        if (!a.TryGetInt("--jobs", 1, 256, Environment.ProcessorCount, out int jobs, out string error)) return Fail(errors, error);
        if (!a.TryGetInt("--seeds", 1, 100_000, DifficultyMeasure.DefaultSeeds, out int seeds, out error)) return Fail(errors, error);
        // A missing curve file passes this test and leaves curve null; a file that does not parse
        // ends the run. Hence the null checks on curve further down.
        if (!NaiveMeasure.TryReadCurve(Path.Combine(folder, NaiveMeasure.CurvePath), out DifficultyCurve? curve, out error)) return Fail(errors, error);
        // The order found here, numbered files first and then the rest by name, becomes the row
        // order of the file table. Number gaps are discarded.
        if (!LevelFiles.TryExpand([folder], out List<LevelFile> files, out _, out error)) return Fail(errors, error);
        if (files.Count == 0) return Fail(errors, "no level files found");
        var clock = Stopwatch.StartNew();

        LevelDifficulty[] measured;
        if (a.Get("--remix") is { } range)
        {
            if (!TryRange(range, out int from, out int to)) return Fail(errors, $"--remix takes FROM-TO level numbers, not '{range}'");
            var levels = new List<int>();
            for (int n = from; n <= to; n++) levels.Add(n);
            measured = NaiveMeasure.MeasureRemixes(folder, levels, seeds, jobs);
            output.WriteLine("| level | naive losses | 95% interval | band | in band |");
            output.WriteLine("|---:|---:|---|---|---|");
            int inside = 0;
            foreach (LevelDifficulty m in measured)
            {
                string band = curve is null ? "" : Band(curve.BandOf(m.Level));
                bool ok = curve is null || curve.BandOf(m.Level).Contains(m.LossShare);
                if (ok) inside++;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {m.Level} | {m.LossShare:P0} | {m.Interval.Low:P0} to {m.Interval.High:P0} | {band} | {(ok ? "yes" : "NO")} |"));
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats: {measured.Length} remixed levels, {inside} inside their band, {seeds} naive games each, {clock.Elapsed.TotalSeconds:0.0} s"));
        }
        else
        {
            Dictionary<int, string> names = Manifest.ReadNames(Path.Combine(folder, ManifestPath));
            LevelOutcome[] outcomes = VerifyCommand.PlayAll(files, jobs);
            var playable = new List<LevelFile>();
            // Files that failed their check have no game and are left out, so naive holds results
            // for the played files alone and its indexes differ from those of files.
            for (int i = 0; i < files.Count; i++)
                if (outcomes[i].Play is not null) playable.Add(files[i]);
            LevelDifficulty[] naive = NaiveMeasure.MeasureFiles(playable, seeds, jobs);
            output.WriteLine("| level | name | size | colours | cubes | shooters | columns | naive losses | 95% interval | band | bot | margin | taps | seconds |");
            output.WriteLine("|---:|---|---:|---:|---:|---:|---:|---:|---|---|---|---:|---:|---:|");
            int passed = 0, inside = 0, p = 0;
            var plotted = new List<LevelDifficulty>();
            for (int i = 0; i < files.Count; i++)
            {
                var r = outcomes[i].Report;
                var play = outcomes[i].Play;
                // p moves on only at a played file, which keeps the two lists in step: if the
                // second of three files is invalid, the first takes naive[0] and the third
                // naive[1].
                LevelDifficulty? m = play is null ? null : naive[p++];
                if (m is not null) plotted.Add(m);
                // LevelFile.Level is 1 for a name that is not a number, so the name is parsed
                // again here: intro.json is listed as intro.json, not as level 1.
                string level = LevelFiles.NumberOf(files[i].Path)?.ToString(CultureInfo.InvariantCulture) ?? Path.GetFileName(files[i].Path);
                string name = names.GetValueOrDefault(files[i].Level, "");
                // Passed has to be asked before Won, since it also demands that no error was
                // logged. A game won with errors gets its own word and is not counted in passed.
                string bot = play is null ? "invalid" : play.Passed ? "won" : play.Won ? "won with errors" : "lost";
                if (outcomes[i].Passed) passed++;
                string band = "";
                if (curve is not null && m is not null)
                {
                    DifficultyBand b = curve.BandOf(m.Level);
                    bool ok = b.Contains(m.LossShare);
                    if (ok) inside++;
                    band = Band(b) + (ok ? "" : " OUTSIDE");
                }
                // Counted at the tightest moment of the bot's game: 4 of 5 slots held at the peak
                // gives "1 of 5 free".
                string margin = play is null ? "" : $"{play.Slots - play.MostSlotsHeld} of {play.Slots} free";
                // Null values format as empty text, so the row of an unplayed file keeps its
                // number of columns.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {level} | {name} | {r.Width}x{r.Height} | {r.Colors} | {r.Cubes} | {r.Shooters} | {r.ColumnLimit} | {m?.LossShare:P0} | {m?.Interval.Low:P0} to {m?.Interval.High:P0} | {band} | {bot} | {margin} | {play?.Clicks} | {play?.GameSeconds:0} |"));
            }
            measured = plotted.ToArray();
            string bands = curve is null ? "" : $", {inside} inside their band";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats: {files.Count} levels, {passed} won by the bot{bands}, {seeds} naive games each, {clock.Elapsed.TotalSeconds:0.0} s"));
        }

        if (a.Get("--plot") is { } plotPath)
        {
            CurvePlot.Save(plotPath, measured, curve);
            output.WriteLine($"stats: the curve is drawn in {plotPath}");
        }
        return 0;
    }

    private static string Band(DifficultyBand b) =>
        string.Create(CultureInfo.InvariantCulture, $"{b.Kind.ToString().ToLowerInvariant()} {b.Low:P0} to {b.High:P0}");

    /// <summary>
    /// Reads "30-40", or "30" alone as 30 to 30. NumberStyles.None refuses signs and spaces, and
    /// the split stops at two parts, so "3-4-5" fails on "4-5"; "0-3" and "9-4" fail the range
    /// tests. The early to = 0 is needed because a failed first parse skips the rest, and the
    /// assignment inside the condition sets to for a single number.
    /// </summary>
    private static bool TryRange(string text, out int from, out int to)
    {
        to = 0;
        string[] parts = text.Split('-', 2);
        return int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out from) && from >= 1
            && (parts.Length == 1 ? (to = from) > 0 : int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out to))
            && to >= from;
    }

    /// <summary>
    /// Returns the exit code for refused input, so that a caller can report and leave in one
    /// statement.
    /// </summary>
    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"stats: {message}");
        return 2;
    }
}
