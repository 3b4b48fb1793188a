using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Beltshot.Engine.Storage;

/// <summary>
/// The save file's text: one JSON object from key to a one-member object naming the type,
/// <c>{ "player_coins": { "int": 50 }, "volume": { "float": 0.75 }, "due": { "string": "1766400000" } }</c>.
/// Keys are written in ordinal order so that two saves of the same values are the same bytes.
/// </summary>
internal static class StoreFile
{
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // The file is for people to read too: keep accents and brackets as they are. It is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions readerOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static byte[] Write(Dictionary<string, StoredValue> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, writerOptions))
        {
            writer.WriteStartObject();
            foreach (string key in keys)
            {
                StoredValue value = values[key];
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case StoredKind.Int:
                        writer.WriteNumber(IntTag, value.Int);
                        break;
                    case StoredKind.Float when float.IsFinite(value.Float):
                        // The writer prints the shortest text that parses back to the same float.
                        writer.WriteNumber(FloatTag, value.Float);
                        break;
                    case StoredKind.Float:
                        // JSON has no NaN or infinities; they go as the words float.Parse understands.
                        writer.WriteString(FloatTag, value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString(StringTag, value.String);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="into"/> from the file's bytes. False, with the problem, when the file as a whole is
    /// not a store (no JSON, no object); then <paramref name="into"/> may hold part of it. A single value that
    /// does not read is left out and its key named in <paramref name="badKeys"/>; the others still count.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, StoredValue> into, List<string> badKeys, out string problem)
    {
        // A byte order mark, as some editors add, is not JSON.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, readerOptions);
        }
        catch (JsonException e)
        {
            problem = $"is not valid JSON ({e.Message})";
            return false;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "does not hold a JSON object";
                return false;
            }
            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                if (TryReadValue(entry.Value, out StoredValue value))
                {
                    into[entry.Name] = value;
                }
                else
                {
                    // A key given twice whose last value is bad loses the earlier one as well: the file meant the last.
                    into.Remove(entry.Name);
                    badKeys.Add(entry.Name);
                }
            }
        }
        problem = "";
        return true;
    }

    private static bool TryReadValue(JsonElement element, out StoredValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;

        JsonProperty typed = default;
        int members = 0;
        foreach (JsonProperty member in element.EnumerateObject())
        {
            typed = member;
            members++;
        }
        if (members != 1) return false;

        JsonElement raw = typed.Value;
        switch (typed.Name)
        {
            case IntTag when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out int i):
                value = StoredValue.Of(i);
                return true;
            case FloatTag when raw.ValueKind == JsonValueKind.Number && raw.TryGetSingle(out float f):
                value = StoredValue.Of(f);
                return true;
            case FloatTag when raw.ValueKind == JsonValueKind.String
                && float.TryParse(raw.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float special):
                value = StoredValue.Of(special);
                return true;
            case StringTag when raw.ValueKind == JsonValueKind.String:
                value = StoredValue.Of(raw.GetString()!);
                return true;
            default:
                return false;
        }
    }
}
