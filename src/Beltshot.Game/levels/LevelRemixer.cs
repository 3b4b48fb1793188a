using System.Globalization;
using System.Runtime.CompilerServices;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Resources;
using Beltshot.Game.Board;

namespace Beltshot.Game.Levels;

/// <summary>
/// Gives every level number past the last shipped one a level of its own: a shipped picture of the same kind
/// (plain, breather or spike on the difficulty curve) in other colours of the palette, perhaps mirrored, at another
/// size, with its own queue columns, shuffle and shot limit, all drawn from a generator seeded by the level number
/// alone, so level 137 is the same level for everyone. Later remixes are a little bigger and more shuffled.
/// </summary>
public static class LevelRemixer
{
    public const string PalettePath = "levels/art/palette";
    public const string CurvePath = "levels/art/curve";

    private static readonly ConditionalWeakTable<ResourceRegistry, StrongBox<int>> lastShipped = new();

    /// <summary>The text of a remixed level for a path "levels/N" past the shipped levels; null for any other path.</summary>
    public static string? RemixFor(string resourcePath, ResourceRegistry? resources)
    {
        const string prefix = "levels/";
        if (resources is null || !resourcePath.StartsWith(prefix, StringComparison.Ordinal)) return null;
        if (!int.TryParse(resourcePath.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int level)) return null;
        return TryRemix(level, resources, out string json) ? json : null;
    }

    /// <summary>The number of the last shipped level: levels/1 up to the first missing one.</summary>
    public static int LastShippedLevel(ResourceRegistry resources)
    {
        StrongBox<int> box = lastShipped.GetValue(resources, r =>
        {
            int n = 0;
            while (r.LoadText(LevelPath(n + 1)) is not null) n++;
            return new StrongBox<int>(n);
        });
        return box.Value;
    }

    public static bool TryRemix(int level, ResourceRegistry resources, out string json)
    {
        json = "";
        int last = LastShippedLevel(resources);
        if (last == 0 || level <= last) return false;
        DifficultyCurve? curve = null;
        if (resources.LoadText(CurvePath) is { } curveText && DifficultyCurve.TryParse(curveText, out DifficultyCurve c, out _)) curve = c;
        ColorPaletteConfig? palette = null;
        if (resources.LoadText(PalettePath) is { } paletteText && PaletteFile.TryRead(paletteText, out ColorPaletteConfig p, out _)) palette = p;

        var random = new LevelRandom(LevelRandom.Mix(0x5EED_BE17, (ulong)level));
        LevelKind kind = curve?.KindOf(level) ?? LevelKind.Plain;
        if (kind == LevelKind.Teaching) kind = LevelKind.Plain;
        var sources = new List<int>();
        // The last third of the shipped levels of its kind (breathers from the last two thirds): remixes carry on
        // from where the shipped curve ends.
        for (int n = (kind == LevelKind.Breather ? last / 3 : last * 2 / 3) + 1; n <= last; n++)
            if ((curve?.KindOf(n) ?? LevelKind.Plain) == kind) sources.Add(n);
        if (sources.Count == 0)
            for (int n = 1; n <= last; n++) sources.Add(n);
        int source = sources[random.Next(sources.Count)];
        if (!LevelJsonReader.TryRead(resources.LoadText(LevelPath(source)), out LevelBoardDto? data) || ArtOf(data) is not { } art) return false;

        // Past the shipped levels the boards grow slowly and the queue is shuffled more.
        double growth = Math.Min(1.0, (level - last) / 300.0);
        double scale = kind switch
        {
            LevelKind.Breather => 0.8 + 0.2 * random.NextDouble(),
            LevelKind.Spike => 0.9 + 0.2 * random.NextDouble() + 0.3 * growth,
            _ => 1.05 + 0.1 * random.NextDouble() + 0.4 * growth,
        };
        art = Recolor(art, palette, random);
        if (random.Next(2) == 1) art = art.Mirrored();
        art = art.Resized(scale, BuildSettings.MaxSide);

        // The source's queue columns: its size and columns were tuned together, and either moves the naive losses a lot.
        int columns = Math.Clamp(data.ColumnLimit, 2, BuildSettings.MaxColumns);
        var settings = kind switch
        {
            LevelKind.Breather => new BuildSettings { Columns = Math.Min(columns, 3), Difficulty = 0.2 * random.NextDouble(), MaxShots = 25 },
            LevelKind.Spike => new BuildSettings { Columns = Math.Max(columns, 4), Difficulty = Math.Min(1, 0.6 + 0.4 * growth + 0.2 * random.NextDouble()), MaxShots = random.Range(40, 45) },
            _ => new BuildSettings { Columns = columns, Difficulty = Math.Min(1, 0.7 + 0.3 * growth + 0.3 * random.NextDouble()), MaxShots = random.Range(25, 30) },
        };
        settings = settings with { Seed = level };
        return LevelBuilder.TryBuild(art, settings, out json, out _);
    }

    private static string LevelPath(int level) =>
        string.Format(CultureInfo.InvariantCulture, BoardManager.DefaultLevelResourceFormat, level);

    /// <summary>The picture of a level file: its visible cells, rows and columns as the file gives them.</summary>
    private static PixelArt? ArtOf(LevelBoardDto data)
    {
        if (data.cells is null) return null;
        int width = data.width, height = data.height;
        foreach (LevelCellDto? cell in data.cells)
        {
            if (cell is null || cell.row < 0 || cell.col < 0) continue;
            width = Math.Max(width, cell.col + 1);
            height = Math.Max(height, cell.row + 1);
        }
        if (width < 1 || height < 1 || width > 4 * BuildSettings.MaxSide || height > 4 * BuildSettings.MaxSide) return null;
        var art = new PixelArt(width, height);
        foreach (LevelCellDto? cell in data.cells)
        {
            if (cell is null || cell.row < 0 || cell.col < 0 || string.IsNullOrWhiteSpace(cell.color) || BoardManager.IsTransparentCellColor(cell.color)) continue;
            art[cell.row, cell.col] = BoardManager.NormalizeColorKey(cell.color);
        }
        return art.CubeCount == 0 ? null : art;
    }

    /// <summary>
    /// Gives each colour of the picture another colour of the palette, no two the same: in the shuffled order, the first
    /// that a player tells apart from the colours already given and from the board (<see cref="BoardLook.DistinctColorDifference"/>),
    /// else the first left.
    /// </summary>
    private static PixelArt Recolor(PixelArt art, ColorPaletteConfig? palette, LevelRandom random)
    {
        IReadOnlyList<string> colors = art.ColorsInFileOrder();
        var codes = new List<string>();
        if (palette is not null)
            foreach (ColorPaletteEntry? entry in palette.entries)
                if (entry is not null) codes.Add(ColorPaletteConfig.ColorToLevelJsonString(entry.color));
        if (codes.Count < colors.Count) return art;
        for (int i = codes.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (codes[i], codes[j]) = (codes[j], codes[i]);
        }
        var map = new Dictionary<string, string>();
        var taken = new List<Lab>();
        Lab board = ColorDifference.ToLab(BoardLook.PlateColor);
        for (int i = 0; i < colors.Count; i++)
        {
            int pick = 0;
            for (int k = 0; k < codes.Count; k++)
                if (IsDistinct(codes[k], taken, board))
                {
                    pick = k;
                    break;
                }
            map[colors[i]] = codes[pick];
            if (Color.TryParseHtml(codes[pick], out Color chosen)) taken.Add(ColorDifference.ToLab(chosen));
            codes.RemoveAt(pick);
        }
        var result = new PixelArt(art.Width, art.Height);
        for (int row = 0; row < art.Height; row++)
        for (int col = 0; col < art.Width; col++)
            if (art[row, col] is { } color) result[row, col] = map[color];
        return result;
    }

    private static bool IsDistinct(string code, List<Lab> taken, Lab board)
    {
        if (!Color.TryParseHtml(code, out Color color)) return false;
        Lab lab = ColorDifference.ToLab(color);
        if (ColorDifference.Ciede2000(lab, board) < BoardLook.DistinctColorDifference) return false;
        foreach (Lab other in taken)
            if (ColorDifference.Ciede2000(lab, other) < BoardLook.DistinctColorDifference) return false;
        return true;
    }
}
