using System.Globalization;
using Beltshot.Engine.Mathematics;

namespace Beltshot.Game.Levels;

/// <summary>
/// Reads a picture drawn as text: a legend of "C = value" lines (value a palette id or a colour such as
/// #E8334AFF; anything after it is a note), a blank line, then the grid, one character per cell, top row
/// first, "." for an empty cell. Lines starting with "# " before the grid are notes. A legend colour that is
/// fully transparent leaves its cells empty, as the board would.
/// </summary>
public static class TextArtReader
{
    public const char EmptyCell = '.';

    /// <param name="palette">Where palette ids are looked up; null when the legend gives only colours.</param>
    public static bool TryRead(string text, ColorPaletteConfig? palette, out PixelArt? art, out string error)
    {
        art = null;
        error = "";
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var legend = new Dictionary<char, string?>();
        int i = 0;
        while (i < lines.Length && (lines[i].Trim().Length == 0 || PaletteFile.IsComment(lines[i].Trim()))) i++;

        for (; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0) break;
            if (PaletteFile.IsComment(line)) continue;
            if (!TryReadLegendLine(line, i + 1, palette, legend, out error)) return false;
        }

        var grid = new List<string>();
        int firstGridLine = -1;
        for (; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd();
            if (line.Length == 0)
            {
                if (grid.Count > 0) break;
                continue;
            }
            if (grid.Count == 0) firstGridLine = i + 1;
            grid.Add(line);
        }
        for (; i < lines.Length; i++)
        {
            if (lines[i].Trim().Length != 0)
            {
                error = $"line {i + 1}: the grid ends at the first blank line; text follows it";
                return false;
            }
        }
        if (grid.Count == 0)
        {
            error = "no grid: the legend must be followed by a blank line and the picture";
            return false;
        }

        int width = grid[0].Length;
        var picture = new PixelArt(width, grid.Count);
        for (int r = 0; r < grid.Count; r++)
        {
            int lineNumber = firstGridLine + r;
            if (grid[r].Length != width)
            {
                error = $"line {lineNumber}: {grid[r].Length} cells where the first grid line has {width}";
                return false;
            }
            // The first grid line is the top of the picture; the board's row 0 is its bottom.
            int row = grid.Count - 1 - r;
            for (int c = 0; c < width; c++)
            {
                char ch = grid[r][c];
                if (ch == EmptyCell) continue;
                if (!legend.TryGetValue(ch, out string? color))
                {
                    error = $"line {lineNumber}, column {c + 1}: '{ch}' is not in the legend";
                    return false;
                }
                picture[row, c] = color;
            }
        }
        art = picture;
        return true;
    }

    private static bool TryReadLegendLine(string line, int lineNumber, ColorPaletteConfig? palette, Dictionary<char, string?> legend, out string error)
    {
        error = "";
        string[] parts = line.Split('=', 2, StringSplitOptions.TrimEntries);
        if (parts.Length != 2 || parts[0].Length != 1)
        {
            error = $"line {lineNumber}: expected a legend line \"C = colour\" or a blank line before the grid, not \"{line}\"";
            return false;
        }
        char key = parts[0][0];
        if (key is EmptyCell or '#' or '=' || char.IsWhiteSpace(key))
        {
            error = $"line {lineNumber}: '{key}' cannot stand for a colour";
            return false;
        }
        if (legend.ContainsKey(key))
        {
            error = $"line {lineNumber}: '{key}' is in the legend twice";
            return false;
        }
        string value = PaletteFile.FirstWord(parts[1]);
        Color color;
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
        {
            if (palette is null)
            {
                error = $"line {lineNumber}: '{key}' names palette id {id}, but there is no palette";
                return false;
            }
            if (!palette.TryGetColorById(id, out color))
            {
                error = $"line {lineNumber}: palette id {id} is not in the palette";
                return false;
            }
        }
        else if (!Color.TryParseHtml(value, out color))
        {
            error = $"line {lineNumber}: \"{value}\" is neither a palette id nor a colour";
            return false;
        }
        string code = ColorPaletteConfig.ColorToLevelJsonString(color);
        legend[key] = LevelColors.IsTransparentCellColor(code) ? null : code;
        return true;
    }
}
