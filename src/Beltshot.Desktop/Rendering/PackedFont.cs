using Raylib_cs;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// A font's glyphs rasterised and packed into one atlas image, with the atlas's mipmaps, without touching OpenGL:
/// the slow part of loading a font, so it can run on a worker thread while the window opens. <see cref="Upload"/>
/// then makes the texture on the window's thread, the only one that may.
/// </summary>
public sealed unsafe class PackedFont
{
    // The space Raylib leaves round each glyph in its own font atlases, so that filtering stays inside a glyph.
    private const int GlyphPadding = 4;

    private readonly int baseSize;
    private readonly int glyphCount;
    private readonly GlyphInfo* glyphs;
    private readonly Rectangle* rectangles;
    private readonly byte[] atlas;
    private readonly int width;
    private readonly int height;
    private bool uploaded;

    private PackedFont(int baseSize, int glyphCount, GlyphInfo* glyphs, Rectangle* rectangles, byte[] atlas, int width, int height)
    {
        this.baseSize = baseSize;
        this.glyphCount = glyphCount;
        this.glyphs = glyphs;
        this.rectangles = rectangles;
        this.atlas = atlas;
        this.width = width;
        this.height = height;
    }

    /// <summary>Rasterises <paramref name="codepoints"/> of the TrueType file at <paramref name="path"/>; null when the file cannot be read or holds no font.</summary>
    public static PackedFont? Pack(string path, int pixels, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Pack(file, pixels, codepoints);
    }

    /// <summary>Rasterises <paramref name="codepoints"/> of the TrueType font in <paramref name="file"/>; null when it holds no font.</summary>
    public static PackedFont? Pack(byte[] file, int pixels, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, pixels, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;

        Rectangle* rectangles;
        Image image = Raylib.GenImageFontAtlas(glyphs, &rectangles, codepoints.Length, pixels, GlyphPadding, 0);
        if (image.Data is null || image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(image);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(rectangles);
            return null;
        }
        // Each glyph's own image cut out of the atlas, grey and alpha, as Raylib's font loading leaves it: drawing
        // text into an image (ImageTextEx) copies these, and the rasterised ones have no alpha.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(image, rectangles[i]);
        }
        // Grey and alpha, two bytes a pixel, followed by the smaller levels.
        var chain = new byte[MipChain.TotalBytes(image.Width, image.Height, 2)];
        new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2).CopyTo(chain);
        MipChain.Fill(chain, image.Width, image.Height, 2);
        var packed = new PackedFont(pixels, codepoints.Length, glyphs, rectangles, chain, image.Width, image.Height);
        Raylib.UnloadImage(image);
        return packed;
    }

    /// <summary>Glyph <paramref name="index"/> (in the order of the codepoints packed) and its place in the atlas.</summary>
    internal (GlyphInfo Glyph, Rectangle Place) GlyphAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, glyphCount);
        return (glyphs[index], rectangles[index]);
    }

    /// <summary>Makes the font's texture (with trilinear filtering) and hands the font over: unload it with <see cref="Raylib.UnloadFont"/>. Call once, on the window's thread.</summary>
    public Font Upload()
    {
        if (uploaded) throw new InvalidOperationException("the font was uploaded already");
        uploaded = true;
        Texture2D texture = MipChain.Upload(atlas, width, height, PixelFormat.UncompressedGrayAlpha);
        return new Font
        {
            BaseSize = baseSize, GlyphCount = glyphCount, GlyphPadding = GlyphPadding,
            Texture = texture, Recs = rectangles, Glyphs = glyphs,
        };
    }
}
