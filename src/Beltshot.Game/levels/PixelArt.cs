namespace Beltshot.Game.Levels;

/// <summary>
/// A picture as the board lays it out: a colour string in the level file's form per cell, or null for an
/// empty cell. Row 0 is the bottom row of the picture, the row nearest the player.
/// </summary>
public sealed class PixelArt
{
    private readonly string?[] cells;

    public PixelArt(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        cells = new string?[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public string? this[int row, int col]
    {
        get => cells[Index(row, col)];
        set => cells[Index(row, col)] = value;
    }

    public int CubeCount
    {
        get
        {
            int n = 0;
            foreach (string? cell in cells)
                if (cell is not null) n++;
            return n;
        }
    }

    /// <summary>The colours in the order a level file meets them: row 0 first, left to right.</summary>
    public IReadOnlyList<string> ColorsInFileOrder()
    {
        var seen = new List<string>();
        foreach (string? cell in cells)
            if (cell is not null && !seen.Contains(cell)) seen.Add(cell);
        return seen;
    }

    /// <summary>The picture seen in a mirror: left and right swapped.</summary>
    public PixelArt Mirrored()
    {
        var result = new PixelArt(Width, Height);
        for (int row = 0; row < Height; row++)
        for (int col = 0; col < Width; col++)
            result[row, Width - 1 - col] = this[row, col];
        return result;
    }

    /// <summary>
    /// The picture at <paramref name="scale"/> times its size, each cell taking the colour of the nearest cell of
    /// this one, its longest side at most <paramref name="maxSide"/> and its shortest at least 4.
    /// </summary>
    public PixelArt Resized(double scale, int maxSide)
    {
        scale = Math.Min(scale, (double)maxSide / Math.Max(Width, Height));
        int width = Math.Max(4, (int)Math.Round(Width * scale)), height = Math.Max(4, (int)Math.Round(Height * scale));
        if (width == Width && height == Height) return this;
        var result = new PixelArt(width, height);
        for (int row = 0; row < height; row++)
        for (int col = 0; col < width; col++)
            result[row, col] = this[Math.Min(Height - 1, row * Height / height), Math.Min(Width - 1, col * Width / width)];
        return result.CubeCount == 0 ? this : result;
    }

    private int Index(int row, int col)
    {
        if ((uint)row >= (uint)Height || (uint)col >= (uint)Width)
            throw new ArgumentOutOfRangeException(nameof(row), $"cell ({row}, {col}) is outside the {Width} x {Height} picture");
        return row * Width + col;
    }
}
