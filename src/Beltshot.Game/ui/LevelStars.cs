using System.Globalization;

namespace Beltshot.Game.UI;

/// <summary>
/// The win screen's stars, earned by how few waiting slots the level needed at once: 3 for at most
/// <see cref="ThreeStarMostHeld"/>, 2 for <see cref="TwoStarMostHeld"/>, 1 once the row was down to its last free slot.
/// They say how safely the level was played; the coin reward is the same for all.
/// </summary>
public static class LevelStars
{
    public const int ThreeStarMostHeld = 2;
    public const int TwoStarMostHeld = 3;

    /// <summary>The rule as the win screen writes it under the stars.</summary>
    public const string Rule = "3 stars for 2 or fewer, 2 stars for 3";

    /// <summary>Stars for a level won with at most <paramref name="mostHeld"/> waiting slots taken at once.</summary>
    public static int For(int mostHeld) => mostHeld <= ThreeStarMostHeld ? 3 : mostHeld <= TwoStarMostHeld ? 2 : 1;

    /// <summary>The figure behind the stars ("Most slots in use at once: 3 of 5").</summary>
    public static string Describe(int mostHeld, int slotCount) =>
        string.Format(CultureInfo.InvariantCulture, "Most slots in use at once: {0} of {1}", Math.Max(0, mostHeld), Math.Max(0, slotCount));
}
