using System.Globalization;

namespace Beltshot.LevelTool.Commands;

/// <summary>The level files named on a command line: files as given, folders as the *.json files in them.</summary>
public static class LevelFiles
{
    /// <summary>
    /// Expands the arguments in order; a folder's files come by level number, then the rest by name.
    /// <paramref name="gaps"/> lists, per folder, level numbers missing below its highest one.
    /// </summary>
    public static bool TryExpand(IReadOnlyList<string> paths, out List<LevelFile> files, out List<string> gaps, out string error)
    {
        files = [];
        gaps = [];
        error = "";
        foreach (string path in paths)
        {
            if (File.Exists(path))
            {
                files.Add(new LevelFile(path, NumberOf(path) ?? 1));
                continue;
            }
            if (!Directory.Exists(path))
            {
                error = $"{path}: no such file or folder";
                return false;
            }
            var inFolder = new List<string>(Directory.GetFiles(path, "*.json"));
            inFolder.Sort((a, b) =>
            {
                int? na = NumberOf(a), nb = NumberOf(b);
                if (na.HasValue && nb.HasValue) return na.Value.CompareTo(nb.Value);
                if (na.HasValue != nb.HasValue) return na.HasValue ? -1 : 1;
                return string.CompareOrdinal(a, b);
            });
            var numbers = new HashSet<int>();
            foreach (string file in inFolder)
            {
                int? n = NumberOf(file);
                if (n.HasValue) numbers.Add(n.Value);
                files.Add(new LevelFile(file, n ?? 1));
            }
            int highest = numbers.Count == 0 ? 0 : numbers.Max();
            for (int n = 1; n < highest; n++)
                if (!numbers.Contains(n)) gaps.Add($"{path}: there is no level {n}; the game would give it an empty board, won at once");
        }
        return true;
    }

    /// <summary>The level number of a file named N.json (N from 1, no leading zeros, as the game names them).</summary>
    public static int? NumberOf(string path)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        if (name.Length == 0 || name[0] == '0') return null;
        return int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }
}
