namespace Beltshot.Game.Board;

/// <summary>A level file: the board's size, its cells and the shooters of the queue.</summary>
public sealed class LevelBoardDto
{
    /// <summary>Board columns; 0 or less means "derive from the cells".</summary>
    public int width;

    /// <summary>Board rows; 0 or less means "derive from the cells".</summary>
    public int height;

    /// <summary>Required; entries may be null.</summary>
    public List<LevelCellDto?>? cells;

    /// <summary>The queue in order; may be missing or empty.</summary>
    public List<LevelFollowerData?>? followers;

    /// <summary>Columns of the shooter queue; below 2 means one.</summary>
    public int ColumnLimit;
}
