using System.Globalization;
using System.Text;

namespace Beltshot.Bench;

/// <summary>Level files made up for measuring: a square board in concentric rings of colours, with its shooters.</summary>
internal static class LevelFiles
{
    private static readonly string[] colours = ["#E8334AFF", "#2E86DEFF", "#F7C531FF", "#3CB371FF", "#9B59B6FF"];

    /// <summary>An N × N board; every colour's ammunition equals its cubes, in shooters of 20.</summary>
    public static string Square(int size, int columns = 4)
    {
        var counts = new int[colours.Length];
        var json = new StringBuilder();
        json.Append(CultureInfo.InvariantCulture, $"{{\"width\":{size},\"height\":{size},\"ColumnLimit\":{columns},\"cells\":[");
        for (int row = 0; row < size; row++)
        for (int col = 0; col < size; col++)
        {
            // Rings from the outside in, so that every side of the board shows cubes of the first colour.
            int ring = Math.Min(Math.Min(row, col), Math.Min(size - 1 - row, size - 1 - col));
            int c = ring % colours.Length;
            counts[c]++;
            if (row + col > 0) json.Append(',');
            json.Append(CultureInfo.InvariantCulture, $"{{\"row\":{row},\"col\":{col},\"color\":\"{colours[c]}\"}}");
        }
        json.Append("],\"followers\":[");
        int index = 0;
        for (int c = 0; c < colours.Length; c++)
        for (int left = counts[c]; left > 0; left -= 20)
        {
            if (index > 0) json.Append(',');
            json.Append(CultureInfo.InvariantCulture, $"{{\"index\":{index},\"color\":\"{colours[c]}\",\"num\":{Math.Min(20, left)}}}");
            index++;
        }
        json.Append("]}");
        return json.ToString();
    }
}
