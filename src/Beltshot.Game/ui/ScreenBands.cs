namespace Beltshot.Game.UI;

/// <summary>
/// The bands of the window the screens keep for themselves, in interface reference units (1080 × 1920, scaled like
/// the default canvas): the top bar, the booster row under the scene (or, on a wide window, a column at its right)
/// and the side margins. The scene's framing fits the board into what they leave.
/// </summary>
public static class ScreenBands
{
    /// <summary>The top band: the resource bar and the level's title.</summary>
    public const float TopUnits = 250f;

    /// <summary>The bottom band: the booster row.</summary>
    public const float BottomUnits = 300f;

    /// <summary>The margin left and right.</summary>
    public const float SideMarginUnits = 24f;

    /// <summary>The band at the right of a wide window: the booster column.</summary>
    public const float BoosterColumnUnits = 300f;

    /// <summary>
    /// A window at least as wide as it is tall: height is what it lacks, so the booster row becomes a column at the
    /// right rather than a band under a narrow scene.
    /// </summary>
    public static bool IsWide(int width, int height) => width >= height;
}
