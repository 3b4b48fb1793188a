using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Beltshot.Game.Board;

/// <summary>
/// Reads a level file into its records. Keys are matched exactly and others are ignored (whatever they
/// hold); a missing or null number reads as 0, a missing or null string as empty, a missing or null array as
/// absent, and a null entry of an array as a null record. Anything else that does not fit the record (text
/// that is no JSON, a root that is no object, a value of the wrong kind, a number that is not a whole int)
/// makes the whole file unreadable: a level is never built from half of a broken file. Never throws.
/// </summary>
internal static class LevelJsonReader
{
    // A level is three levels deep; anything nested deeper than this, even under an ignored key, is refused
    // by the parser before it can cost much.
    private const int MaxDepth = 64;

    private static readonly JsonDocumentOptions options = new() { MaxDepth = MaxDepth };

    public static bool TryRead(string? json, [NotNullWhen(true)] out LevelBoardDto? level)
    {
        level = null;
        if (json is null) return false;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, options);
            return TryReadBoard(document.RootElement, out level);
        }
        catch (JsonException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            // Text that cannot be turned into UTF-8 (a lone surrogate) is refused the same way as broken JSON.
            return false;
        }
        catch (InvalidOperationException)
        {
            // A string value whose escapes do not make valid text.
            return false;
        }
    }

    private static bool TryReadBoard(JsonElement element, [NotNullWhen(true)] out LevelBoardDto? board)
    {
        board = null;
        if (element.ValueKind != JsonValueKind.Object) return false;
        var result = new LevelBoardDto();
        // Properties are read in file order, so a key given twice keeps its last value.
        foreach (JsonProperty property in element.EnumerateObject())
        {
            JsonElement value = property.Value;
            bool ok = true;
            if (property.NameEquals("width")) ok = TryReadInt(value, out result.width);
            else if (property.NameEquals("height")) ok = TryReadInt(value, out result.height);
            else if (property.NameEquals("ColumnLimit")) ok = TryReadInt(value, out result.ColumnLimit);
            else if (property.NameEquals("cells")) ok = TryReadList(value, TryReadCell, out result.cells);
            else if (property.NameEquals("followers")) ok = TryReadList(value, TryReadFollower, out result.followers);
            if (!ok) return false;
        }
        board = result;
        return true;
    }

    private static bool TryReadCell(JsonElement element, out LevelCellDto? cell)
    {
        cell = null;
        if (element.ValueKind != JsonValueKind.Object) return false;
        var result = new LevelCellDto();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            JsonElement value = property.Value;
            bool ok = true;
            if (property.NameEquals("row")) ok = TryReadInt(value, out result.row);
            else if (property.NameEquals("col")) ok = TryReadInt(value, out result.col);
            else if (property.NameEquals("color")) ok = TryReadString(value, out result.color);
            else if (property.NameEquals("colorIndex")) ok = TryReadInt(value, out result.colorIndex);
            if (!ok) return false;
        }
        cell = result;
        return true;
    }

    private static bool TryReadFollower(JsonElement element, out LevelFollowerData? follower)
    {
        follower = null;
        if (element.ValueKind != JsonValueKind.Object) return false;
        var result = new LevelFollowerData();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            JsonElement value = property.Value;
            bool ok = true;
            if (property.NameEquals("index")) ok = TryReadInt(value, out result.index);
            else if (property.NameEquals("color")) ok = TryReadString(value, out result.color);
            else if (property.NameEquals("colorIndex")) ok = TryReadInt(value, out result.colorIndex);
            else if (property.NameEquals("num")) ok = TryReadInt(value, out result.num);
            else if (property.NameEquals("elementType")) ok = TryReadInt(value, out result.elementType);
            if (!ok) return false;
        }
        follower = result;
        return true;
    }

    private delegate bool RecordReader<T>(JsonElement element, out T? record) where T : class;

    private static bool TryReadList<T>(JsonElement element, RecordReader<T> readRecord, out List<T?>? list) where T : class
    {
        list = null;
        if (element.ValueKind == JsonValueKind.Null) return true;
        if (element.ValueKind != JsonValueKind.Array) return false;
        var result = new List<T?>(element.GetArrayLength());
        foreach (JsonElement item in element.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Null)
            {
                result.Add(null);
                continue;
            }
            if (!readRecord(item, out T? record)) return false;
            result.Add(record);
        }
        list = result;
        return true;
    }

    // Whole numbers written with a fraction or an exponent (3.0, 1e2) are whole numbers all the same; a real
    // fraction or a value outside the int range is not a value the level can mean.
    private static bool TryReadInt(JsonElement element, out int value)
    {
        value = 0;
        switch (element.ValueKind)
        {
            case JsonValueKind.Null:
                return true;
            case JsonValueKind.Number:
                if (element.TryGetInt32(out value)) return true;
                if (element.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                {
                    value = (int)d;
                    return true;
                }
                value = 0;
                return false;
            default:
                return false;
        }
    }

    private static bool TryReadString(JsonElement element, out string value)
    {
        value = "";
        switch (element.ValueKind)
        {
            case JsonValueKind.Null:
                return true;
            case JsonValueKind.String:
                value = element.GetString() ?? "";
                return true;
            default:
                return false;
        }
    }
}
