/*
 * Turns the JSON text of a level into a LevelReport in two stages. CheckRoot first walks the
 * document, copies cells and followers into plain lists and tests that each known value has the
 * right kind. If all of it was readable, it settles the board size, counts cubes and shots per
 * normalised colour key, and compares the two counts. The order matters: the size must be known
 * before cells are tested against it, and the cube counts before the shooters. Findings gather in
 * the one report passed down through the methods, so a single run can list many problems.
 */
using System.Text.Json;
using Beltshot.Engine.Mathematics;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Building;

namespace Beltshot.LevelTool.Checking;

/// <summary>
/// Checks a level file the way the game reads it, and what the game would not notice: a value of the wrong
/// kind (the game then refuses the whole file), a missing cells array, no cubes at all (the level would be
/// won at once), cells outside the stated size or on top of one another, colours that are no colours, and
/// whether every cube colour has the shots to clear it. Warnings point at what plays but looks unmeant:
/// shooters of a colour no cube has, more shots than cubes, a derived size, unknown or repeated keys,
/// colours not written the way level files write them, a queue too wide for the table, cube colours a player
/// would mix up with one another or with the board (<see cref="ColorCheck"/>).
/// </summary>
public static class LevelChecker
{
    /// <summary>
    /// JSON nested deeper than this makes the parse throw, and Check then reports it as invalid
    /// JSON.
    /// </summary>
    private static readonly JsonDocumentOptions options = new() { MaxDepth = 64 };
    /// <summary>
    /// Serves the spelling hints for unknown root keys; the switch in CheckRoot decides which keys
    /// are read, so a new key belongs in both places.
    /// </summary>
    private static readonly string[] rootKeys = ["width", "height", "cells", "followers", "ColumnLimit"];
    /// <summary>
    /// ReadRecord warns about a key that is not in its list, even if ReadCell or ReadShooter reads
    /// it, so these two lists must keep step with those methods. Their order also decides which
    /// hint wins in Suggestion.
    /// </summary>
    private static readonly string[] cellKeys = ["row", "col", "color", "colorIndex"];
    private static readonly string[] followerKeys = ["index", "color", "colorIndex", "num", "elementType"];

    /// <summary>
    /// Bad input comes back as errors in the report: parse failures are caught here, and the report
    /// then holds that one error and no counts.
    /// </summary>
    public static LevelReport Check(string json)
    {
        var report = new LevelReport();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, options);
        }
        catch (JsonException e)
        {
            report.Error($"not valid JSON ({e.Message})");
            return report;
        }
        catch (ArgumentException e)
        {
            // Parse throws this, not JsonException, when the string itself cannot be encoded as
            // UTF-8, for example with half of a surrogate pair.
            report.Error($"not valid JSON ({e.Message})");
            return report;
        }
        // Elements may not be used once their document is disposed. The whole check therefore runs
        // inside this block, and what the report keeps is numbers and finished strings.
        using (document)
        {
            // Names and strings are unescaped when they are asked for, not during the parse, so
            // bad escapes surface here. The exception ends the walk, but findings already in the
            // report stay.
            try
            {
                CheckRoot(document.RootElement, report);
            }
            catch (InvalidOperationException e)
            {
                // A string whose escapes make no valid text.
                report.Error($"not valid text ({e.Message})");
            }
        }
        return report;
    }

    /// <summary>
    /// Index is the position in the file's array, kept for messages. Row and Col are as read, so
    /// they may be negative or beyond the board until CheckCells tests them.
    /// </summary>
    private sealed record Cell(int Index, int Row, int Col, string Color);

    /// <summary>
    /// Shots is the raw num from the file and may be zero or negative; CheckShooters handles that.
    /// </summary>
    private sealed record Shooter(int Index, string Color, int Shots);

    /// <summary>
    /// Reads everything first, then judges it. It stops early when later checks would have nothing
    /// sound to work on: no object, no cells array, an unreadable value or a board over the limits.
    /// </summary>
    private static void CheckRoot(JsonElement root, LevelReport report)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            report.Error("the file is not a JSON object");
            return;
        }
        int width = 0, height = 0, columnLimit = 0;
        bool hasCells = false, hasColumnLimit = false;
        var cells = new List<Cell>();
        var shooters = new List<Shooter>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Combined with &=, which still runs the read on its right after an earlier failure, so
        // one pass reports every value of the wrong kind it meets.
        bool readable = true;
        foreach (JsonProperty property in root.EnumerateObject())
        {
            string name = property.Name;
            if (!seen.Add(name)) report.Warning($"key \"{name}\" is given twice; the last one counts");
            JsonElement value = property.Value;
            switch (name)
            {
                case "width": readable &= ReadInt(value, "width", report, out width); break;
                case "height": readable &= ReadInt(value, "height", report, out height); break;
                case "ColumnLimit":
                    readable &= ReadInt(value, "ColumnLimit", report, out columnLimit);
                    hasColumnLimit = value.ValueKind != JsonValueKind.Null;
                    break;
                case "cells":
                    // A repeated key replaces what the earlier one gave, so the list is emptied
                    // first. A failure in the earlier array still counts against readable.
                    cells.Clear();
                    // A value of another wrong kind, such as a number, counts as present:
                    // ReadArray reports it, and the missing-array error below is not added on top.
                    hasCells = value.ValueKind != JsonValueKind.Null;
                    readable &= ReadArray(value, "cells", report, (element, index) => ReadCell(element, index, report, cells));
                    break;
                case "followers":
                    shooters.Clear();
                    readable &= ReadArray(value, "followers", report, (element, index) => ReadShooter(element, index, report, shooters));
                    break;
                default:
                    report.Warning($"unknown key \"{name}\" is ignored{Suggestion(name, rootKeys)}");
                    break;
            }
        }
        if (!hasCells)
        {
            report.Error("there is no cells array");
            return;
        }
        // A value of the wrong kind anywhere makes the game refuse the file; what follows would only add noise.
        if (!readable) return;

        CheckSize(report, cells, ref width, ref height);
        // Set before the limits are tested, so a report on a refused board still carries its size.
        report.Width = width;
        report.Height = height;
        // The game refuses larger boards: they draw too slowly to play and take gigabytes to build.
        if (width > LevelBoardDto.MaxSide || height > LevelBoardDto.MaxSide)
        {
            report.Error($"the board is {width} x {height}; a level is at most {LevelBoardDto.MaxSide} x {LevelBoardDto.MaxSide}");
            return;
        }
        if (cells.Count > LevelBoardDto.MaxCells)
        {
            report.Error($"there are {cells.Count} cells; a level holds at most {LevelBoardDto.MaxCells}");
            return;
        }
        // A missing, zero or negative limit becomes one column, with a warning below. A limit
        // above the table's width is kept as given and draws a warning.
        report.ColumnLimit = Math.Max(1, columnLimit);
        if (!hasColumnLimit) report.Warning("ColumnLimit is missing: the queue has one column");
        else if (columnLimit < 1) report.Warning($"ColumnLimit {columnLimit}: the queue has one column");
        else if (columnLimit > BuildSettings.MaxColumns) report.Warning($"ColumnLimit {columnLimit} is wider than the {BuildSettings.MaxColumns} columns the table shows");

        var cubes = CheckCells(report, cells, width, height);
        var shots = CheckShooters(report, shooters, cubes);
        CheckAmmunition(report, cubes, shots);
        // The keys are already distinct, so a colour is compared once with each other colour,
        // however many cubes share it.
        ColorCheck.Check(report, cubes.Keys);
    }

    /// <summary>
    /// Fills in a side that is zero or negative from the furthest cell, and leaves a positive side
    /// alone. Transparent cells count too, since colours are not looked at yet.
    /// </summary>
    private static void CheckSize(LevelReport report, List<Cell> cells, ref int width, ref int height)
    {
        // Starting at -1 marks "no usable cell": with no cells, or only negative positions, the
        // side stays as it was and CheckCells reports a board without size. A furthest column of 9
        // gives a width of 10, as columns count from 0.
        int maxRow = -1, maxCol = -1;
        foreach (Cell cell in cells)
        {
            maxRow = Math.Max(maxRow, cell.Row);
            maxCol = Math.Max(maxCol, cell.Col);
        }
        if (width <= 0 && maxCol >= 0)
        {
            report.Warning($"width is {(width == 0 ? "missing" : width.ToString(System.Globalization.CultureInfo.InvariantCulture))}: taken from the cells as {maxCol + 1}");
            width = maxCol + 1;
        }
        if (height <= 0 && maxRow >= 0)
        {
            report.Warning($"height is {(height == 0 ? "missing" : height.ToString(System.Globalization.CultureInfo.InvariantCulture))}: taken from the cells as {maxRow + 1}");
            height = maxRow + 1;
        }
    }

    /// <summary>Cube counts per colour key, in the order the cells first show each colour.</summary>
    private static Dictionary<string, int> CheckCells(LevelReport report, List<Cell> cells, int width, int height)
    {
        var cubes = new Dictionary<string, int>(StringComparer.Ordinal);
        var taken = new Dictionary<(int, int), int>();
        foreach (Cell cell in cells)
        {
            string where = $"cells[{cell.Index}]";
            // Comes before the colour test: a transparent cell is an empty place, so it is no
            // cube, may lie anywhere and takes no spot.
            if (BoardManager.IsTransparentCellColor(cell.Color)) continue;
            if (!CheckColor(report, where, cell.Color)) continue;
            if (cell.Row < 0 || cell.Col < 0 || cell.Row >= height || cell.Col >= width)
                report.Error($"{where} at row {cell.Row}, col {cell.Col} lies outside the {width} x {height} board");
            // The first cell on a spot keeps it. If cells 2, 5 and 7 share one, both 5 and 7 are
            // reported as standing on cells[2].
            if (taken.TryGetValue((cell.Row, cell.Col), out int other))
                report.Error($"{where} at row {cell.Row}, col {cell.Col} stands on cells[{other}]");
            else
                taken[(cell.Row, cell.Col)] = cell.Index;
            // Cells outside the board or stacked on others are counted all the same, so the
            // ammunition check compares shots with all the coloured cubes in the file.
            string key = BoardManager.NormalizeColorKey(cell.Color);
            cubes[key] = cubes.GetValueOrDefault(key) + 1;
            report.Cubes++;
        }
        report.Colors = cubes.Count;
        if (width < 1 || height < 1) report.Error("the board has no size: no width, height or cells to take them from");
        else if (report.Cubes == 0) report.Error("there are no cubes: the level would be won at once");
        return cubes;
    }

    /// <summary>
    /// Sums shots per normalised colour key, the same form CheckCells uses, so the two dictionaries
    /// can be matched. A shooter with a bad colour counts in report.Shooters but adds no shots.
    /// </summary>
    private static Dictionary<string, int> CheckShooters(LevelReport report, List<Shooter> shooters, Dictionary<string, int> cubes)
    {
        var shots = new Dictionary<string, int>(StringComparer.Ordinal);
        var warned = new HashSet<string>(StringComparer.Ordinal);
        foreach (Shooter shooter in shooters)
        {
            string where = $"followers[{shooter.Index}]";
            report.Shooters++;
            if (!CheckColor(report, where, shooter.Color)) continue;
            if (shooter.Shots <= 0) report.Error($"{where} has no ammunition (num {shooter.Shots})");
            string key = BoardManager.NormalizeColorKey(shooter.Color);
            // Add returns false for a colour already warned about, so ten such shooters of one
            // colour give one warning, placed at the first.
            if (!cubes.ContainsKey(key) && warned.Add(key))
                report.Warning($"{where}: no cube has the colour {shooter.Color.Trim()}; its shooters can never fire");
            // A negative num counts as 0, so it cannot eat into the shots of other shooters of its
            // colour.
            shots[key] = shots.GetValueOrDefault(key) + Math.Max(0, shooter.Shots);
            report.Shots += Math.Max(0, shooter.Shots);
        }
        return shots;
    }

    /// <summary>
    /// With 10 cubes of a colour, 8 shots are an error, 10 pass silently and 12 warn of 2 left
    /// over. Shooter colours without cubes are not visited here; CheckShooters has warned of them.
    /// </summary>
    private static void CheckAmmunition(LevelReport report, Dictionary<string, int> cubes, Dictionary<string, int> shots)
    {
        foreach ((string key, int count) in cubes)
        {
            int have = shots.GetValueOrDefault(key);
            // Only a shot of its own colour clears a cube, so a colour short of shots can never be cleared.
            if (have == 0) report.Error($"colour {key}: {count} cubes and no shooter{LookAlike(key, shots)}");
            else if (have < count) report.Error($"colour {key}: {count} cubes but only {have} shots; the level cannot be won");
            else if (have > count) report.Warning($"colour {key}: {count} cubes but {have} shots; {have - count} left over");
        }
    }

    // The game tells colours apart by their text, so "#E8334A" and "#E8334AFF" are two colours to it.
    private static string LookAlike(string key, Dictionary<string, int> shots)
    {
        // Both keys are parsed and compared as colours, which finds spellings that differ as text
        // but give the same colour.
        if (!Color.TryParseHtml(key, out Color color)) return "";
        foreach (string other in shots.Keys)
            if (Color.TryParseHtml(other, out Color c) && c == color)
                return $" (the shooters of {other} look the same, but the game tells colours apart by how they are written)";
        return "";
    }

    /// <summary>False (with an error) when the colour string is empty or is no colour; warns when it is not in the level-file form.</summary>
    private static bool CheckColor(LevelReport report, string where, string color)
    {
        // Callers skip an entry when this returns false, so its cube or shots go uncounted. A
        // colour that is merely written differently returns true and is counted.
        if (string.IsNullOrWhiteSpace(color))
        {
            report.Error($"{where} has no colour");
            return false;
        }
        if (!Color.TryParseHtml(color, out Color parsed))
        {
            report.Error($"{where}: \"{color}\" is not a colour");
            return false;
        }
        string written = ColorPaletteConfig.ColorToLevelJsonString(parsed);
        if (!string.Equals(written, color, StringComparison.Ordinal))
            report.Warning($"{where}: \"{color}\" is not written as level files write colours (\"{written}\")");
        return true;
    }

    /// <summary>
    /// Keys left out keep row 0, col 0 and an empty colour. A repeated key overwrites the earlier
    /// value, matching the warning ReadRecord gives.
    /// </summary>
    private static bool ReadCell(JsonElement element, int index, LevelReport report, List<Cell> cells)
    {
        string path = $"cells[{index}]";
        if (!ReadRecord(element, path, report, cellKeys)) return false;
        int row = 0, col = 0;
        string color = "";
        bool ok = true;
        foreach (JsonProperty p in element.EnumerateObject())
        {
            if (p.NameEquals("row")) ok &= ReadInt(p.Value, $"{path}.row", report, out row);
            else if (p.NameEquals("col")) ok &= ReadInt(p.Value, $"{path}.col", report, out col);
            else if (p.NameEquals("color")) ok &= ReadString(p.Value, $"{path}.color", report, out color);
            else if (p.NameEquals("colorIndex")) ok &= ReadInt(p.Value, $"{path}.colorIndex", report, out _);
        }
        // Added even when a value failed: CheckRoot then stops before the list is used.
        cells.Add(new Cell(index, row, col, color));
        return ok;
    }

    private static bool ReadShooter(JsonElement element, int index, LevelReport report, List<Shooter> shooters)
    {
        string path = $"followers[{index}]";
        if (!ReadRecord(element, path, report, followerKeys)) return false;
        int num = 0;
        string color = "";
        bool ok = true;
        foreach (JsonProperty p in element.EnumerateObject())
        {
            if (p.NameEquals("color")) ok &= ReadString(p.Value, $"{path}.color", report, out color);
            else if (p.NameEquals("num")) ok &= ReadInt(p.Value, $"{path}.num", report, out num);
            else if (p.NameEquals("index")) ok &= ReadInt(p.Value, $"{path}.index", report, out _);
            else if (p.NameEquals("colorIndex")) ok &= ReadInt(p.Value, $"{path}.colorIndex", report, out _);
            else if (p.NameEquals("elementType")) ok &= ReadInt(p.Value, $"{path}.elementType", report, out _);
        }
        shooters.Add(new Shooter(index, color, num));
        return ok;
    }

    /// <summary>
    /// Checks the shape and the key names, not the values. Names are compared exactly, so "Row"
    /// draws a warning here and is then passed over by the caller.
    /// </summary>
    private static bool ReadRecord(JsonElement element, string path, LevelReport report, string[] keys)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            report.Error($"{path}: expected an object, found {Kind(element)}");
            return false;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in element.EnumerateObject())
        {
            if (!seen.Add(p.Name)) report.Warning($"{path}: key \"{p.Name}\" is given twice; the last one counts");
            if (Array.IndexOf(keys, p.Name) < 0) report.Warning($"{path}: unknown key \"{p.Name}\" is ignored{Suggestion(p.Name, keys)}");
        }
        return true;
    }

    /// <summary>
    /// A null array reads as an empty one, and a null item is skipped with a warning; neither makes
    /// the file unreadable.
    /// </summary>
    private static bool ReadArray(JsonElement value, string path, LevelReport report, Func<JsonElement, int, bool> readItem)
    {
        if (value.ValueKind == JsonValueKind.Null) return true;
        if (value.ValueKind != JsonValueKind.Array)
        {
            report.Error($"{path}: expected an array, found {Kind(value)}");
            return false;
        }
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Null) report.Warning($"{path}[{i}] is null and is skipped");
            else ok &= readItem(item, i);
            // Null items advance the index too, so paths in messages match positions in the file.
            i++;
        }
        return ok;
    }

    // As the game reads numbers: null is 0, and whole numbers may be written 3.0 or 1e2.
    private static bool ReadInt(JsonElement value, string path, LevelReport report, out int result)
    {
        result = 0;
        if (value.ValueKind == JsonValueKind.Null) return true;
        if (value.ValueKind == JsonValueKind.Number)
        {
            // This refuses 3.0 and 1e2, which then pass as doubles. 2.5 fails the Floor test, and
            // 3000000000 is whole but too big for an int, so both end in the error.
            if (value.TryGetInt32(out result)) return true;
            if (value.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            {
                result = (int)d;
                return true;
            }
        }
        report.Error($"{path}: expected a whole number, found {Kind(value)}");
        result = 0;
        return false;
    }

    private static bool ReadString(JsonElement value, string path, LevelReport report, out string result)
    {
        result = "";
        if (value.ValueKind == JsonValueKind.Null) return true;
        if (value.ValueKind == JsonValueKind.String)
        {
            result = value.GetString() ?? "";
            return true;
        }
        report.Error($"{path}: expected a string, found {Kind(value)}");
        return false;
    }

    /// <summary>
    /// Numbers are quoted as written in the file, so the message for 2.5 shows why it was refused.
    /// </summary>
    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.String => "a string",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    // "Width" or "colour" for "width" or "color": a hint when the unknown key is one letter-case or letter away.
    private static string Suggestion(string name, string[] keys)
    {
        // The first match in list order wins: "colo" in a cell is one letter from both "col" and
        // "color", and the hint names "col". Two swapped letters, as in "widht", count as two
        // edits and give no hint. The length test skips pairs that must differ by more than one
        // edit.
        foreach (string key in keys)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase) || (Math.Abs(key.Length - name.Length) <= 1 && Distance(key, name) <= 1))
                return $" (did you mean \"{key}\"?)";
        return "";
    }

    /// <summary>
    /// Edit distance ignoring case: the fewest letters to insert, delete or replace to turn a into
    /// b. "color" to "colour" is 1.
    /// </summary>
    private static int Distance(string a, string b)
    {
        a = a.ToLowerInvariant();
        b = b.ToLowerInvariant();
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        // Row zero: building the first j letters of b from nothing takes j insertions. Two rows
        // are enough, because a cell depends on its left neighbour and on the row above.
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (previous, current) = (current, previous);
        }
        // The swap that ends each round leaves the finished row in previous. If a is empty, the
        // loop never runs and this is the length of b.
        return previous[b.Length];
    }
}
