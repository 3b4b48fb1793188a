/*
 * Turns a level's JSON into a record of plain lists, over which ShotsOf and CubesOf then total one
 * colour.
 */
using System.Text.Json;

namespace Beltshot.LevelTool.Tests.Support;

/// <summary>A written level file read back for the tests: its cells and shooters as the file has them.</summary>
public sealed record BuiltLevel(int Width, int Height, int ColumnLimit, List<(int Row, int Col, string Color)> Cells, List<(string Color, int Num)> Shooters)
{
    /// <summary>
    /// A property that is missing throws, so an incomplete level fails the test here; the shooters
    /// come from the array named "followers".
    /// </summary>
    public static BuiltLevel Parse(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        JsonElement root = doc.RootElement;
        var cells = new List<(int, int, string)>();
        foreach (JsonElement c in root.GetProperty("cells").EnumerateArray())
            cells.Add((c.GetProperty("row").GetInt32(), c.GetProperty("col").GetInt32(), c.GetProperty("color").GetString()!));
        var shooters = new List<(string, int)>();
        foreach (JsonElement f in root.GetProperty("followers").EnumerateArray())
            shooters.Add((f.GetProperty("color").GetString()!, f.GetProperty("num").GetInt32()));
        return new BuiltLevel(root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(),
            root.GetProperty("ColumnLimit").GetInt32(), cells, shooters);
    }

    /// <summary>
    /// Adds up the num values rather than counting shooters: two of one colour with 10 and 20 give
    /// 30, and a colour with no shooter gives 0.
    /// </summary>
    public int ShotsOf(string color) => Shooters.Where(s => s.Color == color).Sum(s => s.Num);

    public int CubesOf(string color) => Cells.Count(c => c.Color == color);
}
