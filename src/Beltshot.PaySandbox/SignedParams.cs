using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Beltshot.PayProtocol;

namespace Beltshot.PaySandbox;

/// <summary>
/// The parameters of one signed request (query, form or JSON body) and the checks every request passes: the
/// app key, a time stamp within the window, and the signature, which is MD5 (lower-case hexadecimal) over each
/// parameter in key order as Base64(key) Base64(value) "&amp;", then the secret.
/// </summary>
public sealed class SignedParams
{
    private readonly SortedDictionary<string, string> values = new(StringComparer.Ordinal);

    public string? Signature { get; private set; }

    public string? this[string key] => values.TryGetValue(key, out string? v) ? v : null;

    /// <summary>
    /// Reads the query and the form or JSON body. Throws <see cref="InvalidDataException"/> (or <see cref="JsonException"/>)
    /// for a request that cannot be read as one set of parameters: a body that is not UTF-8, a JSON body that is not an
    /// object, a parameter given more than once.
    /// </summary>
    public static async Task<SignedParams> ReadAsync(HttpRequest request)
    {
        var result = new SignedParams();
        foreach (var q in request.Query) result.Add(q.Key, q.Value);
        if (HttpMethods.IsPost(request.Method))
        {
            if (request.HasFormContentType)
            {
                IFormCollection form = await request.ReadFormAsync();
                foreach (var f in form) result.Add(f.Key, f.Value);
            }
            else if (request.ContentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) == true)
            {
                using JsonDocument body = JsonDocument.Parse(await Utf8Body.ReadAsync(request));
                if (body.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the body is not a JSON object");
                foreach (JsonProperty p in body.RootElement.EnumerateObject())
                    result.Add(p.Name, p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString() ?? "",
                        JsonValueKind.True => "True",
                        JsonValueKind.False => "False",
                        _ => p.Value.GetRawText(),
                    });
            }
        }
        return result;
    }

    private void Add(string key, Microsoft.Extensions.Primitives.StringValues given) => Add(key, OneValue(key, given));

    /// <summary>
    /// The one value of a form or query field: "a=1&amp;a=2" would read as "1,2", so a name given twice makes the
    /// request unreadable.
    /// </summary>
    public static string OneValue(string key, Microsoft.Extensions.Primitives.StringValues given) =>
        given.Count == 1 ? given.ToString() : throw new InvalidDataException($"the parameter {key} is given {given.Count} times");

    private void Add(string key, string value)
    {
        bool again = key == "signature" ? Signature is not null : values.ContainsKey(key);
        if (again) throw new InvalidDataException($"the parameter {key} is given more than once");
        if (key == "signature") Signature = value;
        else values[key] = value;
    }

    /// <summary>Null when the request may be served, else why it is refused (the reason names no secret).</summary>
    public string? Check(SandboxOptions options, long unixNow)
    {
        if (!FixedEquals(this["app_key"] ?? "", options.AppKey)) return "unknown app_key";
        if (!long.TryParse(this["timestamp"], NumberStyles.Integer, CultureInfo.InvariantCulture, out long stamp)) return "no timestamp";
        if (Math.Abs(unixNow - stamp) > options.TimestampWindowSeconds) return "timestamp outside the allowed window";
        if (string.IsNullOrEmpty(this["nonce"])) return "no nonce";
        if (Signature is null || !FixedEquals(Signature, Sign(options.AppSecret))) return "bad signature";
        return null;
    }

    public string Sign(string secret) => PayCenterSignature.Sign(values, secret);

    private static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
