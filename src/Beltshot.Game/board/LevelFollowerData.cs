namespace Beltshot.Game.Board;

/// <summary>
/// One shooter of a level file, in queue order. The same record travels from the file through the queue into
/// the shooter, so the board's colour index written into it reaches the shooter unchanged.
/// </summary>
public sealed class LevelFollowerData
{
    /// <summary>Provisional queue index; the queue lays shooters out by list order and rewrites it.</summary>
    public int index;

    public string color = "";

    /// <summary>Ignored on input; overwritten with the level's colour index.</summary>
    public int colorIndex;

    /// <summary>Ammunition: how many cubes the shooter can destroy.</summary>
    public int num;

    /// <summary>Carried into the shooter; nothing depends on it.</summary>
    public int elementType;
}
