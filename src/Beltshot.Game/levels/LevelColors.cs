using Beltshot.Engine.Mathematics;

namespace Beltshot.Game.Levels;

/// <summary>
/// How a level file's colour strings read, the same for the board that builds the level and the tools that write,
/// check and remix it: the key two strings share when they are one colour, and which cells are see-through.
/// </summary>
public static class LevelColors
{
    /// <summary>The key of a blank colour string: all blank cells share one colour.</summary>
    public const string EmptyColorKey = "__EMPTY__";

    /// <summary>Alpha bytes 00 and 01 both count as see-through.</summary>
    public const float TransparentAlphaLimit = 1f / 255f;

    /// <summary>Trimmed and upper-cased, so that "#ff0000ff" and " #FF0000FF " are one colour; blank is <see cref="EmptyColorKey"/>.</summary>
    public static string NormalizeColorKey(string? colorCode) =>
        string.IsNullOrWhiteSpace(colorCode) ? EmptyColorKey : colorCode.Trim().ToUpperInvariant();

    /// <summary>A colour that parses with an alpha of at most 1/255; a blank or unreadable colour is not see-through.</summary>
    public static bool IsTransparentCellColor(string? htmlColor) =>
        !string.IsNullOrWhiteSpace(htmlColor) && Color.TryParseHtml(htmlColor, out Color color) && color.A <= TransparentAlphaLimit;
}
