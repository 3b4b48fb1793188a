using System.Text.Json;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>JSON for the payment records: public fields and properties by their exact names, missing keys left at their defaults.</summary>
public static class JsonHelper
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    };

    // The design's writer beside the readers; the requests build their own bodies, so nothing writes through it.
    public static string ToJson(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>Reads the text into a new T; throws <see cref="JsonException"/> on text that is not JSON of that shape.</summary>
    public static T ToObject<T>(string text) => JsonSerializer.Deserialize<T>(text, Options)
        ?? throw new JsonException("the reply is JSON null");

    /// <summary>Reads the text, or gives null with the reason when it cannot be read.</summary>
    public static T? TryToObject<T>(string? text, out string problem) where T : class
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "empty reply";
            return null;
        }
        try
        {
            return ToObject<T>(text);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
        catch (NotSupportedException e)
        {
            problem = e.Message;
            return null;
        }
    }
}
