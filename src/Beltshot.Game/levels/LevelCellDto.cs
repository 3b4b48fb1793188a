namespace Beltshot.Game.Levels;

/// <summary>One cell of a level file; the field names are the file's keys.</summary>
public sealed class LevelCellDto
{
    public int row;
    public int col;
    public string color = "";

    /// <summary>Ignored on input; the loader writes the level's colour index here.</summary>
    public int colorIndex;
}
