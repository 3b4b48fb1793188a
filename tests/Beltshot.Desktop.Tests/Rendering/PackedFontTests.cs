using Beltshot.Desktop.Rendering;
using Raylib_cs;

namespace Beltshot.Desktop.Tests.Rendering;

public class PackedFontTests
{
    [SkippableFact]
    public void EachGlyphsImageIsItsPlaceInTheAtlasInGreyAndAlphaAsRaylibsOwnFontsHaveIt()
    {
        Skip.IfNot(File.Exists(LabelPainter.FontPath), $"no font at {LabelPainter.FontPath}");
        int[] codepoints = ['A', 'g', 'é', ' '];

        PackedFont font = PackedFont.Pack(LabelPainter.FontPath, 32, codepoints)!;

        Assert.NotNull(font);
        for (int i = 0; i < codepoints.Length; i++)
        {
            (GlyphInfo glyph, Rectangle place) = font.GlyphAt(i);
            Assert.Equal(codepoints[i], glyph.Value);
            Image image = glyph.Image;
            // Drawing text into an image copies these: without alpha every glyph would be an opaque box.
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, image.Format);
            Assert.Equal(((int)place.Width, (int)place.Height), (image.Width, image.Height));
            int covered = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    Color pixel = Raylib.GetImageColor(image, x, y);
                    Assert.Equal(255, pixel.R);
                    if (pixel.A > 0) covered++;
                }
            // The letters cover some of their place and not all; the space none.
            if (codepoints[i] == ' ') Assert.Equal(0, covered);
            else Assert.InRange(covered, 1, image.Width * image.Height - 1);
        }
    }
}
