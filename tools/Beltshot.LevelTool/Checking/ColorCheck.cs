using System.Globalization;
using Beltshot.Engine.Mathematics;
using Beltshot.Game.Levels;

namespace Beltshot.LevelTool.Checking;

/// <summary>
/// Warns about cube colours a player would mix up: two colours of one level, or a cube colour and the board it
/// stands on, closer than <see cref="Threshold"/> in CIEDE2000.
/// </summary>
/// <remarks>
/// A ΔE00 of 1 is about the smallest step seen between two large patches side by side, and about 10 reads as
/// "another colour" at a glance. Cubes are small (a few pixels on a 40-cell board), every one shows three faces in
/// three shades that already differ by several units, and the player matches them against a shooter across the
/// screen, so the game asks for half as much again: 15. The pairs players mixed up sat below it (white on the old
/// off-white board 8.2, light grey and white 12.9; light grey on that board, at 15.0, right on the edge); the
/// closest pairs of the palette that read as two colours (red and dark red, lime and green) sit just above it.
/// </remarks>
public static class ColorCheck
{
    public const double Threshold = BoardLook.DistinctColorDifference;

    /// <summary>The board's plate, which every cube stands on.</summary>
    public static Color Board => BoardLook.PlateColor;

    public static void Check(LevelReport report, IEnumerable<string> cubeColorKeys) => Check(report, cubeColorKeys, Board, Threshold);

    public static void Check(LevelReport report, IEnumerable<string> cubeColorKeys, Color board, double threshold)
    {
        var colors = new List<(string Key, Lab Lab)>();
        foreach (string key in cubeColorKeys)
            if (Color.TryParseHtml(key, out Color color)) colors.Add((key, ColorDifference.ToLab(color)));
        Lab plate = ColorDifference.ToLab(board);
        for (int i = 0; i < colors.Count; i++)
        {
            for (int j = i + 1; j < colors.Count; j++)
            {
                double d = ColorDifference.Ciede2000(colors[i].Lab, colors[j].Lab);
                if (d < threshold)
                    report.Warning(Say($"colours {colors[i].Key} and {colors[j].Key} look alike (ΔE00 {d:0.0}, under {threshold:0.#})"));
            }
            double b = ColorDifference.Ciede2000(colors[i].Lab, plate);
            if (b < threshold)
                report.Warning(Say($"colour {colors[i].Key} is hard to tell from the board (ΔE00 {b:0.0}, under {threshold:0.#})"));
        }
    }

    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
