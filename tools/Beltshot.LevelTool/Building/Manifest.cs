/*
 * Turns the text of a level list into entries sorted by level number, stopping at the first bad
 * line with a message that gives its number. TryRead splits each line into words and hands every
 * word after the picture to TryApply, which changes the settings and scale by reference. ReadNames
 * runs the same parser on a file but keeps only level numbers and names, and treats a missing or
 * bad list as empty.
 */
using System.Globalization;

using Beltshot.Game.Levels;

namespace Beltshot.LevelTool.Building;

/// <summary>
/// The level list the levels are rebuilt from, one level a line: its number, the picture file (relative to
/// the list) and the build settings as key=value pairs, for example
/// <c>12 cat.txt columns=3 difficulty=0.2 shots=25 seed=4</c>. A level's name is its picture's file name.
/// Blank lines and lines starting with "# " are skipped.
/// </summary>
public static class Manifest
{
    /// <summary>
    /// On failure entries still holds the lines read before the bad one, in file order, so use it
    /// only when the result is true.
    /// </summary>
    public static bool TryRead(string text, string folder, out List<ManifestEntry> entries, out string error)
    {
        entries = [];
        error = "";
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trim also removes the carriage return that Windows line ends leave after the split.
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Words end at blanks, so a picture path cannot contain a space.
            string[] words = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2 || !int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
            {
                error = $"line {i + 1}: expected \"N picture [key=value ...]\" with N a level number, not \"{line}\"";
                return false;
            }
            if (entries.Exists(e => e.Level == level))
            {
                error = $"line {i + 1}: level {level} is listed twice";
                return false;
            }
            // The seed defaults to the level number, so levels differ without a seed key; "seed=4"
            // replaces it.
            var settings = new BuildSettings { Seed = level };
            int scale = 1;
            for (int w = 2; w < words.Length; w++)
            {
                string[] pair = words[w].Split('=', 2);
                if (pair.Length != 2 || !TryApply(pair[0], pair[1], ref settings, ref scale))
                {
                    error = $"line {i + 1}: \"{words[w]}\" is not one of columns=N, difficulty=D, shots=N, size=F, seed=N, scale=N";
                    return false;
                }
            }
            // Checked once all pairs are in, so a key given twice is judged by its last value.
            if (settings.Problem() is { } problem)
            {
                error = $"line {i + 1}: {problem}";
                return false;
            }
            string art = Path.Combine(folder, words[1]);
            entries.Add(new ManifestEntry(level, art, Path.GetFileNameWithoutExtension(words[1]), settings, scale));
        }
        entries.Sort((a, b) => a.Level.CompareTo(b.Level));
        return true;
    }

    /// <summary>Reads the names of the levels in a level list, or an empty map when there is no usable list.</summary>
    public static Dictionary<int, string> ReadNames(string path)
    {
        var names = new Dictionary<int, string>();
        if (!File.Exists(path)) return names;
        if (!TryRead(File.ReadAllText(path), Path.GetDirectoryName(path) ?? ".", out List<ManifestEntry> entries, out _)) return names;
        foreach (ManifestEntry entry in entries) names[entry.Level] = entry.Name;
        return names;
    }

    /// <summary>
    /// A known key whose value does not parse fails its guard and falls to the default case, so
    /// "columns=x" is refused just like an unknown key, with settings and scale unchanged.
    /// </summary>
    internal static bool TryApply(string key, string value, ref BuildSettings settings, ref int scale)
    {
        switch (key)
        {
            case "columns" when TryInt(value, out int columns):
                settings = settings with { Columns = columns };
                return true;
            case "difficulty" when double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double difficulty):
                settings = settings with { Difficulty = difficulty };
                return true;
            case "size" when double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double size):
                settings = settings with { Size = size };
                return true;
            case "shots" when TryInt(value, out int shots):
                settings = settings with { MaxShots = shots };
                return true;
            case "seed" when TryInt(value, out int seed):
                settings = settings with { Seed = seed };
                return true;
            case "scale" when TryInt(value, out int s) && s >= 1:
                scale = s;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Digits only: "12" passes, while "-1", "+1" and "1,000" fail.
    /// </summary>
    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
