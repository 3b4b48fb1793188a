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

    private int Index(int row, int col)
    {
        if ((uint)row >= (uint)Height || (uint)col >= (uint)Width)
            throw new ArgumentOutOfRangeException(nameof(row), $"cell ({row}, {col}) is outside the {Width} x {Height} picture");
        return row * Width + col;
    }
}
