using Beltshot.Engine.Mathematics;

namespace Beltshot.Game.Board;

/// <summary>The board's own colours, shared by the scene builder and the level tool's colour check.</summary>
public static class BoardLook
{
    /// <summary>
    /// The plate under the cubes: a soft sage in the middle of the lightness range, so white, cream and light grey
    /// cubes stand out from it as much as the dark ones do.
    /// </summary>
    public static readonly Color PlateColor = Color.FromBytes(0xA0, 0xA0, 0x88);

    /// <summary>
    /// The least CIEDE2000 difference between two cube colours of a level, and between a cube colour and the plate, for
    /// a player to tell them apart at a glance (the level tool's check holds the shipped levels to it, and the remixes
    /// pick their colours by it; the reasons are on the tool's colour check).
    /// </summary>
    public const double DistinctColorDifference = 15.0;
}
