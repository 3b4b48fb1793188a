using System.Text.Json;

namespace Beltshot.PayProtocol;

/// <summary>
/// The server's side of the platform rules, for a stand-in server: checks the signature of a query, a form
/// or a JSON body, and opens an encrypted envelope. It uses the same signing code as the client, and
/// depends on nothing of a web framework: the server hands it the pairs it received.
/// </summary>
public sealed class PlatformRequestVerifier
{
    private readonly string authKey;
    private readonly string messageEncryptKey;

    public PlatformRequestVerifier(string authKey, string messageEncryptKey)
    {
        this.authKey = authKey;
        this.messageEncryptKey = messageEncryptKey;
    }

    /// <summary>
    /// True when the pairs carry one "signature" that signs all the others (a query or a form, values as
    /// received, already decoded). <paramref name="isGet"/> chooses the GET rule for "picture" values.
    /// </summary>
    public bool VerifyPairs(IEnumerable<KeyValuePair<string, string>> received, bool isGet, out string error)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        string? given = null;
        foreach (var pair in received)
        {
            if (pair.Key == PlatformSignature.SignatureName)
            {
                if (given is not null) return Fail("more than one signature", out error);
                given = pair.Value;
            }
            else pairs.Add(pair);
        }
        if (given is null) return Fail("no signature", out error);
        PlatformSignature.SortByKey(pairs);
        string expected = PlatformSignature.Sign(PlatformSignature.SignedText(pairs, isGet), authKey);
        if (!PlatformSignature.SameSignature(expected, given)) return Fail("the signature does not match", out error);
        error = "";
        return true;
    }

    /// <summary>Checks a JSON body of string values and gives its pairs (the signature left out).</summary>
    public bool VerifyJson(string json, out Dictionary<string, string> values, out string error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        var pairs = new List<KeyValuePair<string, string>>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Fail("the body is not a JSON object", out error);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String) return Fail("the value of " + property.Name + " is not a string", out error);
                pairs.Add(new(property.Name, property.Value.GetString()!));
            }
        }
        catch (JsonException e)
        {
            return Fail("the body is not JSON: " + e.Message, out error);
        }
        if (!VerifyPairs(pairs, isGet: false, out error)) return false;
        foreach (var pair in pairs)
            if (pair.Key != PlatformSignature.SignatureName) values[pair.Key] = pair.Value;
        return true;
    }

    /// <summary>True when a raw body is an envelope rather than plain JSON parameters.</summary>
    public static bool IsEnvelope(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(PlatformEnvelope.EncryptedName, out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Checks a raw POST body, opening it first when it is an envelope, and gives its parameters.</summary>
    public bool VerifyBody(string raw, out Dictionary<string, string> values, out string error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        string json = raw;
        if (IsEnvelope(raw) && !PlatformEnvelope.TryOpen(raw, authKey, messageEncryptKey, out json, out error)) return false;
        return VerifyJson(json, out values, out error);
    }

    /// <summary>A reply as the client reads a compressed one: zlib, then Base64.</summary>
    public static string CompressReply(string json) => ZipText.ZipCompress(json);

    private static bool Fail(string why, out string error)
    {
        error = why;
        return false;
    }
}
