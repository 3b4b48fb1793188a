using Beltshot.Engine.Mathematics;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Play.Board;

/// <summary>
/// The colour index of every cell of the level, row-major in file rows (-1 where there is no cube), and a display
/// colour per index: for an editor's or a debug view's eyes only, nothing in play reads it. The board keeps it up to
/// date as cubes are built and removed.
/// </summary>
public sealed class ColorIndexMatrix
{
    private readonly Action<string> warn;

    /// <param name="warn">Where a board too large for the matrix is reported.</param>
    public ColorIndexMatrix(Action<string> warn) => this.warn = warn;

    private (int Rows, int Columns) debugColorIndexMatrixSize;
    private int[] debugColorIndexMatrixValues = [];
    private Color[] debugColorIndexPalette = [];

    /// <summary>Rows and columns of the colour index matrix; (0, 0) when there is none.</summary>
    public (int Rows, int Columns) Size => debugColorIndexMatrixSize;

    /// <summary>The colour index of each cell, row-major in file rows; -1 where there is no cube.</summary>
    public IReadOnlyList<int> Values => debugColorIndexMatrixValues;

    /// <summary>A display colour per colour index of the cells.</summary>
    public IReadOnlyList<Color> Palette => debugColorIndexPalette;

    public void Update(LevelBoardDto? data)
    {
        int width = data?.width ?? 0;
        int height = data?.height ?? 0;
        if (width < 1 || height < 1)
        {
            Clear();
            return;
        }
        long count = (long)width * height;
        if (count > BoardManager.MaxDebugMatrixCells)
        {
            warn($"BoardManager: a board of {width} x {height} cells is too large for the colour index matrix; it is left empty.");
            Clear();
            return;
        }

        var values = new int[count];
        Array.Fill(values, -1);
        if (data!.cells is { } cells)
        {
            for (int i = 0; i < cells.Count; i++)
            {
                if (cells[i] is not { } cell) continue;
                if (cell.row >= 0 && cell.row < height && cell.col >= 0 && cell.col < width)
                    values[cell.col + cell.row * width] = cell.colorIndex;
            }
        }
        debugColorIndexMatrixValues = values;
        debugColorIndexMatrixSize = (height, width);
        debugColorIndexPalette = BuildDebugPalette(data);
    }

    /// <summary>
    /// One colour per cell colour index: that of the first cell with the index, magenta when it does not parse or
    /// no cell has the index. Colours only the shooters carry are not in it.
    /// </summary>
    public static Color[] BuildDebugPalette(LevelBoardDto? data)
    {
        if (data?.cells is not { Count: > 0 } cells) return [];
        int largest = -1;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i] is { } cell) largest = Math.Max(largest, cell.colorIndex);
        if (largest < 0) return [];

        // Indices handed out by the colour map never reach the cell count; a record carrying a larger one was
        // never indexed, and is not allowed to size the palette.
        int length = (int)Math.Min((long)largest + 1, cells.Count);
        var palette = new Color[length];
        var filled = new bool[length];
        Array.Fill(palette, Color.Magenta);
        for (int i = 0; i < cells.Count; i++)
        {
            if (cells[i] is not { } cell || cell.colorIndex < 0 || cell.colorIndex >= length || filled[cell.colorIndex]) continue;
            filled[cell.colorIndex] = true;
            if (Color.TryParseHtml(cell.color, out Color color)) palette[cell.colorIndex] = color;
        }
        return palette;
    }

    /// <summary>Writes one matrix cell; nothing outside the matrix.</summary>
    public void SetCell(int row, int col, int value)
    {
        (int rows, int columns) = debugColorIndexMatrixSize;
        if (row < 0 || row >= rows || col < 0 || col >= columns) return;
        if (debugColorIndexMatrixValues.Length < (long)rows * columns) return;
        debugColorIndexMatrixValues[col + row * columns] = value;
    }

    public void Clear()
    {
        debugColorIndexMatrixSize = (0, 0);
        debugColorIndexMatrixValues = [];
        debugColorIndexPalette = [];
    }
}
