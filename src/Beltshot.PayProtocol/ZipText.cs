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
            byte[] stream = Convert.FromBase64String(text.Trim());
            using var input = new MemoryStream(stream);
            using var zlib = new ZLibStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            zlib.CopyTo(output);
            // The inflater stops quietly where the data stops: a stream cut short, or one missing its checksum,
            // only shows in the Adler-32 of what came out, which must be the stream's last four bytes.
            if (stream.Length < 6 || Adler32(output.GetBuffer().AsSpan(0, (int)output.Length)) != System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(stream.AsSpan(^4)))
                throw new InvalidDataException("the zlib stream does not end with the checksum of its data");
            return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
        }
        catch (Exception e)
        {
            error?.Invoke("ZipDecompress fail " + e.Message);
            return "";
        }
    }

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        foreach (byte x in data)
        {
            a = (a + x) % 65521;
            b = (b + a) % 65521;
        }
        return (b << 16) | a;
    }
}
