using System.Globalization;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Resources;

namespace Beltshot.Game.Levels;

/// <summary>
/// Gives every level number past the last shipped one a level of its own: a shipped picture in other colours of the
/// palette, perhaps mirrored, at another size, with its own queue columns, shuffle and shot limit, all drawn from a
/// generator seeded by the level number alone, so level 137 is the same level for everyone. The size, columns, shuffle and shot limit come from a recipe
/// of the remix table (levels/art/remix.txt) whose naive losses, measured by the level tool, lie inside the level's
/// band on the curve; colours and mirror are free, they do not change how hard a level is.
/// </summary>
public static class LevelRemixer
{
    public const string PalettePath = "levels/art/palette";
    public const string CurvePath = "levels/art/curve";
    public const string TablePath = "levels/art/remix";

    /// <summary>The text of a remixed level for a path "levels/N" past the shipped levels; null for any other path.</summary>
    public static string? RemixFor(string resourcePath, ResourceRegistry? resources)
    {
        const string prefix = "levels/";
        if (resources is null || !resourcePath.StartsWith(prefix, StringComparison.Ordinal)) return null;
        if (!int.TryParse(resourcePath.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int level)) return null;
        return TryRemix(level, resources, out string json) ? json : null;
    }

    /// <summary>
    /// The number of the last shipped level: the highest N with a file levels/N. A number below it without its
    /// file is a gap among the shipped levels (<see cref="IsMissingShippedLevel"/>), never a remix.
    /// </summary>
    public static int LastShippedLevel(ResourceRegistry resources) => ShippedLevels(resources).Last;

    /// <summary>Level <paramref name="level"/> lies among the shipped levels but has no file of its own.</summary>
    public static bool IsMissingShippedLevel(int level, ResourceRegistry resources)
    {
        Shipped shipped = ShippedLevels(resources);
        return level >= 1 && level <= shipped.Last && !shipped.Numbers.Contains(level);
    }

    /// <summary>The first numbers (at most <paramref name="most"/>) among the shipped levels that have no file.</summary>
    public static IReadOnlyList<int> MissingShippedLevels(ResourceRegistry resources, int most = 10)
    {
        Shipped shipped = ShippedLevels(resources);
        var missing = new List<int>();
        for (int n = 1; n <= shipped.Last && missing.Count < most && shipped.Numbers.Count < shipped.Last; n++)
            if (!shipped.Numbers.Contains(n)) missing.Add(n);
        return missing;
    }

    private sealed record Shipped(HashSet<int> Numbers, int Last);

    // Read from the resources each time: a list of names, cheap beside reading a remix's table, and never out of date.
    private static Shipped ShippedLevels(ResourceRegistry resources)
    {
        var numbers = new HashSet<int>();
        foreach (string name in resources.TextNamesIn("levels"))
            // Plain decimal, as the level paths are written: "05" is not level 5.
            if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && name == n.ToString(CultureInfo.InvariantCulture))
                numbers.Add(n);
        return new Shipped(numbers, numbers.Count == 0 ? 0 : numbers.Max());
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
        RemixTable? table = null;
        if (resources.LoadText(TablePath) is { } tableText && RemixTable.TryParse(tableText, out RemixTable t, out _) && t.Recipes.Count > 0) table = t;

        var random = new LevelRandom(LevelRandom.Mix(0x5EED_BE17, (ulong)level));
        RemixRecipe recipe = curve is not null && table is not null
            ? Pick(table.For(curve.BandOf(level)), random)
            : Guess(level, last, curve, resources, random);
        return TryMake(recipe, resources, palette, random.Next(2) == 1, random, out json);
    }

    private static RemixRecipe Pick(List<RemixRecipe> fit, LevelRandom random) => fit[random.Next(fit.Count)];

    /// <summary>
    /// The level a recipe makes: the source's board in other colours of the palette (none when it is null), mirrored
    /// or not, at the recipe's size, built with its columns, shuffle, shot limit and seed. Neither the colours nor the
    /// mirror change how hard it is, so the calibration measures a recipe without them.
    /// </summary>
    public static bool TryMake(RemixRecipe recipe, ResourceRegistry resources, ColorPaletteConfig? palette, bool mirror, LevelRandom random, out string json)
    {
        json = "";
        if (!LevelJsonReader.TryRead(resources.LoadText(LevelPath(recipe.Source)), out LevelBoardDto? data) || ArtOf(data) is not { } art) return false;
        if (palette is not null) art = Recolor(art, palette, random);
        if (mirror) art = art.Mirrored();
        art = art.Resized(recipe.Size, BuildSettings.MaxSide);
        return LevelBuilder.TryBuild(art, recipe.Settings, out json, out _);
    }

    /// <summary>
    /// Without a remix table (or a curve): a shipped level of the same kind from the last third of them (breathers
    /// from the last two thirds), at a size, shuffle and shot limit guessed for its kind; its difficulty is not known.
    /// </summary>
    private static RemixRecipe Guess(int level, int last, DifficultyCurve? curve, ResourceRegistry resources, LevelRandom random)
    {
        LevelKind kind = curve?.KindOf(level) ?? LevelKind.Plain;
        if (kind == LevelKind.Teaching) kind = LevelKind.Plain;
        var sources = new List<int>();
        for (int n = (kind == LevelKind.Breather ? last / 3 : last * 2 / 3) + 1; n <= last; n++)
            if ((curve?.KindOf(n) ?? LevelKind.Plain) == kind) sources.Add(n);
        if (sources.Count == 0)
            for (int n = 1; n <= last; n++) sources.Add(n);
        int source = sources[random.Next(sources.Count)];
        int columns = ColumnsOf(source, resources) is > 0 and int read ? read : 3;
        // Past the shipped levels the boards grow slowly and the queue is shuffled more.
        double growth = Math.Min(1.0, (level - last) / 300.0);
        return kind switch
        {
            LevelKind.Breather => new RemixRecipe(source, 0.8 + 0.2 * random.NextDouble(), Math.Min(columns, 3), 0.2 * random.NextDouble(), 25, level),
            LevelKind.Spike => new RemixRecipe(source, 0.9 + 0.2 * random.NextDouble() + 0.3 * growth, Math.Max(columns, 4),
                Math.Min(1, 0.6 + 0.4 * growth + 0.2 * random.NextDouble()), random.Range(40, 45), level),
            _ => new RemixRecipe(source, 1.05 + 0.1 * random.NextDouble() + 0.4 * growth, columns,
                Math.Min(1, 0.7 + 0.3 * growth + 0.3 * random.NextDouble()), random.Range(25, 30), level),
        };
    }

    /// <summary>The queue columns of shipped level <paramref name="source"/>, 2 to the most; 0 when it cannot be read.</summary>
    public static int ColumnsOf(int source, ResourceRegistry resources) =>
        LevelJsonReader.TryRead(resources.LoadText(LevelPath(source)), out LevelBoardDto? data)
            ? Math.Clamp(data.ColumnLimit, 2, BuildSettings.MaxColumns) : 0;

    private static string LevelPath(int level) =>
        string.Format(CultureInfo.InvariantCulture, LevelJsonReader.ResourceFormat, level);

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
            if (cell is null || cell.row < 0 || cell.col < 0 || string.IsNullOrWhiteSpace(cell.color) || LevelColors.IsTransparentCellColor(cell.color)) continue;
            art[cell.row, cell.col] = LevelColors.NormalizeColorKey(cell.color);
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
