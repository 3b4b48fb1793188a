using System.Numerics;
using Beltshot.Engine.UI;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// What changed in the interface since the last frame: this frame's paints (<see cref="UiPaint"/>) side by side with
/// the last frame's, and the screen areas where they differ, where the cached picture of the interface has to be drawn
/// again. A paint that moved damages where it was and where it is; one that appeared or went, where it is or was.
/// Also the tiles the interface covers at all, the only part of the picture that needs putting on the screen. Nothing
/// here allocates once the lists have grown to the interface's size.
/// </summary>
internal sealed class UiDamage
{
    /// <summary>Side of a square of the screen the cached picture is put on the screen by.</summary>
    public const int TileSize = 16;

    /// <summary>More separate damaged areas than this are drawn again as one.</summary>
    public const int MaxRegions = 6;

    /// <summary>Damaged areas this close (pixels) are drawn again as one.</summary>
    private const float MergeGap = 24f;

    private UiPaint[] paints = new UiPaint[64];
    private UiPaint[] previous = new UiPaint[64];
    private int count;
    private int previousCount;
    private readonly List<UiBox> regions = new(MaxRegions + 1);
    private readonly List<UiBox> covered = new(64);
    private bool[] tiles = [];
    private int columns, rows;
    private Vector2 screen;

    /// <summary>This frame's paints, in drawing order.</summary>
    public ReadOnlySpan<UiPaint> Paints => paints.AsSpan(0, count);

    /// <summary>Where this frame's picture differs from the last one's (whole pixels; none in a frame where nothing changed; all of it in the first frame).</summary>
    public IReadOnlyList<UiBox> Regions => regions;

    /// <summary>The damaged share of the screen, 0 to 1.</summary>
    public float DamagedShare { get; private set; }

    /// <summary>Takes this frame's layout and works out what changed since the last call.</summary>
    public void Update(ReadOnlySpan<UiDrawItem> items, Vector2 screenSize)
    {
        (paints, previous) = (previous, paints);
        previousCount = count;
        count = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (!UiPaint.TryCapture(items[i], screenSize, out UiPaint paint)) continue;
            if (count == paints.Length)
            {
                Array.Resize(ref paints, paints.Length * 2);
                Array.Resize(ref previous, paints.Length);
            }
            paints[count++] = paint;
        }

        regions.Clear();
        screen = screenSize;
        int both = Math.Min(count, previousCount);
        for (int i = 0; i < both; i++)
        {
            if (paints[i].Equals(previous[i])) continue;
            Add(previous[i].Bounds);
            Add(paints[i].Bounds);
        }
        for (int i = both; i < previousCount; i++) Add(previous[i].Bounds);
        for (int i = both; i < count; i++) Add(paints[i].Bounds);
        float area = 0f;
        for (int i = 0; i < regions.Count; i++) area += regions[i].Width * regions[i].Height;
        DamagedShare = MathF.Min(1f, area / MathF.Max(1f, screen.X * screen.Y));
    }

    /// <summary>Adds a damaged area, joined with any it overlaps or nearly touches; past <see cref="MaxRegions"/> all become one.</summary>
    private void Add(UiBox box)
    {
        if (box.Width <= 0f || box.Height <= 0f) return;
        for (int i = 0; i < regions.Count; i++)
        {
            if (!Near(regions[i], box)) continue;
            box = UiPaint.Union(regions[i], box);
            regions.RemoveAt(i);
            // The grown box may now reach others.
            i = -1;
        }
        regions.Add(box);
        if (regions.Count <= MaxRegions) return;
        UiBox all = regions[0];
        for (int i = 1; i < regions.Count; i++) all = UiPaint.Union(all, regions[i]);
        regions.Clear();
        regions.Add(all);
    }

    private static bool Near(UiBox a, UiBox b) =>
        a.X - MergeGap < b.Right && b.X - MergeGap < a.Right && a.Y - MergeGap < b.Bottom && b.Y - MergeGap < a.Bottom;

    /// <summary>
    /// Rectangles of whole tiles that together cover every paint of this frame, each tile once: runs along each row,
    /// stacked where rows repeat.
    /// </summary>
    public IReadOnlyList<UiBox> Cover()
    {
        int cols = Math.Max(1, (int)MathF.Ceiling(screen.X / TileSize));
        int rs = Math.Max(1, (int)MathF.Ceiling(screen.Y / TileSize));
        if (cols != columns || rs != rows)
        {
            columns = cols;
            rows = rs;
            tiles = new bool[cols * rs];
        }
        Array.Clear(tiles);
        for (int i = 0; i < count; i++)
        {
            UiBox b = paints[i].Bounds;
            int x0 = (int)(b.X / TileSize), x1 = Math.Min(columns, (int)MathF.Ceiling(b.Right / TileSize));
            int y0 = (int)(b.Y / TileSize), y1 = Math.Min(rows, (int)MathF.Ceiling(b.Bottom / TileSize));
            for (int y = y0; y < y1; y++) Array.Fill(tiles, true, y * columns + x0, x1 - x0);
        }
        covered.Clear();
        for (int y = 0; y < rows; y++)
        {
            int row = y * columns;
            for (int x = 0; x < columns;)
            {
                if (!tiles[row + x]) { x++; continue; }
                int end = x;
                while (end < columns && tiles[row + end]) end++;
                AddRun(x, end, y);
                x = end;
            }
        }
        return covered;
    }

    /// <summary>Adds the run of tiles [x0, x1) on row y, stretching a rectangle that ends on the row above with the same sides.</summary>
    private void AddRun(int x0, int x1, int y)
    {
        float left = x0 * TileSize, right = MathF.Min(screen.X, x1 * TileSize);
        float top = y * TileSize, bottom = MathF.Min(screen.Y, (y + 1) * TileSize);
        for (int i = covered.Count - 1; i >= 0; i--)
        {
            UiBox c = covered[i];
            if (c.Bottom != top || c.X != left || c.Right != right) continue;
            covered[i] = c with { Height = bottom - c.Y };
            return;
        }
        covered.Add(new UiBox(left, top, right - left, bottom - top));
    }
}
