namespace Beltshot.Game.Levels;

/// <summary>
/// One shooter of a level file, in queue order. The board writes its colour index into it; the queue copies
/// each field into the shooter's own record (<c>Follower.ShooterRecord</c>).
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
