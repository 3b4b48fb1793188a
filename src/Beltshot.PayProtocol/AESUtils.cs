using System.Security.Cryptography;
using System.Text;

namespace Beltshot.PayProtocol;

/// <summary>
/// Body encryption of platform requests: AES-CBC with PKCS#7 padding, the key being the UTF-8 bytes of the
/// key text, the cipher text sent as Base64 with no separate IV. The receiver decrypts and drops the first
/// 16-byte block, so that block carries no data.
/// </summary>
/// <remarks>
/// The first block is fresh random bytes, encrypted under a second, independent random IV. Had it been the
/// IV itself (encrypted under that same IV) the first cipher block would be the same for every message under
/// one key, and every later block would be chained from a value known in advance. The receiver cannot tell
/// the difference: it drops the first block either way.
/// </remarks>
public static class AESUtils
{
    public const int BlockSize = 16;

    public static string AESEncrypt(string key, string text) => AESEncrypt(key, Encoding.UTF8.GetBytes(text));

    public static string AESEncrypt(string key, byte[] data)
    {
        using Aes aes = CreateAes(key);
        byte[] plain = new byte[BlockSize + data.Length];
        RandomNumberGenerator.Fill(plain.AsSpan(0, BlockSize));
        data.CopyTo(plain, BlockSize);
        byte[] cipher = aes.EncryptCbc(plain, RandomNumberGenerator.GetBytes(BlockSize), PaddingMode.PKCS7);
        CryptographicOperations.ZeroMemory(plain);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>
    /// Opens what <see cref="AESEncrypt(string, byte[])"/> made: Base64, then AES-CBC, the first block
    /// dropped. Throws <see cref="FormatException"/> or <see cref="CryptographicException"/> on text that is not one.
    /// </summary>
    public static byte[] AESDecrypt(string key, string base64)
    {
        byte[] cipher = Convert.FromBase64String(base64);
        if (cipher.Length < 2 * BlockSize || cipher.Length % BlockSize != 0)
            throw new CryptographicException("cipher text is not a whole number of blocks after the first");
        using Aes aes = CreateAes(key);
        // Decrypting the rest with the first cipher block as IV is CBC's own chaining: no IV is needed.
        return aes.DecryptCbc(cipher.AsSpan(BlockSize), cipher.AsSpan(0, BlockSize), PaddingMode.PKCS7);
    }

    private static Aes CreateAes(string key)
    {
        byte[] keyBytes = Encoding.UTF8.GetBytes(key);
        if (keyBytes.Length is not (16 or 24 or 32))
            throw new CryptographicException($"the encryption key must be 16, 24 or 32 bytes, not {keyBytes.Length}");
        Aes aes = Aes.Create();
        aes.Key = keyBytes;
        return aes;
    }
}
