/*
 * Runs the built game once with --write-icons and a temporary folder, then reads back what it left
 * there: PNGs of nine sizes, an ICO and an ICNS. The PNGs are decoded by an image library, while
 * the two containers are walked byte by byte, which checks their headers and entry tables but not
 * the pictures inside. xUnit disposes the class after the test, and that removes the folder.
 */
using System.Buffers.Binary;
using System.Text;
using Beltshot.Desktop.Tests.Support;
using StbImageSharp;

namespace Beltshot.Desktop.Tests.Rendering;

public sealed class IconFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-icons-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheIconIsWrittenAtEverySizeAsPngIcoAndIcns()
    {
        BeltshotProcess.Result run = BeltshotProcess.RunWithoutWindow("--write-icons", folder);
        Assert.True(run.ExitCode == 0, run.ToString());

        foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512, 1024 })
        {
            using FileStream file = File.OpenRead(Path.Combine(folder, $"beltshot-{size}.png"));
            ImageResult png = ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((size, size), (png.Width, png.Height));
            // The tile fills the middle, opaque; the corners, outside its rounding, are clear.
            int middle = (size / 2 * size + size / 2) * 4;
            // At 16 pixels the middle starts at byte (8 * 16 + 8) * 4 = 544, so its alpha is byte
            // 547.
            Assert.Equal(255, png.Data[middle + 3]);
            Assert.Equal(0, png.Data[3]);
        }

        byte[] ico = File.ReadAllBytes(Path.Combine(folder, "beltshot.ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        // The 16-byte entries follow a 6-byte header; a side is a single byte, so 256 is stored as
        // 0.
        int[] sides = Enumerable.Range(0, count).Select(i => ico[6 + 16 * i] == 0 ? 256 : ico[6 + 16 * i]).ToArray();
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sides);
        for (int i = 0; i < count; i++)
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 8));
            int offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 12));
            Assert.True(offset + length <= ico.Length);
        }

        byte[] icns = File.ReadAllBytes(Path.Combine(folder, "beltshot.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // A chunk's length counts its own 8-byte head, so adding it lands on the next chunk's
        // type.
        for (int at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
            types.Add(Encoding.ASCII.GetString(icns, at, 4));
        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic10"], types);
    }
}
