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

    public UiIconAtlas()
    {
        UiIcon[] icons = Enum.GetValues<UiIcon>();
        int rows = (icons.Length + Columns - 1) / Columns;
        int width = Columns * Cell, height = rows * Cell;
        var pixels = new byte[width * height * 4];
        cells = new Rectangle[icons.Length];
        // Each icon paints into its own cell, so they are painted side by side on every processor.
        Parallel.For(0, icons.Length, () => new IconCanvas(Cell - 2 * Margin), (i, _, canvas) =>
        {
            int left = (i % Columns) * Cell, top = (i / Columns) * Cell;
            canvas.Clear();
            IconArt.Paint(canvas, icons[i]);
            canvas.CopyTo(pixels, width, left + Margin, top + Margin);
            cells[(int)icons[i]] = new Rectangle(left + Margin, top + Margin, Cell - 2 * Margin, Cell - 2 * Margin);
            return canvas;
        }, static _ => { });
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
    }

    public Texture2D Texture => texture;

    public Rectangle Source(UiIcon icon) => cells[(int)icon];

    public void Dispose() => Raylib.UnloadTexture(texture);
}
