using System.Numerics;
using Raylib_cs;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// The smaller copies of an image a texture is sampled from when it is drawn small, worked out on the processor.
/// A software renderer makes them slowly on the window's thread (55 ms for the icon atlas under llvmpipe), while
/// here they are made on a worker thread before the window is even open. Each level is the one above averaged
/// two by two (a side of odd length loses its last row or column; a side of one pixel is counted twice), down to a
/// single pixel, as the GPU's own mipmaps are.
/// The levels follow one another in one buffer, the layout Raylib uploads a mipmapped image from.
/// </summary>
public static unsafe class MipChain
{
    /// <summary>The number of levels down to one pixel, the image itself included.</summary>
    public static int LevelCount(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    /// <summary>The bytes of every level together.</summary>
    public static int TotalBytes(int width, int height, int channels)
    {
        int total = 0;
        for (int level = 0; level < LevelCount(width, height); level++)
            total += LevelSize(width, level) * LevelSize(height, level) * channels;
        return total;
    }

    /// <summary>Fills the smaller levels of <paramref name="chain"/>, whose start already holds the image.</summary>
    public static void Fill(Span<byte> chain, int width, int height, int channels)
    {
        int offset = 0;
        for (int level = 1; level < LevelCount(width, height); level++)
        {
            int w = LevelSize(width, level - 1), h = LevelSize(height, level - 1);
            int size = w * h * channels;
            Span<byte> above = chain.Slice(offset, size);
            offset += size;
            Halve(above, w, h, chain.Slice(offset), LevelSize(w, 1), LevelSize(h, 1), channels);
        }
    }

    /// <summary>Makes a texture, drawn with trilinear filtering, from <paramref name="chain"/>: an image of <paramref name="format"/> and all its levels. On the window's thread only.</summary>
    public static Texture2D Upload(byte[] chain, int width, int height, PixelFormat format)
    {
        Texture2D texture;
        fixed (byte* data = chain)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = LevelCount(width, height), Format = format };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    // Raylib halves each side and stops at one pixel.
    private static int LevelSize(int size, int level) => Math.Max(1, size >> level);

    private static void Halve(ReadOnlySpan<byte> above, int w, int h, Span<byte> below, int halfW, int halfH, int channels)
    {
        for (int y = 0; y < halfH; y++)
        {
            int top = 2 * y * w, bottom = Math.Min(2 * y + 1, h - 1) * w;
            for (int x = 0; x < halfW; x++)
            {
                int left = 2 * x, right = Math.Min(2 * x + 1, w - 1);
                int to = (y * halfW + x) * channels;
                for (int c = 0; c < channels; c++)
                {
                    int sum = above[(top + left) * channels + c] + above[(top + right) * channels + c]
                        + above[(bottom + left) * channels + c] + above[(bottom + right) * channels + c];
                    below[to + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}
