using System.Globalization;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Bot;
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Commands;

namespace Beltshot.LevelTool.Playing;

/// <summary>The naive player's games over level files and remixed levels, and the curve they are held to.</summary>
public static class NaiveMeasure
{
    /// <summary>Where a level folder keeps its target curve.</summary>
    public const string CurvePath = "art/curve.txt";

    /// <summary>Each file played alone, as its level number, in scenes whose resources hold only that file.</summary>
    public static LevelDifficulty[] MeasureFiles(IReadOnlyList<LevelFile> files, int seeds, int jobs)
    {
        var (items, lengths) = FileItems(files);
        return DifficultyMeasure.Measure(items, seeds, jobs: jobs, cost: i => lengths[i]);
    }

    /// <summary>Each file as its level number, in scenes whose resources hold only that file, with the file's length as its cost.</summary>
    internal static ((int, Func<SceneServices>)[] Items, long[] Lengths) FileItems(IReadOnlyList<LevelFile> files)
    {
        var items = new (int, Func<SceneServices>)[files.Count];
        var lengths = new long[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            string json = File.ReadAllText(files[i].Path);
            lengths[i] = json.Length;
            int level = files[i].Level;
            items[i] = (level, () => ServicesFor(level, json));
        }
        return (items, lengths);
    }

    /// <summary>A fresh scene's services whose resources hold one level file as level <paramref name="level"/>.</summary>
    public static SceneServices ServicesFor(int level, string json)
    {
        var resources = new ResourceRegistry();
        resources.RegisterText(string.Format(CultureInfo.InvariantCulture, BoardManager.DefaultLevelResourceFormat, level), json);
        return new SceneServices { Log = new Logger(), Resources = resources };
    }

    /// <summary>Remixed levels as the game makes them from the shipped levels in <paramref name="levelFolder"/>.</summary>
    /// <param name="texts">Each remix's level file; a level the remixer could not make is missing.</param>
    /// <param name="makeMilliseconds">How long making each remix took, as the game makes it when the level loads.</param>
    public static LevelDifficulty[] MeasureRemixes(string levelFolder, IReadOnlyList<int> levels, int seeds, int jobs,
        out Dictionary<int, string> texts, out double[] makeMilliseconds)
    {
        ResourceRegistry resources = GameResources(levelFolder);
        texts = [];
        makeMilliseconds = new double[levels.Count];
        // The first remix pays for the files read from disk and the code compiled; the game pays that once too.
        LevelRemixer.TryRemix(levels[0], resources, out _);
        for (int i = 0; i < levels.Count; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            bool made = LevelRemixer.TryRemix(levels[i], resources, out string json);
            makeMilliseconds[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (made) texts[levels[i]] = json;
        }
        Dictionary<int, string> remixes = texts;
        var items = new (int, Func<SceneServices>)[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            int level = levels[i];
            string json = remixes.GetValueOrDefault(level, "");
            items[i] = (level, () =>
            {
                var r = new ResourceRegistry();
                r.RegisterText(string.Format(CultureInfo.InvariantCulture, BoardManager.DefaultLevelResourceFormat, level), json);
                return new SceneServices { Log = new Logger(), Resources = r };
            });
        }
        return DifficultyMeasure.Measure(items, seeds, jobs: jobs, cost: i => remixes.GetValueOrDefault(levels[i], "").Length);
    }

    /// <summary>The resources the game would see with <paramref name="levelFolder"/> (whatever its name) as its levels/ folder.</summary>
    public static ResourceRegistry GameResources(string levelFolder)
    {
        var resources = new ResourceRegistry();
        foreach (string file in Directory.GetFiles(levelFolder, "*.json"))
            if (LevelFiles.NumberOf(file) is int n)
                resources.RegisterText(string.Format(CultureInfo.InvariantCulture, BoardManager.DefaultLevelResourceFormat, n), File.ReadAllText(file));
        foreach (string path in new[] { LevelRemixer.PalettePath, LevelRemixer.CurvePath, LevelRemixer.TablePath })
        {
            // "levels/art/curve" is the folder's art/curve.txt.
            string file = Path.Combine(levelFolder, path["levels/".Length..] + ".txt");
            if (File.Exists(file)) resources.RegisterText(path, File.ReadAllText(file));
        }
        return resources;
    }

    /// <summary>The curve of a level folder (FOLDER/art/curve.txt), or null when it has none; a broken curve file is an error.</summary>
    public static bool TryReadCurve(string? path, out DifficultyCurve? curve, out string error)
    {
        curve = null;
        error = "";
        if (path is null || !File.Exists(path)) return true;
        if (DifficultyCurve.TryParse(File.ReadAllText(path), out DifficultyCurve c, out error))
        {
            curve = c;
            return true;
        }
        error = $"{path}: {error}";
        return false;
    }

    /// <summary>The warning for a level whose measured share lies outside its band, or null when it lies inside.</summary>
    public static string? BandWarning(LevelDifficulty measured, DifficultyBand band)
    {
        if (band.Contains(measured.LossShare)) return null;
        var (low, high) = measured.Interval;
        return string.Create(CultureInfo.InvariantCulture,
            $"naive losses {measured.LossShare:P0} (95% {low:P0} to {high:P0}) lie outside the band {band.Low:P0} to {band.High:P0} of a {band.Kind.ToString().ToLowerInvariant()} level");
    }
}
