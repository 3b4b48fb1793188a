using Beltshot.Engine.Mathematics;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Play.Board;

public sealed partial class BoardManager
{
    /// <summary>The key of a blank colour string: all blank cells share one colour.</summary>
    public const string EmptyColorKey = LevelColors.EmptyColorKey;

    private const float TransparentAlphaLimit = LevelColors.TransparentAlphaLimit;

    /// <summary>
    /// Gives every colour of the level a small index, in first-seen order: the cells' colours first (see-through
    /// cells skipped, they get -1), then the shooters' own. Writes the indices into the records.
    /// </summary>
    public static Dictionary<string, int> BuildColorIndexMap(LevelBoardDto? data) => BuildColorIndexMap(data, null);

    /// <summary>
    /// <see cref="BuildColorIndexMap(LevelBoardDto?)"/>, remembering what each distinct colour string of the cells
    /// reads as in <paramref name="cellColors"/>: a board of thousands of cells names only a few colours.
    /// </summary>
    internal static Dictionary<string, int> BuildColorIndexMap(LevelBoardDto? data, Dictionary<string, CellColor>? cellColors)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        if (data is null) return map;
        int nextIndex = 0;
        if (data.cells is { } cells)
        {
            // Cells of one colour usually come in runs, so the last string seen is tried first.
            string? lastColor = null;
            CellColor last = default;
            for (int i = 0; i < cells.Count; i++)
            {
                if (cells[i] is not { } cell) continue;
                if (cellColors is null || cell.color is null)
                {
                    cell.colorIndex = IsTransparentCellColor(cell.color) ? -1 : RegisterColor(map, cell.color, ref nextIndex);
                    continue;
                }
                if (!ReferenceEquals(cell.color, lastColor) && !cellColors.TryGetValue(cell.color, out last))
                {
                    last = ReadCellColor(map, cell.color, ref nextIndex);
                    cellColors[cell.color] = last;
                }
                lastColor = cell.color;
                cell.colorIndex = last.Index;
            }
        }
        if (data.followers is { } followers)
        {
            // No see-through test: a shooter with a blank colour takes the blank key's index.
            for (int i = 0; i < followers.Count; i++)
                if (followers[i] is { } follower) follower.colorIndex = RegisterColor(map, follower.color, ref nextIndex);
        }
        return map;
    }

    private static CellColor ReadCellColor(Dictionary<string, int> map, string color, ref int nextIndex)
    {
        Color value = default;
        bool parsed = !string.IsNullOrWhiteSpace(color) && Color.TryParseHtml(color, out value);
        if (parsed && value.A <= TransparentAlphaLimit) return new CellColor(-1, Transparent: true, Parsed: true, value);
        return new CellColor(RegisterColor(map, color, ref nextIndex), Transparent: false, parsed, value);
    }

    /// <summary>What one colour string of the cells reads as: its colour index (-1 when see-through) and its colour when it parses.</summary>
    internal readonly record struct CellColor(int Index, bool Transparent, bool Parsed, Color Color);

    /// <summary>The index of the colour's key, adding the key with <paramref name="nextIndex"/> when it is new; -1 without a map.</summary>
    public static int RegisterColor(Dictionary<string, int>? map, string? colorCode, ref int nextIndex)
    {
        if (map is null) return -1;
        string key = NormalizeColorKey(colorCode);
        if (map.TryGetValue(key, out int index)) return index;
        index = nextIndex++;
        map[key] = index;
        return index;
    }

    public static int GetColorIndex(Dictionary<string, int>? map, string? colorCode) =>
        map is not null && map.TryGetValue(NormalizeColorKey(colorCode), out int index) ? index : -1;

    /// <summary>The board's name for <see cref="LevelColors.NormalizeColorKey"/>, which the level files' tools share.</summary>
    public static string NormalizeColorKey(string? colorCode) => LevelColors.NormalizeColorKey(colorCode);

    /// <summary>The board's name for <see cref="LevelColors.IsTransparentCellColor"/>.</summary>
    public static bool IsTransparentCellColor(string? htmlColor) => LevelColors.IsTransparentCellColor(htmlColor);
}
