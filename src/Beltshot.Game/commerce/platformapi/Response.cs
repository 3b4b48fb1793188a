using System.Text.Json;
using System.Text.Json.Serialization;

namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>
/// A platform reply, or the failure the pipeline made in its place. JSON keys are the field names exactly;
/// a missing key leaves its field empty. Each message's reply adds a <c>data</c> field.
/// </summary>
public class Response
{
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        MaxDepth = 64,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public int code;
    public int? time;
    public string message = "";
    public string error = "";
    public string[]? errors;
    public Dictionary<string, JsonElement>? tag;
    public PopupNotice? popup_notice;
    public HttpNotification[]? notification;

    public int TimeSpan => time ?? 0;

    public static Response Failure(int code, string error) => new() { code = code, error = error };

    /// <summary>Parses a reply; text that does not fit gives a fresh <typeparamref name="T"/> with code 100000 and the parse error.</summary>
    public static T ToObject<T>(string text) where T : Response, new()
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions) ?? new T { code = (int)HttpRespCode.SerializeFail, error = "empty reply" };
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            return new T { code = (int)HttpRespCode.SerializeFail, error = e.Message };
        }
    }

    /// <summary>Parses a reply and throws when it does not fit: the form a registered parser uses.</summary>
    public static T Parse<T>(string text) where T : Response =>
        JsonSerializer.Deserialize<T>(text, JsonOptions)!;
}
