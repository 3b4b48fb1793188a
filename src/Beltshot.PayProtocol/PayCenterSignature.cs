using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Beltshot.PayProtocol;

/// <summary>
/// How pay-center requests are signed: for each parameter in key order, Base64 of its key and Base64 of its value
/// text, each pair followed by "&amp;", then the app secret; the MD5 of that text in lower-case hexadecimal. The
/// game signs with it and the server checks with it. The signed text holds the secret and is never kept or logged.
/// </summary>
public static class PayCenterSignature
{
    public const string SignatureName = "signature";

    /// <summary>The signature of parameters already in key order (plain character order).</summary>
    public static string Sign(IEnumerable<KeyValuePair<string, string>> sortedPairs, string secret)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in sortedPairs)
        {
            text.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(key)));
            text.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(value)));
            text.Append('&');
        }
        text.Append(secret);
        return Md5Hex(text.ToString());
    }

    /// <summary>Lower-case hexadecimal MD5 of the UTF-8 bytes of the text.</summary>
    public static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>A value's text as signed and sent: whole numbers in digits, doubles in their shortest form with a point, True/False.</summary>
    public static string ValueText(object value) => value switch
    {
        string s => s,
        bool b => b ? "True" : "False",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Compares two signatures in time that does not depend on where they differ.</summary>
    public static bool SameSignature(string expected, string? given) => PlatformSignature.SameSignature(expected, given);
}
