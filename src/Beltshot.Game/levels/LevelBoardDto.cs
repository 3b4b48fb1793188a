namespace Beltshot.Game.Levels;

/// <summary>A level file: the board's size, its cells and the shooters of the queue.</summary>
public sealed class LevelBoardDto
{
    /// <summary>
    /// The widest and tallest board a level may have: the game still draws a full board of this size smoothly
    /// and builds it in moments. Larger files are refused by the game and by the level tool's check alike.
    /// </summary>
    public const int MaxSide = 128;

    /// <summary>The most cells a level may list: one per place of the largest board.</summary>
    public const int MaxCells = MaxSide * MaxSide;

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
