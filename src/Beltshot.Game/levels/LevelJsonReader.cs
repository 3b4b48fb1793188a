using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Beltshot.Game.Levels;

/// <summary>
/// Reads a level file into its records. Keys are matched exactly and others are ignored (whatever they
/// hold); a missing or null number reads as 0, a missing or null string as empty, a missing or null array as
/// absent, and a null entry of an array as a null record. Anything else that does not fit the record (text
/// that is no JSON, a root that is no object, a value of the wrong kind, a number that is not a whole int)
/// makes the whole file unreadable: a level is never built from half of a broken file. Never throws.
/// </summary>
/// <remarks>
/// The file is read in one forward pass over its UTF-8 bytes, with no document tree in between: a board of ten
/// thousand cells is read in a few milliseconds. The few colour strings a level uses are made once each and
/// shared by every record that names them.
/// </remarks>
internal static class LevelJsonReader
{
    /// <summary>The text resource of level N: "levels/N".</summary>
    public const string ResourceFormat = "levels/{0}";

    // A level is three levels deep; anything nested deeper than this, even under an ignored key, is refused
    // by the parser before it can cost much.
    private const int MaxDepth = 64;

    private static readonly JsonReaderOptions options = new() { MaxDepth = MaxDepth };

    // Text that cannot be turned into UTF-8 (a lone surrogate) throws rather than being replaced.
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool TryRead(string? json, [NotNullWhen(true)] out LevelBoardDto? level)
    {
        level = null;
        if (json is null) return false;
        byte[]? utf8 = null;
        try
        {
            utf8 = ArrayPool<byte>.Shared.Rent(strictUtf8.GetByteCount(json));
            int length = strictUtf8.GetBytes(json, utf8);
            var reader = new Utf8JsonReader(utf8.AsSpan(0, length), options);
            var strings = new SharedStrings();
            if (!reader.Read() || !TryReadBoard(ref reader, ref strings, out LevelBoardDto? board)) return false;
            // Anything after the root but white space is refused by the reader itself.
            if (reader.Read()) return false;
            level = board;
            return true;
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
        finally
        {
            if (utf8 is not null) ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    // Each record reader starts on its value's first token and ends on its last one.

    private static bool TryReadBoard(ref Utf8JsonReader reader, ref SharedStrings strings, [NotNullWhen(true)] out LevelBoardDto? board)
    {
        board = null;
        if (reader.TokenType != JsonTokenType.StartObject) return false;
        var result = new LevelBoardDto();
        // Properties are read in file order, so a key given twice keeps its last value.
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool ok;
            if (reader.ValueTextEquals("width"u8)) ok = reader.Read() && TryReadInt(ref reader, out result.width);
            else if (reader.ValueTextEquals("height"u8)) ok = reader.Read() && TryReadInt(ref reader, out result.height);
            else if (reader.ValueTextEquals("ColumnLimit"u8)) ok = reader.Read() && TryReadInt(ref reader, out result.ColumnLimit);
            else if (reader.ValueTextEquals("cells"u8)) ok = reader.Read() && TryReadCells(ref reader, ref strings, out result.cells);
            else if (reader.ValueTextEquals("followers"u8)) ok = reader.Read() && TryReadFollowers(ref reader, ref strings, out result.followers);
            else ok = reader.TrySkip();
            if (!ok) return false;
        }
        if (reader.TokenType != JsonTokenType.EndObject) return false;
        board = result;
        return true;
    }

    private static bool TryReadCells(ref Utf8JsonReader reader, ref SharedStrings strings, out List<LevelCellDto?>? list)
    {
        list = null;
        if (reader.TokenType == JsonTokenType.Null) return true;
        if (reader.TokenType != JsonTokenType.StartArray) return false;
        var result = new List<LevelCellDto?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                result.Add(null);
                continue;
            }
            if (!TryReadCell(ref reader, ref strings, out LevelCellDto? cell)) return false;
            result.Add(cell);
        }
        list = result;
        return true;
    }

    private static bool TryReadCell(ref Utf8JsonReader reader, ref SharedStrings strings, out LevelCellDto? cell)
    {
        cell = null;
        if (reader.TokenType != JsonTokenType.StartObject) return false;
        var result = new LevelCellDto();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool ok;
            if (reader.ValueTextEquals("row"u8)) ok = reader.Read() && TryReadInt(ref reader, out result.row);
            else if (reader.ValueTextEquals("col"u8)) ok = reader.Read() && TryReadInt(ref reader, out result.col);
            else if (reader.ValueTextEquals("color"u8)) ok = reader.Read() && TryReadString(ref reader, ref strings, out result.color);
            else if (reader.ValueTextEquals("colorIndex"u8)) ok = reader.Read() && TryReadInt(ref reader, out result.colorIndex);
            else ok = reader.TrySkip();
            if (!ok) return false;
        }
        cell = result;
        return true;
    }

    private static bool TryReadFollowers(ref Utf8JsonReader reader, ref SharedStrings strings, out List<LevelFollowerData?>? list)
    {
        list = null;
        if (reader.TokenType == JsonTokenType.Null) return true;
        if (reader.TokenType != JsonTokenType.StartArray) return false;
        var result = new List<LevelFollowerData?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                result.Add(null);
                continue;
            }
            if (!TryReadFollower(ref reader, ref strings, out LevelFollowerData? follower)) return false;
            result.Add(follower);
        }
        list = result;
        return true;
    }

    private static bool TryReadFollower(ref Utf8JsonReader reader, ref SharedStrings strings, out LevelFollowerData? follower)
    {
        follower = null;
        if (reader.TokenType != JsonTokenType.StartObject) return false;
        var result = new LevelFollowerData();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool ok;
            if (reader.ValueTextEquals("index"u8)) ok = reader.Read() && TryReadInt(ref reader, out result.index);
            else if (reader.ValueTextEquals("color"u8)) ok = reader.Read() && TryReadString(ref reader, ref strings, out result.color);
            else if (reader.ValueTextEquals("colorIndex"u8)) ok = reader.Read() && TryReadInt(ref reader, out result.colorIndex);
            else if (reader.ValueTextEquals("num"u8)) ok = reader.Read() && TryReadInt(ref reader, out result.num);
            else if (reader.ValueTextEquals("elementType"u8)) ok = reader.Read() && TryReadInt(ref reader, out result.elementType);
            else ok = reader.TrySkip();
            if (!ok) return false;
        }
        follower = result;
        return true;
    }

    // Whole numbers written with a fraction or an exponent (3.0, 1e2) are whole numbers all the same; a real
    // fraction or a value outside the int range is not a value the level can mean.
    private static bool TryReadInt(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return true;
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out value)) return true;
                if (reader.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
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

    private static bool TryReadString(ref Utf8JsonReader reader, ref SharedStrings strings, out string value)
    {
        value = "";
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return true;
            case JsonTokenType.String:
                value = strings.Get(ref reader);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The strings of one file, made once per distinct text: a level names a handful of colours thousands of
    /// times. Escaped and long texts are not shared; past a few dozen distinct texts new ones are not remembered.
    /// </summary>
    private struct SharedStrings
    {
        private const int MaxShared = 64;
        private const int MaxSharedLength = 32;

        private List<(byte[] Utf8, string Text)>? seen;

        public string Get(ref Utf8JsonReader reader)
        {
            if (reader.ValueIsEscaped || reader.HasValueSequence || reader.ValueSpan.Length > MaxSharedLength)
                return reader.GetString() ?? "";
            ReadOnlySpan<byte> raw = reader.ValueSpan;
            seen ??= [];
            for (int i = 0; i < seen.Count; i++)
                if (raw.SequenceEqual(seen[i].Utf8)) return seen[i].Text;
            string text = reader.GetString() ?? "";
            if (seen.Count < MaxShared) seen.Add((raw.ToArray(), text));
            return text;
        }
    }
}
