using Beltshot.Engine.Mathematics;

namespace Beltshot.Game.Board;

public sealed partial class BoardManager
{
    /// <summary>
    /// The largest board (in cells) that gets a colour index matrix. A file may state any size with a handful
    /// of cells; its matrix would cost memory in proportion to the stated size, so past this it stays empty.
    /// </summary>
    public const int MaxDebugMatrixCells = 256 * 256;

    internal (int Rows, int Columns) debugColorIndexMatrixSize;
    internal int[] debugColorIndexMatrixValues = [];
    internal Color[] debugColorIndexPalette = [];

    /// <summary>Rows and columns of the colour index matrix; (0, 0) when there is none.</summary>
    public (int Rows, int Columns) DebugColorIndexMatrixSize => debugColorIndexMatrixSize;

    /// <summary>The colour index of each cell, row-major in file rows; -1 where there is no cube.</summary>
    public IReadOnlyList<int> DebugColorIndexMatrixValues => debugColorIndexMatrixValues;

    /// <summary>A display colour per colour index of the cells.</summary>
    public IReadOnlyList<Color> DebugColorIndexPalette => debugColorIndexPalette;

    public void UpdateDebugColorIndexMatrix(LevelBoardDto? data)
    {
        int width = data?.width ?? 0;
        int height = data?.height ?? 0;
        if (width < 1 || height < 1)
        {
            ClearDebugMatrix();
            return;
        }
        long count = (long)width * height;
        if (count > MaxDebugMatrixCells)
        {
            Warn($"BoardManager: a board of {width} x {height} cells is too large for the colour index matrix; it is left empty.");
            ClearDebugMatrix();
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
    public void SetDebugMatrixCell(int row, int col, int value)
    {
        (int rows, int columns) = debugColorIndexMatrixSize;
        if (row < 0 || row >= rows || col < 0 || col >= columns) return;
        if (debugColorIndexMatrixValues.Length < (long)rows * columns) return;
        debugColorIndexMatrixValues[col + row * columns] = value;
    }

    private void ClearDebugMatrix()
    {
        debugColorIndexMatrixSize = (0, 0);
        debugColorIndexMatrixValues = [];
        debugColorIndexPalette = [];
    }
}
