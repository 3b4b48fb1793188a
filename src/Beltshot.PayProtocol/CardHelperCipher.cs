using System.Security.Cryptography;
using System.Text;

namespace Beltshot.PayProtocol;

/// <summary>
/// The card launch's helper scripts travel as "IV#cipher": AES-CBC with PKCS#7 padding, the key the UTF-8 bytes
/// of the app secret (16, 24 or 32 of them), the IV the UTF-8 bytes of the 16-character IV text, the cipher text
/// in Base64. Decrypted, a helper is the script's own text. <see cref="Seal"/> is the server's half (the sandbox).
/// </summary>
public static class CardHelperCipher
{
    public const char Separator = '#';
    public const int IvLength = 16;

    /// <summary>The script of a helper's content, or null when it is not "IV#cipher" or does not decrypt with the secret.</summary>
    public static string? Open(string secret, string content)
    {
        string[] parts = content.Split(Separator);
        if (parts.Length != 2) return null;
        try
        {
            using Aes aes = Create(secret);
            byte[] iv = Encoding.UTF8.GetBytes(parts[0]);
            if (iv.Length != IvLength) return null;
            return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(parts[1]), iv, PaddingMode.PKCS7));
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            return null;
        }
    }

    /// <summary>A helper's content for a script: a fresh IV of 16 letters and digits, "#", the cipher text.</summary>
    public static string Seal(string secret, string script)
    {
        const string ivChars = "0123456789abcdefghijklmnopqrstuvwxyz";
        var iv = new char[IvLength];
        for (int i = 0; i < iv.Length; i++) iv[i] = ivChars[RandomNumberGenerator.GetInt32(ivChars.Length)];
        using Aes aes = Create(secret);
        byte[] cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(script), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7);
        return new string(iv) + Separator + Convert.ToBase64String(cipher);
    }

    private static Aes Create(string secret)
    {
        byte[] key = Encoding.UTF8.GetBytes(secret);
        if (key.Length is not (16 or 24 or 32)) throw new CryptographicException("the app secret is not an AES key length");
        Aes aes = Aes.Create();
        aes.Key = key;
        return aes;
    }
}
