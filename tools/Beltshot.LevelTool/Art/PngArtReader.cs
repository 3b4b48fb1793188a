using Beltshot.Engine.Mathematics;
using Beltshot.Game.Play.Board;
using StbImageSharp;

using Beltshot.Game.Levels;

namespace Beltshot.LevelTool.Art;

/// <summary>
/// Reads a picture from a PNG: one cell per pixel, or per square block of <c>scale</c> pixels for art drawn
/// larger (the block's centre pixel decides). Every distinct colour becomes a cube colour; a pixel the board
/// would see as transparent (alpha 0 or 1) leaves its cell empty.
/// </summary>
public static class PngArtReader
{
    /// <summary>Bigger than any board worth playing; refuses a photograph passed by mistake before it costs much.</summary>
    public const int MaxCells = 200;

    public static bool TryRead(byte[] png, int scale, out PixelArt? art, out string error)
    {
        art = null;
        error = "";
        if (scale < 1)
        {
            error = "the scale must be 1 or more";
            return false;
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            error = $"not a readable image ({e.Message})";
            return false;
        }
        if (image.Width % scale != 0 || image.Height % scale != 0)
        {
            error = $"the image is {image.Width} x {image.Height} pixels, not a whole number of {scale}-pixel cells";
            return false;
        }
        int width = image.Width / scale, height = image.Height / scale;
        if (width > MaxCells || height > MaxCells)
        {
            error = $"the image makes a board of {width} x {height} cells; at most {MaxCells} a side";
            return false;
        }

        var picture = new PixelArt(width, height);
        for (int y = 0; y < height; y++)
        {
            // Image rows run from the top; the board's row 0 is the bottom of the picture.
            int row = height - 1 - y;
            for (int x = 0; x < width; x++)
            {
                int px = x * scale + scale / 2, py = y * scale + scale / 2;
                int at = (py * image.Width + px) * 4;
                Color color = Color.FromBytes(image.Data[at], image.Data[at + 1], image.Data[at + 2], image.Data[at + 3]);
                string code = ColorPaletteConfig.ColorToLevelJsonString(color);
                picture[row, x] = BoardManager.IsTransparentCellColor(code) ? null : code;
            }
        }
        art = picture;
        return true;
    }
}
