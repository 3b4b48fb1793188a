using System.Buffers.Binary;
using System.IO.Compression;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// The three file forms of an icon that the packages need, written from straight-alpha RGBA pixels: PNG (Linux's
/// icon theme, and inside the other two), the Windows .ico (uncompressed 32-bit images up to 128 pixels, which
/// every Windows tool reads, and PNG above) and the macOS .icns (PNG images under their size codes).
/// </summary>
public static class IconFiles
{
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        using var body = new MemoryStream();
        using (var zlib = new ZLibStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                zlib.WriteByte(0); // no filter
                zlib.Write(rgba, y * width * 4, width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // red, green, blue and alpha
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", body.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <param name="images">Square images (side, RGBA pixels), smallest first.</param>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Rgba)> images)
    {
        var data = images.Select(i => i.Size > 128 ? Png(i.Rgba, i.Size, i.Size) : Dib(i.Rgba, i.Size)).ToList();
        using var ico = new MemoryStream();
        var head = new byte[6 + 16 * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        int offset = head.Length;
        for (int i = 0; i < images.Count; i++)
        {
            Span<byte> entry = head.AsSpan(6 + 16 * i, 16);
            entry[0] = (byte)(images[i].Size >= 256 ? 0 : images[i].Size); // 0 stands for 256
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], data[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += data[i].Length;
        }
        ico.Write(head);
        foreach (byte[] d in data) ico.Write(d);
        return ico.ToArray();
    }

    /// <summary>An .ico image without compression: a bitmap header, the pixels bottom row first in BGRA, and an empty mask.</summary>
    private static byte[] Dib(byte[] rgba, int size)
    {
        int maskRow = (size + 31) / 32 * 4;
        var dib = new byte[40 + size * size * 4 + maskRow * size];
        BinaryPrimitives.WriteInt32LittleEndian(dib, 40);
        BinaryPrimitives.WriteInt32LittleEndian(dib.AsSpan(4), size);
        BinaryPrimitives.WriteInt32LittleEndian(dib.AsSpan(8), size * 2); // the colours and the mask, one above the other
        BinaryPrimitives.WriteUInt16LittleEndian(dib.AsSpan(12), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(dib.AsSpan(14), 32);
        BinaryPrimitives.WriteInt32LittleEndian(dib.AsSpan(20), size * size * 4);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int from = (y * size + x) * 4, to = 40 + ((size - 1 - y) * size + x) * 4;
            dib[to] = rgba[from + 2];
            dib[to + 1] = rgba[from + 1];
            dib[to + 2] = rgba[from];
            dib[to + 3] = rgba[from + 3];
        }
        return dib;
    }

    /// <summary>The macOS size codes of the square sides an .icns holds.</summary>
    private static readonly Dictionary<int, string> icnsTypes = new()
    {
        [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10",
    };

    /// <param name="images">Square images (side, RGBA pixels); sides without a size code are left out.</param>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Rgba)> images)
    {
        using var body = new MemoryStream();
        foreach ((int size, byte[] rgba) in images)
        {
            if (!icnsTypes.TryGetValue(size, out string? type)) continue;
            byte[] png = Png(rgba, size, size);
            var head = new byte[8];
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), png.Length + 8);
            body.Write(head);
            body.Write(png);
        }
        var file = new byte[8 + body.Length];
        System.Text.Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(data);
        uint crc = Crc32(head.AsSpan(4), 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        png.Write(tail);
    }

    private static readonly uint[] crcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes, uint crc)
    {
        foreach (byte b in bytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
