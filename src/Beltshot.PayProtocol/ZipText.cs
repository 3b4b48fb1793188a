using System.IO.Compression;
using System.Text;

namespace Beltshot.PayProtocol;

/// <summary>
/// Text through a zlib stream (RFC 1950: deflate with header and Adler-32) and Base64, both ways. Never throws.
/// <c>info</c> hears the compressed length, <c>error</c> a failure; either may be left out.
/// </summary>
public static class ZipText
{
    public static string ZipCompress(string text, Action<string>? info = null, Action<string>? error = null)
    {
        if (string.IsNullOrEmpty(text)) return "";
        try
        {
            byte[] raw = Encoding.UTF8.GetBytes(text);
            using var output = new MemoryStream();
            using (var zlib = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true))
                zlib.Write(raw, 0, raw.Length);
            byte[] compressed = output.ToArray();
            info?.Invoke(string.Format("ZipCompress compressedData.Length = {0}", compressed.Length));
            return Convert.ToBase64String(compressed);
        }
        catch (Exception e)
        {
            error?.Invoke("ZipCompress fail " + e.Message);
            return "";
        }
    }

    public static string ZipDecompress(string text, Action<string>? error = null)
    {
        if (string.IsNullOrEmpty(text)) return "";
        try
        {
            using var input = new MemoryStream(Convert.FromBase64String(text.Trim()));
            using var zlib = new ZLibStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            zlib.CopyTo(output);
            return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
        }
        catch (Exception e)
        {
            error?.Invoke("ZipDecompress fail " + e.Message);
            return "";
        }
    }
}
