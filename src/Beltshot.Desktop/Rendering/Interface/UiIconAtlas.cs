using Beltshot.Engine.UI;
using Raylib_cs;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// Every icon painted into one texture (a cell each, with a margin so that the smaller mipmap levels do not
/// bleed into the neighbours), drawn with trilinear filtering so that icons stay smooth from a few pixels up to
/// the cell size. The start paints them at half size (<see cref="QuickCell"/>: a quarter of the work, sharp up
/// to the sizes a window of the usual size shows), and the full size is painted on a worker after the first
/// frame and takes its place once done (<see cref="Refine"/>), for full screen on a large monitor. Painting
/// takes a tenth of a second of the processor at half size and half a second at full size, so each painted
/// atlas is kept in the data folder's cache ("cache/icons-128.bin", "cache/icons-256.bin", marked with the
/// build that painted it) and read back at the next start; a file of another build, or damaged, is painted over.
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

    // Where painted atlases are kept between runs, or null to paint them every time.
    private static string? cacheFolder;

    private static readonly byte[] cacheMagic = "BSIC"u8.ToArray();

    /// <param name="Pixels">The atlas followed by its mipmaps.</param>
    private sealed record Painted(byte[] Pixels, Rectangle[] Cells, int Width, int Height);

    /// <summary>
    /// Starts painting the icons on a worker thread, so that it overlaps the game's setup and the opening of the
    /// window (painting is the longest single step of the start-up), with the mipmaps that a software renderer
    /// would be slow to make; the atlas made next takes the result.
    /// </summary>
    /// <param name="cache">The folder the painted atlases are kept in between runs (made when missing), or null.</param>
    public static void PaintAhead(string? cache = null)
    {
        cacheFolder = cache;
        ahead ??= Task.Run(() => PaintOrRead(QuickCell));
    }

    public UiIconAtlas()
    {
        Painted painted = (ahead ?? Task.Run(() => PaintOrRead(QuickCell))).GetAwaiter().GetResult();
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
        refining ??= Task.Run(() => PaintOrRead(Cell));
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

    /// <summary>The atlas of <paramref name="cell"/> from the cache when this build wrote it there, else painted (and kept there).</summary>
    private static Painted PaintOrRead(int cell)
    {
        string? path = cacheFolder is null ? null : Path.Combine(cacheFolder, $"icons-{cell}.bin");
        byte[] build = typeof(IconArt).Module.ModuleVersionId.ToByteArray();
        if (path is not null)
        {
            Painted layout = Paint(cell, paint: false);
            if (TryRead(path, build, layout.Pixels)) return layout;
        }
        Painted painted = Paint(cell, paint: true);
        if (path is not null) TryWrite(path, build, painted.Pixels);
        return painted;
    }

    /// <summary>
    /// Reads a cached atlas into <paramref name="pixels"/>: only one of this build, of exactly their size, and only
    /// from a regular file (a FIFO there would otherwise keep the window waiting for a writer).
    /// </summary>
    private static bool TryRead(string path, byte[] build, byte[] pixels)
    {
        int head = cacheMagic.Length + build.Length;
        if (Beltshot.Engine.Storage.DataFile.TryRead(path, head + pixels.Length, out byte[] file, out _) != Beltshot.Engine.Storage.DataFile.Reading.Read
            || file.Length != head + pixels.Length) return false;
        if (!file.AsSpan(0, cacheMagic.Length).SequenceEqual(cacheMagic) || !file.AsSpan(cacheMagic.Length, build.Length).SequenceEqual(build)) return false;
        file.AsSpan(head).CopyTo(pixels);
        return true;
    }

    /// <summary>Keeps an atlas for the next start, through a temporary file so that a reader never sees half of it; a folder that takes none is left alone.</summary>
    private static void TryWrite(string path, byte[] build, byte[] pixels)
    {
        string temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(cacheMagic);
                file.Write(build);
                file.Write(pixels);
            }
            File.Move(temporary, path, overwrite: true);
        }
        // A file size limit refuses the write with ArgumentOutOfRangeException, a full disk with IOException.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing was kept; the next start paints again.
            }
        }
    }

    /// <param name="cell">The side of each icon's cell; the icon fills it but for a margin of a sixteenth on each side.</param>
    /// <param name="paint">Whether to paint, or only to lay the cells out (for an atlas read from the cache).</param>
    private static Painted Paint(int cell, bool paint)
    {
        UiIcon[] icons = Enum.GetValues<UiIcon>();
        int rows = (icons.Length + Columns - 1) / Columns;
        int margin = cell / 16;
        int width = Columns * cell, height = rows * cell;
        var pixels = new byte[MipChain.TotalBytes(width, height, 4)];
        var rectangles = new Rectangle[icons.Length];
        for (int i = 0; i < icons.Length; i++)
            rectangles[(int)icons[i]] = new Rectangle((i % Columns) * cell + margin, (i / Columns) * cell + margin, cell - 2 * margin, cell - 2 * margin);
        if (!paint) return new Painted(pixels, rectangles, width, height);
        // Each icon has a cell of its own, so the icons are painted side by side, each on a canvas of its own.
        Parallel.For(0, icons.Length, () => new IconCanvas(cell - 2 * margin), (i, _, canvas) =>
        {
            Rectangle at = rectangles[(int)icons[i]];
            canvas.Clear();
            IconArt.Paint(canvas, icons[i]);
            canvas.CopyTo(pixels, width, (int)at.X, (int)at.Y);
            return canvas;
        }, static _ => { });
        MipChain.Fill(pixels, width, height, 4);
        return new Painted(pixels, rectangles, width, height);
    }

    public Texture2D Texture => texture;

    public Rectangle Source(UiIcon icon) => cells[(int)icon];

    public void Dispose() => Raylib.UnloadTexture(texture);
}
