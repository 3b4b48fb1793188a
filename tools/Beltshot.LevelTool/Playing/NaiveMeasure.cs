using System.Globalization;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Board;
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
        var items = new (int, Func<SceneServices>)[files.Count];
        var lengths = new long[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            string json = File.ReadAllText(files[i].Path);
            lengths[i] = json.Length;
            int level = files[i].Level;
            items[i] = (level, () =>
            {
                var resources = new ResourceRegistry();
                resources.RegisterText(string.Format(CultureInfo.InvariantCulture, BoardManager.DefaultLevelResourceFormat, level), json);
                return new SceneServices { Log = new Logger(), Resources = resources };
            });
        }
        return DifficultyMeasure.Measure(items, seeds, jobs: jobs, cost: i => lengths[i]);
    }

    /// <summary>Remixed levels as the game makes them from the shipped levels in <paramref name="levelFolder"/>.</summary>
    public static LevelDifficulty[] MeasureRemixes(string levelFolder, IReadOnlyList<int> levels, int seeds, int jobs)
    {
        // The game reads "levels/N" and "levels/art/..." below its resource folder: the folder above the levels.
        string root = Path.GetDirectoryName(Path.GetFullPath(levelFolder).TrimEnd(Path.DirectorySeparatorChar)) ?? ".";
        var resources = new ResourceRegistry(root);
        var texts = new Dictionary<int, string>();
        foreach (int level in levels)
            if (LevelRemixer.TryRemix(level, resources, out string json)) texts[level] = json;
        var items = new (int, Func<SceneServices>)[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            int level = levels[i];
            string json = texts.GetValueOrDefault(level, "");
            items[i] = (level, () =>
            {
                var r = new ResourceRegistry();
                r.RegisterText(string.Format(CultureInfo.InvariantCulture, BoardManager.DefaultLevelResourceFormat, level), json);
                return new SceneServices { Log = new Logger(), Resources = r };
            });
        }
        return DifficultyMeasure.Measure(items, seeds, jobs: jobs, cost: i => texts.GetValueOrDefault(levels[i], "").Length);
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
