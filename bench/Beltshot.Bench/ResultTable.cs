namespace Beltshot.Bench;

/// <summary>Collects the rows of every section and prints them as one table with aligned columns.</summary>
internal sealed class ResultTable
{
    private static readonly string[] headers = ["Section", "Case", "Figure", "Compared with", "Ratio", "Target", "Met"];
    private readonly List<BenchResult> rows = new();
    private readonly List<string> notes = new();

    public void Add(BenchResult row) => rows.Add(row);

    /// <summary>A line printed above the table: what a section's scene holds, what is not measured yet.</summary>
    public void Note(string line) => notes.Add(line);

    public void Print(TextWriter output)
    {
        foreach (string note in notes) output.WriteLine(note);
        if (notes.Count > 0) output.WriteLine();

        var cells = new List<string[]> { headers };
        foreach (BenchResult r in rows)
            cells.Add([r.Section, r.Case, r.Figure, r.ComparedWith, r.Ratio, r.Target, r.Met switch { true => "yes", false => "NO", null => "" }]);

        var widths = new int[headers.Length];
        foreach (string[] line in cells)
            for (int c = 0; c < line.Length; c++) widths[c] = Math.Max(widths[c], line[c].Length);

        for (int i = 0; i < cells.Count; i++)
        {
            output.WriteLine(Format(cells[i], widths));
            if (i == 0) output.WriteLine(string.Join("  ", widths.Select(w => new string('-', w))));
        }
    }

    private static string Format(string[] line, int[] widths)
    {
        // Text columns are left-aligned, figures right-aligned so their digits line up.
        var parts = new string[line.Length];
        for (int c = 0; c < line.Length; c++)
            parts[c] = c is >= 2 and <= 4 ? line[c].PadLeft(widths[c]) : line[c].PadRight(widths[c]);
        return string.Join("  ", parts).TrimEnd();
    }
}
