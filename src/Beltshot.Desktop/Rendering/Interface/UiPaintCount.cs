using System.Globalization;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>What drawing the interface cost the last frame: quads and the pixels they cover, by what they drew.</summary>
public struct UiPaintCount
{
    public int Quads;
    public double Pixels;
    public double ShapePixels;
    public double PlainPixels;
    public double GlyphPixels;
    public double IconPixels;
    public int Flushes;

    public void Add(ref double kind, float width, float height)
    {
        double area = Math.Max(0f, width) * (double)Math.Max(0f, height);
        Quads++;
        Pixels += area;
        kind += area;
    }

    /// <summary>A line for the log, the pixels also as windows' worth of <paramref name="windowPixels"/>.</summary>
    public readonly string Describe(double windowPixels) => string.Create(CultureInfo.InvariantCulture,
        $"interface: {Quads} quads, {Pixels / windowPixels:F2} windows of pixels (rounded shapes {ShapePixels / windowPixels:F2}, plain {PlainPixels / windowPixels:F2}, glyphs {GlyphPixels / windowPixels:F2}, icons {IconPixels / windowPixels:F2}), {Flushes} flushes");
}
