/*
 * Builds a complete PNG in memory from rows of pixels. Encode lays the pixels out as scanlines,
 * compresses them and has Chunk frame each part with its length, type and the checksum from Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Beltshot.LevelTool.Tests.Support;

/// <summary>Writes small RGBA PNGs for the tests, so that each fixture picture stands in its test as pixels.</summary>
public static class Png
{
    /// <param name="rows">Pixels per row, top row first, each as 0xRRGGBBAA.</param>
    public static byte[] Encode(uint[][] rows)
    {
        // The first row sets the width, so there must be at least one row and the others must be
        // as long.
        int height = rows.Length, width = rows[0].Length;
        var raw = new MemoryStream();
        var rgba = new byte[4];
        foreach (uint[] row in rows)
        {
            // Each scanline starts with its filter type; 0 leaves the bytes as they are.
            raw.WriteByte(0);
            foreach (uint pixel in row)
            {
                // Big-endian order puts red first: 0xE8334AFF becomes E8 33 4A FF.
                BinaryPrimitives.WriteUInt32BigEndian(rgba, pixel);
                raw.Write(rgba);
            }
        }
        var compressed = new MemoryStream();
        // The stream must be disposed before compressed is read, as that writes the end of the
        // zlib data.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        // The checksum covers type and data but not the length.
        byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeAndData));
        png.Write(word);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
