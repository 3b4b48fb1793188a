using Beltshot.Engine.Mathematics;

namespace Beltshot.Game.Levels;

/// <summary>The board's own colours, shared by the scene builder and the level tool's colour check.</summary>
public static class BoardLook
{
    /// <summary>
    /// The plate under the cubes: a warm taupe in the middle of the lightness range. The light cream plate of the
    /// look cannot stay: the shipped levels draw white (ΔE00 8.2 from it), cream (12.1), tan and light grey cubes, and
    /// every plate far enough from all of those (and from grey) is a mid tone. Among them this is the lightest with a
    /// warm hue (about 74°, red-yellow), where the sage before it (hue 109°) read as grey olive under the sky's blue
    /// ambient; its nearest cube colours, grey and tan, sit 15.6 and 15.8 away.
    /// </summary>
    public static readonly Color PlateColor = Color.FromBytes(0x9A, 0x8E, 0x82);

    /// <summary>
    /// The least CIEDE2000 difference between two cube colours of a level, and between a cube colour and the plate, for
    /// a player to tell them apart at a glance (the level tool's check holds the shipped levels to it, and the remixes
    /// pick their colours by it; the reasons are on the tool's colour check).
    /// </summary>
    public const double DistinctColorDifference = 15.0;
}
