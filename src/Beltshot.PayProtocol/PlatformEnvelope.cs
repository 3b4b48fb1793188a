using System.Text;
using System.Text.Json;

namespace Beltshot.PayProtocol;

/// <summary>
/// The encrypted body of a platform request: {"encrypted", "timestamp", "signature"}, where "encrypted" is
/// the JSON body through AES, then zlib and Base64, and "signature" signs "encrypted={0}&amp;timestamp={1}".
/// </summary>
public static class PlatformEnvelope
{
    public const string EncryptedName = "encrypted";
    public const string TimestampName = "timestamp";

    /// <summary>
    /// The envelope text around <paramref name="body"/>, signed with <paramref name="authKey"/>. The client signs
    /// through its request, which keeps the envelope's signed text (<see cref="Seal(byte[], int, string, Func{string, int, string}, Action{string}?, Action{string}?)"/>).
    /// </summary>
    public static string Seal(byte[] body, int timestamp, string authKey, string encryptKey) =>
        Seal(body, timestamp, encryptKey, (encrypted, stamp) => PlatformSignature.Sign(PlatformSignature.EnvelopeText(encrypted, stamp), authKey));

    /// <summary>The envelope text around <paramref name="body"/>; <paramref name="sign"/> signs its "encrypted" and "timestamp" values.</summary>
    public static string Seal(byte[] body, int timestamp, string encryptKey, Func<string, int, string> sign,
        Action<string>? info = null, Action<string>? error = null)
    {
        string encrypted = ZipText.ZipCompress(AESUtils.AESEncrypt(encryptKey, body), info, error);
        string signature = sign(encrypted, timestamp);

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString(EncryptedName, encrypted);
            json.WriteNumber(TimestampName, timestamp);
            json.WriteString(PlatformSignature.SignatureName, signature);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Opens an envelope: exactly the three keys, a signature that matches, a body that decrypts. Gives the
    /// inner JSON text, whose own signature the caller still checks.
    /// </summary>
    public static bool TryOpen(string envelope, string authKey, string encryptKey, out string body, out string error)
    {
        body = "";
        string? encrypted = null, signature = null;
        int? timestamp = null;
        try
        {
            using var doc = JsonDocument.Parse(envelope);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Fail("the envelope is not a JSON object", out error);
            int count = 0;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                count++;
                switch (property.Name)
                {
                    case EncryptedName when property.Value.ValueKind == JsonValueKind.String:
                        encrypted = property.Value.GetString();
                        break;
                    // TryGetInt32 throws on a string or an object: only a whole number is a time stamp.
                    case TimestampName when property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int t):
                        timestamp = t;
                        break;
                    case PlatformSignature.SignatureName when property.Value.ValueKind == JsonValueKind.String:
                        signature = property.Value.GetString();
                        break;
                    default:
                        return Fail("unexpected envelope key " + property.Name, out error);
                }
            }
            if (count != 3 || encrypted is null || timestamp is null || signature is null)
                return Fail("the envelope needs exactly encrypted, timestamp and signature", out error);
        }
        catch (JsonException e)
        {
            return Fail("the envelope is not JSON: " + e.Message, out error);
        }

        string expected = PlatformSignature.Sign(PlatformSignature.EnvelopeText(encrypted, timestamp.Value), authKey);
        if (!PlatformSignature.SameSignature(expected, signature)) return Fail("the envelope signature does not match", out error);

        string cipher = ZipText.ZipDecompress(encrypted);
        if (cipher.Length == 0) return Fail("the envelope does not inflate", out error);
        try
        {
            body = Encoding.UTF8.GetString(AESUtils.AESDecrypt(encryptKey, cipher));
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
        {
            return Fail("the envelope does not decrypt", out error);
        }
        error = "";
        return true;
    }

    private static bool Fail(string why, out string error)
    {
        error = why;
        return false;
    }
}
