namespace Beltshot.Game.Levels;

/// <summary>How a picture becomes a level: the queue's columns, how the shooters are ordered and sized.</summary>
public sealed record BuildSettings
{
    /// <summary>The widest queue the table in front of the board shows.</summary>
    public const int MaxColumns = 5;

    /// <summary>The most shots one shooter carries; a colour with more cubes is split among several.</summary>
    public const int MaxShotsLimit = 99;

    /// <summary>Queue columns, 1 to <see cref="MaxColumns"/>.</summary>
    public int Columns { get; init; } = 3;

    /// <summary>
    /// 0 lays the shooters out in the order their cubes come within reach, peeling the picture from the
    /// outside in; towards 1 that order is ever more shuffled, so the player has to dig for the colour that
    /// can fire and park the others while the waiting slots last.
    /// </summary>
    public double Difficulty { get; init; }

    /// <summary>The most shots per shooter.</summary>
    public int MaxShots { get; init; } = 30;

    /// <summary>The longest side a board may be grown to: the biggest shipped level's.</summary>
    public const int MaxSide = 40;

    /// <summary>
    /// How much bigger (or smaller) than the picture the board is, cell by nearest cell, up to <see cref="MaxSide"/>:
    /// a bigger board hides more cubes behind others, so more shooters find nothing to hit and park.
    /// </summary>
    public double Size { get; init; } = 1;

    /// <summary>Seeds the shuffle of a difficulty above 0, so that a build is repeatable.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The first fault of these settings, or null when they are usable.</summary>
    public string? Problem() =>
        Columns is < 1 or > MaxColumns ? $"columns must be 1 to {MaxColumns}, not {Columns}"
        : Difficulty is < 0 or > 1 || double.IsNaN(Difficulty) ? $"difficulty must be 0 to 1, not {Difficulty}"
        : MaxShots is < 1 or > MaxShotsLimit ? $"shots must be 1 to {MaxShotsLimit}, not {MaxShots}"
        : Size is < 0.25 or > 4 || double.IsNaN(Size) ? $"size must be 0.25 to 4, not {Size}"
        : null;
}
