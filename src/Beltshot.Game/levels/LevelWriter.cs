/*
 * Builds the level's JSON by hand in one StringBuilder, header, then cells, then followers, so
 * that each cell and each shooter gets a line of its own.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Beltshot.Game.Levels;

/// <summary>Writes a level file: the board's size and column limit, one line per cell and per shooter.</summary>
public static class LevelWriter
{
    public static string Write(PixelArt art, IReadOnlyList<LevelFollowerData> followers, int columnLimit)
    {
        var json = new StringBuilder();
        json.Append(CultureInfo.InvariantCulture, $"{{\n  \"width\": {art.Width},\n  \"height\": {art.Height},\n  \"ColumnLimit\": {columnLimit},\n  \"cells\": [");
        bool first = true;
        for (int row = 0; row < art.Height; row++)
        for (int col = 0; col < art.Width; col++)
        {
            // Empty cells are left out, so a reader learns of them only from width and height. As
            // (0, 0) may be empty, the first flag, not the position, decides where commas go.
            if (art[row, col] is not { } color) continue;
            json.Append(first ? "\n" : ",\n");
            first = false;
            json.Append(CultureInfo.InvariantCulture, $"    {{\"row\": {row}, \"col\": {col}, \"color\": {Quote(color)}}}");
        }
        json.Append("\n  ],\n  \"followers\": [");
        for (int i = 0; i < followers.Count; i++)
        {
            LevelFollowerData f = followers[i];
            json.Append(i == 0 ? "\n" : ",\n");
            json.Append(CultureInfo.InvariantCulture, $"    {{\"index\": {f.index}, \"color\": {Quote(f.color)}, \"num\": {f.num}, \"elementType\": {f.elementType}}}");
        }
        json.Append("\n  ]\n}\n");
        return json.ToString();
    }

    /// <summary>
    /// Serializing adds the surrounding quotes and escapes the text, so the callers' templates must
    /// not quote it again.
    /// </summary>
    private static string Quote(string text) => JsonSerializer.Serialize(text);
}
