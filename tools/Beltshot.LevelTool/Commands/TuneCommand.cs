/*
 * Moves levels into their difficulty band by trying other build settings. For each level of the
 * list, Run measures the present settings with Try and leaves the level alone if the bot wins
 * inside the band. Otherwise it walks the settings from Candidates, nearest in Hardness first, and
 * keeps the best trial the bot won. A changed level is written to disk at once, first its JSON and
 * then its line in the list through Rewrite, before the next level starts.
 */
using System.Globalization;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Building;
using Beltshot.LevelTool.Playing;

namespace Beltshot.LevelTool.Commands;

/// <summary>
/// `tune --manifest LIST [--only N] [--seeds N] [--jobs N]`: for every level of the list whose naive losses lie
/// outside its band on the curve beside the list (curve.txt), tries other board sizes, queue columns and shuffles,
/// harder or easier as the level needs, until the naive player's losses lie well inside the band and the bot still
/// wins; then writes the level file and the new settings into the list.
/// </summary>
public static class TuneCommand
{
    /// <summary>
    /// These three lists span 5 × 4 × 3 = 60 combinations; Candidates keeps those on the wanted
    /// side of the present hardness.
    /// </summary>
    private static readonly double[] sizes = [1, 1.25, 1.5, 1.75, 2];
    private static readonly int[] columns = [2, 3, 4, 5];
    private static readonly double[] shuffles = [0.3, 0.7, 1];

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        Arguments a = Arguments.Parse(args, "--manifest", "--only", "--seeds", "--jobs");
        if (a.Error is not null) return Fail(errors, a.Error);
        if (a.Get("--manifest") is not { } manifestPath || !File.Exists(manifestPath)) return Fail(errors, "tune needs --manifest LIST, an existing level list");
        // The default 0 lies outside the accepted range, so it can only mean that the option was
        // not given and all levels are to be tuned.
        if (!a.TryGetInt("--only", 1, int.MaxValue, 0, out int only, out string error)) return Fail(errors, error);
        if (!a.TryGetInt("--seeds", 1, 100_000, DifficultyMeasure.DefaultSeeds, out int seeds, out error)) return Fail(errors, error);
        if (!a.TryGetInt("--jobs", 1, 256, Environment.ProcessorCount, out int jobs, out error)) return Fail(errors, error);
        // Made absolute first: for a bare file name GetDirectoryName would return an empty string.
        string folder = Path.GetDirectoryName(Path.GetFullPath(manifestPath))!;
        string text = File.ReadAllText(manifestPath);
        if (!Manifest.TryRead(text, folder, out List<ManifestEntry> entries, out error)) return Fail(errors, $"{manifestPath}: {error}");
        if (!NaiveMeasure.TryReadCurve(Path.Combine(folder, "curve.txt"), out DifficultyCurve? curve, out error)) return Fail(errors, error);
        if (curve is null) return Fail(errors, $"there is no curve.txt beside {manifestPath}");
        // Level files go one folder above the list: for levels/art/levels.txt, level 7 is written
        // to levels/7.json.
        string outFolder = Path.GetDirectoryName(folder) ?? ".";

        int changed = 0;
        foreach (ManifestEntry entry in entries)
        {
            if (only > 0 && entry.Level != only) continue;
            if (!BuildCommand.TryReadPicture(entry.ArtPath, null, entry.Scale, out PixelArt? art, out error)) return Fail(errors, $"level {entry.Level}: {error}");
            DifficultyBand band = curve.BandOf(entry.Level);
            Trial now = Try(art!, entry.Settings, entry.Level, seeds, jobs);
            if (now.Won && band.Contains(now.Share))
            {
                output.WriteLine(Line(entry.Level, "keeps", entry.Settings, now, band));
                continue;
            }
            Trial best = now;
            // && binds before ||. With a band of 20% to 40%, losses of 10% call for harder
            // settings and 50% for easier ones. At 30% the level is here only because the bot
            // lost, and the search then goes harder too.
            bool harder = now.Share < band.Low || !now.Won && now.Share <= band.High;
            foreach (BuildSettings candidate in Candidates(entry.Settings, harder))
            {
                // Only trials the bot won can replace `best` or end the search. If no trial lands
                // well inside the band, the candidates run out and the closest won one is used,
                // even if it is still outside.
                Trial trial = Try(art!, candidate, entry.Level, seeds, jobs);
                if (trial.Won && Closer(trial, best, band)) best = trial;
                if (trial.Won && Inner(band).Contains(trial.Share)) break;
                // Past the band the other way: the ladder has gone too far for this picture.
                if (trial.Won && (harder ? trial.Share > band.High : trial.Share < band.Low) && best.Won && band.Contains(best.Share)) break;
            }
            // Records compare by value, but a candidate's settings always differ in hardness from
            // the present ones, so equality means that no candidate was accepted.
            if (best == now)
            {
                output.WriteLine(Line(entry.Level, "found nothing better than", entry.Settings, now, band));
                continue;
            }
            File.WriteAllText(Path.Combine(outFolder, entry.Level.ToString(CultureInfo.InvariantCulture) + ".json"), best.Json);
            // `text` carries the changes of earlier levels along, so each write holds all of them.
            // Saving per level also means that a picture that cannot be read later on ends the run
            // without losing the levels already done.
            text = Rewrite(text, entry.Level, best.Settings);
            File.WriteAllText(manifestPath, text);
            changed++;
            output.WriteLine(Line(entry.Level, "now", best.Settings, best, band));
        }
        output.WriteLine($"tune: {changed} levels changed");
        return 0;
    }

    /// <summary>
    /// Keeps the JSON with its result, so the level written is exactly the one measured. Share is
    /// the naive player's losses from 0 to 1.
    /// </summary>
    private sealed record Trial(BuildSettings Settings, string Json, double Share, bool Won);

    private static Trial Try(PixelArt art, BuildSettings settings, int level, int seeds, int jobs)
    {
        // Settings that cannot be built count as all games lost and no win, so as a candidate they
        // are never chosen.
        if (!LevelBuilder.TryBuild(art, settings, out string json, out _)) return new Trial(settings, "", 1, false);
        // Each call makes its own registry and log, and the bot's game below gets a fresh set as
        // well, so games do not share them.
        SceneServices Services()
        {
            var resources = new ResourceRegistry();
            resources.RegisterText(string.Format(CultureInfo.InvariantCulture, BoardManager.DefaultLevelResourceFormat, level), json);
            return new SceneServices { Log = new Logger(), Resources = resources };
        }
        LevelDifficulty measured = DifficultyMeasure.Measure([(level, Services)], seeds, jobs: jobs)[0];
        bool won = BotRunner.PlayLevel(level, Services()).Won;
        return new Trial(settings, json, measured.LossShare, won);
    }

    /// <summary>Board size weighs most, then queue columns, then the shuffle: the order they move the naive losses.</summary>
    private static double Hardness(BuildSettings s) => s.Size * 2 + s.Columns * 0.35 + s.Difficulty * 0.3;

    private static IEnumerable<BuildSettings> Candidates(BuildSettings current, bool harder)
    {
        double here = Hardness(current);
        var all = new List<BuildSettings>();
        foreach (double size in sizes)
        foreach (int c in columns)
        foreach (double d in shuffles)
        {
            // Picture scale, shots and seed are not searched; `with` carries over whatever
            // `current` holds.
            var s = current with { Size = size, Columns = c, Difficulty = d };
            double h = Hardness(s);
            // The strict comparison also drops the present settings, which have been tried
            // already.
            if (harder ? h > here : h < here) all.Add(s);
        }
        // Smallest change first. From size 1, 3 columns and difficulty 0.3 (hardness 3.14), going
        // harder starts with difficulty 0.7 (3.26) and then size 1.25 with 2 columns and 0.3
        // (3.29).
        all.Sort((x, y) => harder ? Hardness(x).CompareTo(Hardness(y)) : Hardness(y).CompareTo(Hardness(x)));
        return all;
    }

    /// <summary>
    /// Cuts a fifth of the width off each end: a band of 20% to 40% becomes 24% to 36%. Run stops
    /// early only inside this, so a result that just touches the edge does not end the search.
    /// </summary>
    private static DifficultyBand Inner(DifficultyBand band)
    {
        double margin = (band.High - band.Low) * 0.2;
        return band with { Low = band.Low + margin, High = band.High - margin };
    }

    /// <summary>
    /// Expects a trial the bot won. Any such trial beats a lost one, however far off its share;
    /// between two won ones the distance to the middle decides, and a tie keeps the earlier.
    /// </summary>
    private static bool Closer(Trial trial, Trial best, DifficultyBand band) =>
        !best.Won || Math.Abs(trial.Share - band.Middle) < Math.Abs(best.Share - band.Middle);

    /// <summary>The list with level <paramref name="level"/>'s line holding <paramref name="s"/>; its picture and comments stay.</summary>
    internal static string Rewrite(string text, int level, BuildSettings s)
    {
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string[] words = lines[i].Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            // The first word must be exactly the level number, which passes over blank and comment
            // lines.
            if (words.Length < 2 || words[0] != level.ToString(CultureInfo.InvariantCulture)) continue;
            // The scale belongs to the picture and is not part of what the trial changed, so it is
            // copied from the old line.
            string scale = Array.Find(words, w => w.StartsWith("scale=", StringComparison.Ordinal)) is { } sc ? " " + sc : "";
            string size = s.Size == 1 ? "" : string.Create(CultureInfo.InvariantCulture, $" size={s.Size}");
            lines[i] = string.Create(CultureInfo.InvariantCulture,
                $"{words[0],2}  {words[1],-20} columns={s.Columns} difficulty={s.Difficulty,-4} shots={s.MaxShots} seed={s.Seed}{size}{scale}");
        }
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Used for kept, unimproved and changed levels alike, so the reports can be compared line by
    /// line.
    /// </summary>
    private static string Line(int level, string verb, BuildSettings s, Trial t, DifficultyBand band) => string.Create(CultureInfo.InvariantCulture,
        $"level {level} {verb} size={s.Size} columns={s.Columns} difficulty={s.Difficulty}: naive losses {t.Share:P0}, band {band.Low:P0} to {band.High:P0}{(t.Won ? "" : ", the bot loses")}");

    /// <summary>
    /// Exit code 2 is for refused input; a level for which nothing better was found still lets the
    /// run end with 0.
    /// </summary>
    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"tune: {message}");
        return 2;
    }
}
