using Beltshot.Engine.UI;
using Raylib_cs;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// Every icon painted once, at start, into one texture (a cell each, with a margin so that the smaller mipmap
/// levels do not bleed into the neighbours), drawn with trilinear filtering so that icons stay smooth from a
/// few pixels up to the cell size.
/// </summary>
public sealed unsafe class UiIconAtlas : IDisposable
{
    public const int Cell = 256;
    private const int Margin = 16;
    private const int Columns = 8;

    private readonly Texture2D texture;
    private readonly Rectangle[] cells;

    // The painting started ahead of the window, if it was.
    private static Task<Painted>? ahead;

    /// <param name="Pixels">The atlas followed by its mipmaps.</param>
    private sealed record Painted(byte[] Pixels, Rectangle[] Cells, int Width, int Height);

    /// <summary>
    /// Starts painting the icons on a worker thread, so that it overlaps the game's setup and the opening of the
    /// window (painting is the longest single step of the start-up), with the mipmaps that a software renderer
    /// would be slow to make; the atlas made next takes the result.
    /// </summary>
    public static void PaintAhead() => ahead ??= Task.Run(Paint);

    public UiIconAtlas()
    {
        Painted painted = (ahead ?? Task.Run(Paint)).GetAwaiter().GetResult();
        ahead = null;
        cells = painted.Cells;
        texture = MipChain.Upload(painted.Pixels, painted.Width, painted.Height, PixelFormat.UncompressedR8G8B8A8);
    }

    private static Painted Paint()
    {
        UiIcon[] icons = Enum.GetValues<UiIcon>();
        int rows = (icons.Length + Columns - 1) / Columns;
        int width = Columns * Cell, height = rows * Cell;
        var pixels = new byte[MipChain.TotalBytes(width, height, 4)];
        var rectangles = new Rectangle[icons.Length];
        // Each icon has a cell of its own, so the icons are painted side by side, each on a canvas of its own.
        Parallel.For(0, icons.Length, () => new IconCanvas(Cell - 2 * Margin), (i, _, canvas) =>
        {
            int left = (i % Columns) * Cell, top = (i / Columns) * Cell;
            canvas.Clear();
            IconArt.Paint(canvas, icons[i]);
            canvas.CopyTo(pixels, width, left + Margin, top + Margin);
            rectangles[(int)icons[i]] = new Rectangle(left + Margin, top + Margin, Cell - 2 * Margin, Cell - 2 * Margin);
            return canvas;
        }, static _ => { });
        MipChain.Fill(pixels, width, height, 4);
        return new Painted(pixels, rectangles, width, height);
    }

    public Texture2D Texture => texture;

    public Rectangle Source(UiIcon icon) => cells[(int)icon];

    public void Dispose() => Raylib.UnloadTexture(texture);
}
