using System.Globalization;

namespace Beltshot.Game.Kernel;

/// <summary>
/// How the game writes a count (coins, prices in coins, levels, lives, ammunition): whole numbers with a comma
/// between thousands ("1,000", "12,345") and a true minus sign ("−1"), the same on the bar, in the shop and on
/// every popup. The texts of small counts are made once, so a counter shown every frame costs nothing.
/// </summary>
public static class CountText
{
    private const string Minus = "\u2212";
    private static readonly string?[] small = new string?[1024];

    public static string Of(long value)
    {
        if (value >= 0 && value < small.Length) return small[value] ??= Write(value);
        return Write(value);
    }

    /// <summary>A change of a count, signed: "+1", "−1", "+1,000" (a zero has no sign).</summary>
    public static string Signed(long delta) => delta > 0 ? "+" + Of(delta) : Of(delta);

    /// <summary>A level's title: "Level 137".</summary>
    public static string Level(int level) => "Level " + Of(level);

    private static string Write(long value) =>
        value < 0
            ? Minus + (value == long.MinValue ? "9,223,372,036,854,775,808" : (-value).ToString("#,0", CultureInfo.InvariantCulture))
            : value.ToString("#,0", CultureInfo.InvariantCulture);
}
