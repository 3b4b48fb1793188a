using System.Globalization;
using Beltshot.Engine.Mathematics;

namespace Beltshot.Game.Levels;

/// <summary>
/// Reads the authoring palette from text: one colour per line as "id = colour", anything after the colour
/// being its name ("3 = #E8334A red"); blank lines and lines starting with "#" followed by a space are skipped.
/// </summary>
public static class PaletteFile
{
    public static bool TryRead(string text, out ColorPaletteConfig palette, out string error)
    {
        palette = new ColorPaletteConfig();
        error = "";
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || IsComment(line)) continue;
            string[] parts = line.Split('=', 2, StringSplitOptions.TrimEntries);
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            {
                error = $"palette line {i + 1}: expected \"id = colour\", not \"{line}\"";
                return false;
            }
            string value = FirstWord(parts[1]);
            if (!Color.TryParseHtml(value, out Color color))
            {
                error = $"palette line {i + 1}: \"{value}\" is not a colour";
                return false;
            }
            if (palette.TryGetEntryById(id, out _))
            {
                error = $"palette line {i + 1}: id {id} is given twice";
                return false;
            }
            palette.entries.Add(new ColorPaletteEntry { id = id, color = color });
        }
        palette.SyncAllCodesFromColors();
        return true;
    }

    /// <summary>"# " opens a comment; "#E8334A" is a colour.</summary>
    internal static bool IsComment(string trimmedLine) =>
        trimmedLine.StartsWith("# ", StringComparison.Ordinal) || trimmedLine == "#";

    internal static string FirstWord(string text)
    {
        int space = text.IndexOfAny([' ', '\t']);
        return space < 0 ? text : text[..space];
    }
}
