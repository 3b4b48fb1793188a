using Beltshot.Engine.Mathematics;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Play.Board;

// The colour index matrix is a type of its own (ColorIndexMatrix); the board keeps it and shows it.
public sealed partial class BoardManager
{
    /// <summary>
    /// The largest board (in cells) that gets a colour index matrix. A file may state any size with a handful
    /// of cells; its matrix would cost memory in proportion to the stated size, so past this it stays empty.
    /// </summary>
    public const int MaxDebugMatrixCells = 256 * 256;

    private ColorIndexMatrix? colorIndexMatrix;

    /// <summary>The colour index of each cell of the current level and a display colour per index.</summary>
    public ColorIndexMatrix ColorIndexMatrix => colorIndexMatrix ??= new ColorIndexMatrix(Warn);

    /// <summary>Rows and columns of the colour index matrix; (0, 0) when there is none.</summary>
    public (int Rows, int Columns) DebugColorIndexMatrixSize => ColorIndexMatrix.Size;

    /// <summary>The colour index of each cell, row-major in file rows; -1 where there is no cube.</summary>
    public IReadOnlyList<int> DebugColorIndexMatrixValues => ColorIndexMatrix.Values;

    /// <summary>A display colour per colour index of the cells.</summary>
    public IReadOnlyList<Color> DebugColorIndexPalette => ColorIndexMatrix.Palette;

    public void UpdateDebugColorIndexMatrix(LevelBoardDto? data) => ColorIndexMatrix.Update(data);

    /// <summary>One colour per cell colour index; see <see cref="ColorIndexMatrix.BuildDebugPalette"/>.</summary>
    public static Color[] BuildDebugPalette(LevelBoardDto? data) => ColorIndexMatrix.BuildDebugPalette(data);

    /// <summary>Writes one matrix cell; nothing outside the matrix.</summary>
    public void SetDebugMatrixCell(int row, int col, int value) => ColorIndexMatrix.SetCell(row, col, value);
}
