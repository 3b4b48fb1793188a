/*
 * Checks ZipText, which turns text into a Base64 zlib stream and back. The first test takes the
 * compressed form apart by hand, so it does not rely on ZipDecompress to judge ZipCompress. The
 * others feed empty, broken and cut-off input and expect the empty string, with failures reported
 * through the error callback instead of an exception.
 */
using System.IO.Compression;
using System.Text;
using Beltshot.Game.Commerce.PlatformApi;

namespace Beltshot.Game.Tests.PlatformApi;

public class ZipTextTests
{
    [Fact]
    public void ZipCompress_writes_a_zlib_stream_that_a_plain_deflate_reader_and_adler32_confirm()
    {
        string text = "{\"code\":0,\"message\":\"ünïcode and repetition repetition repetition\"}";
        byte[] stream = Convert.FromBase64String(ZipText.ZipCompress(text));

        // RFC 1950: a header naming deflate with a 32 KB window whose check bits make it a multiple of 31...
        Assert.Equal(0x78, stream[0]);
        // For example, the header bytes 0x78 0x9C read as 30876, which is 31 times 996.
        Assert.Equal(0, ((stream[0] << 8) | stream[1]) % 31);
        // ...raw deflate data...
        using var deflate = new DeflateStream(new MemoryStream(stream, 2, stream.Length - 6), CompressionMode.Decompress);
        // The reader above skips the 2 header bytes and leaves off the 4 checksum bytes, hence
        // Length - 6.
        using var plain = new MemoryStream();
        deflate.CopyTo(plain);
        byte[] raw = plain.ToArray();
        Assert.Equal(text, Encoding.UTF8.GetString(raw));
        // ...and the Adler-32 of the text, big-endian, at the end.
        uint a = 1, b = 0;
        // For the single byte 97, a becomes 98 and b becomes 98, giving 0x00620062.
        foreach (byte x in raw)
        {
            a = (a + x) % 65521;
            b = (b + a) % 65521;
        }
        uint adler = (b << 16) | a;
        Assert.Equal(adler, (uint)(stream[^4] << 24 | stream[^3] << 16 | stream[^2] << 8 | stream[^1]));

        Assert.Equal(text, ZipText.ZipDecompress(ZipText.ZipCompress(text)));
    }

    [Fact]
    public void Empty_and_broken_input_give_the_empty_string_and_a_broken_one_is_logged()
    {
        var errors = new List<string>();
        Assert.Equal("", ZipText.ZipCompress("", error: errors.Add));
        Assert.Equal("", ZipText.ZipDecompress("", errors.Add));
        Assert.Equal("", ZipText.ZipDecompress("bm90IHpsaWI=", errors.Add));
        Assert.Contains(errors, e => e.StartsWith("ZipDecompress fail "));
    }

    /// <summary>
    /// All four are valid Base64, so the failure has to be found in the stream itself.
    /// </summary>
    public static TheoryData<string> CutOffStreams()
    {
        byte[] whole = Convert.FromBase64String(ZipText.ZipCompress("{\"code\":0,\"message\":\"a reply long enough to be cut in half somewhere\"}"));
        return new TheoryData<string>
        {
            "eJyrrgUAAXU=",                                         // "{}" without its checksum
            Convert.ToBase64String(whole[..^1]),                      // one byte of the checksum gone
            Convert.ToBase64String(whole[..(whole.Length / 2)]),     // half a stream
            Convert.ToBase64String([.. whole, 0x00]),                // something after the checksum
        };
    }

    [Theory]
    [MemberData(nameof(CutOffStreams))]
    public void A_stream_that_does_not_end_with_its_checksum_is_a_failure(string text)
    {
        var errors = new List<string>();
        Assert.Equal("", ZipText.ZipDecompress(text, errors.Add));
        Assert.Contains(errors, e => e.StartsWith("ZipDecompress fail "));
        // The complete stream for "{}" is the counterpart that must succeed, here without an error
        // callback.
        Assert.Equal("{}", ZipText.ZipDecompress("eJyrrgUAAXUA+Q=="));
    }
}
