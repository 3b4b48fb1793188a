using System.Numerics;
using Raylib_cs;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// A text's outline, one quad a letter: each letter's outline is worked out once, on the processor, as the
/// picture its copies would leave (the letter's coverage at each of the outline's offsets, blended one over the
/// other at the outline's opacity, the way the window would blend the copies), and kept in an atlas of its own.
/// Drawing that one quad in the outline's colour gives the same pixels as the copies, at a sixteenth of the
/// shading. It serves text at rest (drawn at its glyphs' own size on whole pixels) at a steady opacity; a text
/// being scaled or faded keeps the copies.
/// </summary>
internal sealed unsafe class UiOutlineGlyphs : IDisposable
{
    private const int PageSize = 1024;
    private const int MaxPages = 8;

    private readonly List<Texture2D> pages = [];
    private readonly Dictionary<Key, Entry> entries = [];
    // Each font atlas's coverage, read back once from its texture, by texture id.
    private readonly Dictionary<uint, (byte[] Alpha, int Width, int Height)> atlases = [];
    private byte[] pixels = new byte[64 * 64 * 2];
    private int shelfX, shelfY, shelfHeight;

    /// <summary>
    /// The outline quad of <paramref name="codepoint"/> for copies at <paramref name="offsets"/> with opacity
    /// <paramref name="alpha"/> (0 to 255): its texture, its box there, and how far it reaches past the glyph's own
    /// quad on every side. False when it does not fit (the caller draws the copies).
    /// </summary>
    public bool TryGet(Font font, int codepoint, ReadOnlySpan<Vector2> offsets, float reach, byte alpha, out Texture2D texture, out Rectangle source, out int margin)
    {
        var key = new Key(font.Texture.Id, codepoint, BitConverter.SingleToInt32Bits(reach), alpha);
        if (!entries.TryGetValue(key, out Entry entry))
        {
            entry = Make(font, codepoint, offsets, reach, alpha);
            entries[key] = entry;
        }
        texture = entry.Page >= 0 ? pages[entry.Page] : default;
        source = entry.Source;
        margin = entry.Margin;
        return entry.Page >= 0;
    }

    private Entry Make(Font font, int codepoint, ReadOnlySpan<Vector2> offsets, float reach, byte alpha)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        Rectangle rec = font.Recs[index];
        int pad = font.GlyphPadding;
        // The glyph's quad as the window draws it: its atlas box and the padding round it.
        int sx = (int)rec.X - pad, sy = (int)rec.Y - pad;
        int w = (int)rec.Width + 2 * pad, h = (int)rec.Height + 2 * pad;
        int margin = (int)MathF.Ceiling(reach) + 1;
        int bw = w + 2 * margin, bh = h + 2 * margin;
        if (!Place(bw, bh, out int page, out int px, out int py)) return new Entry(-1, default, 0);

        (byte[] atlas, int aw, int ah) = Atlas(font.Texture);
        if (pixels.Length < bw * bh * 2) pixels = new byte[bw * bh * 2];
        float a = alpha / 255f;
        for (int y = 0; y < bh; y++)
        {
            for (int x = 0; x < bw; x++)
            {
                // Pixel centre relative to the glyph quad's corner; each copy's quad is the glyph quad moved by its offset.
                float cx = x - margin + 0.5f, cy = y - margin + 0.5f;
                float through = 1f;
                for (int d = 0; d < offsets.Length; d++)
                {
                    float qx = cx - offsets[d].X, qy = cy - offsets[d].Y;
                    if (qx < 0f || qy < 0f || qx >= w || qy >= h) continue;
                    through *= 1f - a * Bilinear(atlas, aw, ah, sx + qx, sy + qy);
                }
                int o = (y * bw + x) * 2;
                pixels[o] = 255;
                pixels[o + 1] = (byte)Math.Clamp((int)MathF.Round((1f - through) * 255f), 0, 255);
            }
        }
        fixed (byte* data = pixels) Raylib.UpdateTextureRec(pages[page], new Rectangle(px, py, bw, bh), data);
        return new Entry(page, new Rectangle(px, py, bw, bh), margin);
    }

    // The texture's bilinear sample at a point in texels (texel centres at half texels), nothing outside.
    private static float Bilinear(byte[] atlas, int width, int height, float u, float v)
    {
        float fx = u - 0.5f, fy = v - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        float At(int x, int y) => x < 0 || y < 0 || x >= width || y >= height ? 0f : atlas[y * width + x] / 255f;
        float top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
        float bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
        return top + (bottom - top) * ty;
    }

    private (byte[] Alpha, int Width, int Height) Atlas(Texture2D texture)
    {
        if (atlases.TryGetValue(texture.Id, out var atlas)) return atlas;
        Image image = Raylib.LoadImageFromTexture(texture);
        Color* colors = Raylib.LoadImageColors(image);
        var alpha = new byte[image.Width * image.Height];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = colors[i].A;
        Raylib.UnloadImageColors(colors);
        atlas = (alpha, image.Width, image.Height);
        Raylib.UnloadImage(image);
        atlases[texture.Id] = atlas;
        return atlas;
    }

    // Shelf packing over pages of PageSize, one pixel apart.
    private bool Place(int width, int height, out int page, out int x, out int y)
    {
        page = x = y = 0;
        if (width + 1 > PageSize || height + 1 > PageSize) return false;
        if (pages.Count == 0 && !AddPage()) return false;
        if (shelfX + width + 1 > PageSize)
        {
            shelfX = 0;
            shelfY += shelfHeight;
            shelfHeight = 0;
        }
        if (shelfY + height + 1 > PageSize)
        {
            if (!AddPage()) return false;
        }
        page = pages.Count - 1;
        x = shelfX;
        y = shelfY;
        shelfX += width + 1;
        shelfHeight = Math.Max(shelfHeight, height + 1);
        return true;
    }

    private bool AddPage()
    {
        if (pages.Count == MaxPages) return false;
        var blank = new byte[PageSize * PageSize * 2];
        Texture2D texture;
        fixed (byte* data = blank)
        {
            var image = new Image { Data = data, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Drawn only texel for pixel, so the nearest texel is the exact one.
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        pages.Add(texture);
        shelfX = shelfY = shelfHeight = 0;
        return true;
    }

    public void Dispose()
    {
        foreach (Texture2D page in pages) Raylib.UnloadTexture(page);
        pages.Clear();
        entries.Clear();
    }

    private readonly record struct Key(uint Texture, int Codepoint, int Reach, byte Alpha);

    private readonly record struct Entry(int Page, Rectangle Source, int Margin);
}
