using Beltshot.Game.Levels;
using Beltshot.LevelTool.Art;

namespace Beltshot.LevelTool.Tests.Support;

/// <summary>Small fixture pictures drawn as text.</summary>
public static class Pictures
{
    public const string Red = "#E8334AFF";
    public const string Green = "#4CAF50FF";
    public const string Blue = "#3D7BE0FF";

    /// <summary>A picture from grid lines (top first) with R, G and B for the three fixture colours.</summary>
    public static PixelArt Draw(params string[] lines)
    {
        string text = $"R = {Red}\nG = {Green}\nB = {Blue}\n\n{string.Join('\n', lines)}\n";
        // Unused legend entries are allowed, so every fixture shares the legend.
        Assert.True(TextArtReader.TryRead(text, null, out PixelArt? art, out string error), error);
        return art!;
    }

    /// <summary>Rings from the outside in: red, green, blue, red, ...</summary>
    public static PixelArt Rings(int size)
    {
        var lines = new string[size];
        for (int r = 0; r < size; r++)
        {
            var line = new char[size];
            for (int c = 0; c < size; c++) line[c] = "RGB"[Math.Min(Math.Min(r, c), Math.Min(size - 1 - r, size - 1 - c)) % 3];
            lines[r] = new string(line);
        }
        return Draw(lines);
    }

    /// <summary>A row of the picture as its colours, "." for an empty cell, left to right.</summary>
    public static string Row(PixelArt art, int row)
    {
        var cells = new string[art.Width];
        for (int c = 0; c < art.Width; c++) cells[c] = art[row, c] ?? ".";
        return string.Join(' ', cells);
    }
}
