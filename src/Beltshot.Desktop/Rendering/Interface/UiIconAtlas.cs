using Beltshot.Engine.UI;
using Raylib_cs;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// Every icon painted into one texture (a cell each, with a margin so that the smaller mipmap levels do not
/// bleed into the neighbours), drawn with trilinear filtering so that icons stay smooth from a few pixels up to
/// the cell size. The start paints them at half size (<see cref="QuickCell"/>: a quarter of the work, sharp up
/// to the sizes a window of the usual size shows), and the full size is painted on a worker after the first
/// frame and takes its place once done (<see cref="Refine"/>), for full screen on a large monitor.
/// </summary>
public sealed unsafe class UiIconAtlas : IDisposable
{
    public const int Cell = 256;
    public const int QuickCell = 128;
    private const int Columns = 8;

    private Texture2D texture;
    private Rectangle[] cells;
    private Task<Painted>? refining;
    private bool refined;

    // The painting started ahead of the window, if it was.
    private static Task<Painted>? ahead;

    /// <param name="Pixels">The atlas followed by its mipmaps.</param>
    private sealed record Painted(byte[] Pixels, Rectangle[] Cells, int Width, int Height);

    /// <summary>
    /// Starts painting the icons on a worker thread, so that it overlaps the game's setup and the opening of the
    /// window (painting is the longest single step of the start-up), with the mipmaps that a software renderer
    /// would be slow to make; the atlas made next takes the result.
    /// </summary>
    public static void PaintAhead() => ahead ??= Task.Run(() => Paint(QuickCell));

    public UiIconAtlas()
    {
        Painted painted = (ahead ?? Task.Run(() => Paint(QuickCell))).GetAwaiter().GetResult();
        ahead = null;
        cells = painted.Cells;
        texture = MipChain.Upload(painted.Pixels, painted.Width, painted.Height, PixelFormat.UncompressedR8G8B8A8);
    }

    /// <summary>
    /// Called once a frame after the first: starts painting the full-size icons on a worker, and once they are
    /// painted puts them in place of the quick ones; with <paramref name="wait"/> (a screenshot's last frame)
    /// it waits for them, so that a picture never depends on how quickly they were painted.
    /// </summary>
    public void Refine(bool wait = false)
    {
        if (refined) return;
        refining ??= Task.Run(() => Paint(Cell));
        if (wait) ((IAsyncResult)refining).AsyncWaitHandle.WaitOne();
        if (!refining.IsCompleted) return;
        refined = true;
        if (!refining.IsCompletedSuccessfully) return;
        Painted painted = refining.Result;
        refining = null;
        Raylib.UnloadTexture(texture);
        texture = MipChain.Upload(painted.Pixels, painted.Width, painted.Height, PixelFormat.UncompressedR8G8B8A8);
        cells = painted.Cells;
    }

    /// <param name="cell">The side of each icon's cell; the icon fills it but for a margin of a sixteenth on each side.</param>
    private static Painted Paint(int cell)
    {
        UiIcon[] icons = Enum.GetValues<UiIcon>();
        int rows = (icons.Length + Columns - 1) / Columns;
        int margin = cell / 16;
        int width = Columns * cell, height = rows * cell;
        var pixels = new byte[MipChain.TotalBytes(width, height, 4)];
        var rectangles = new Rectangle[icons.Length];
        // Each icon has a cell of its own, so the icons are painted side by side, each on a canvas of its own.
        Parallel.For(0, icons.Length, () => new IconCanvas(cell - 2 * margin), (i, _, canvas) =>
        {
            int left = (i % Columns) * cell, top = (i / Columns) * cell;
            canvas.Clear();
            IconArt.Paint(canvas, icons[i]);
            canvas.CopyTo(pixels, width, left + margin, top + margin);
            rectangles[(int)icons[i]] = new Rectangle(left + margin, top + margin, cell - 2 * margin, cell - 2 * margin);
            return canvas;
        }, static _ => { });
        MipChain.Fill(pixels, width, height, 4);
        return new Painted(pixels, rectangles, width, height);
    }

    public Texture2D Texture => texture;

    public Rectangle Source(UiIcon icon) => cells[(int)icon];

    public void Dispose() => Raylib.UnloadTexture(texture);
}
