using System.Security.Cryptography;
using System.Text;

namespace Beltshot.PayProtocol;

/// <summary>
/// The signature rules both ends share: the client signs with them and the server checks with them, so a
/// change here changes both sides at once.
/// </summary>
public static class PlatformSignature
{
    public const string SignatureName = "signature";

    /// <summary>
    /// The text that is signed, before the key: pairs already sorted by key, "key=value" joined with "&amp;",
    /// leaving out every pair keyed "file" but the first. On a GET a value under a key containing "picture"
    /// is signed with its "&amp;" written as "%26".
    /// </summary>
    public static string SignedText(IReadOnlyList<KeyValuePair<string, string>> sortedPairs, bool isGet)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < sortedPairs.Count; i++)
        {
            string key = sortedPairs[i].Key;
            if (i > 0)
            {
                if (key == PlatformForm.FileFieldName) continue;
                sb.Append('&');
            }
            string value = sortedPairs[i].Value;
            if (isGet && key.Contains("picture", StringComparison.Ordinal)) value = value.Replace("&", "%26");
            sb.Append(key).Append('=').Append(value);
        }
        return sb.ToString();
    }

    /// <summary>Sorts pairs by key in plain character order, keeping pairs of equal keys in their order.</summary>
    public static void SortByKey(List<KeyValuePair<string, string>> pairs)
    {
        var sorted = pairs.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        pairs.Clear();
        pairs.AddRange(sorted);
    }

    /// <summary>Lower-case hexadecimal SHA-1 of the UTF-8 bytes of text + key.</summary>
    public static string Sign(string signedText, string authKey)
    {
        byte[] input = Encoding.UTF8.GetBytes(signedText + authKey);
        string hex = Convert.ToHexStringLower(SHA1.HashData(input));
        CryptographicOperations.ZeroMemory(input);
        return hex;
    }

    /// <summary>The text the envelope's signature is made of, before the key.</summary>
    public static string EnvelopeText(string encrypted, int timestamp) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "encrypted={0}&timestamp={1}", encrypted, timestamp);

    /// <summary>Compares two signatures in time that does not depend on where they differ.</summary>
    public static bool SameSignature(string expected, string? given) =>
        given is not null
        && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given));
}
