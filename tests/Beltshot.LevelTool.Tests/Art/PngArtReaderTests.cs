/*
 * Checks how PNG bytes become a grid of coloured cells. The tests encode rows of RGBA numbers as a
 * PNG in memory, pass the bytes to PngArtReader.TryRead with a cell size in pixels, and compare
 * the cells or the error text. Pictures.Row writes one row of cells as text, with a dot for an
 * empty cell.
 */
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Art;
using Beltshot.LevelTool.Tests.Support;

namespace Beltshot.LevelTool.Tests.Art;

public class PngArtReaderTests
{
    /// <summary>
    /// The lowest byte is alpha. AlmostClear has alpha 1 and must still read as empty, while
    /// HalfRed with alpha 0x80 stays a cube and keeps its alpha.
    /// </summary>
    private const uint Red = 0xE8334AFF, Green = 0x4CAF50FF, Clear = 0x00000000, AlmostClear = 0xFFFFFF01, HalfRed = 0xE8334A80;

    [Fact]
    public void EveryPixelIsACellInItsOwnColourAndTransparentPixelsAreEmpty()
    {
        byte[] png = Png.Encode([
            [Red, Clear, Green],
            [AlmostClear, HalfRed, Red],
        ]);
        Assert.True(PngArtReader.TryRead(png, 1, out PixelArt? art, out string error), error);

        Assert.Equal((3, 2), (art!.Width, art.Height));
        // The image's top row is the picture's top, the board's highest row.
        Assert.Equal("#E8334AFF . #4CAF50FF", Pictures.Row(art, 1));
        Assert.Equal(". #E8334A80 #E8334AFF", Pictures.Row(art, 0));
        Assert.Equal(4, art.CubeCount);
    }

    [Fact]
    public void AScaledPictureTakesOneCellPerBlock()
    {
        // Four by four pixels at 2 pixels a cell give 2 x 2 cells.
        uint[] top = [Red, Red, Green, Green], bottom = [Clear, Clear, Red, Red];
        Assert.True(PngArtReader.TryRead(Png.Encode([top, top, bottom, bottom]), 2, out PixelArt? art, out string error), error);
        Assert.Equal((2, 2), (art!.Width, art.Height));
        Assert.Equal("#E8334AFF #4CAF50FF", Pictures.Row(art, 1));
        Assert.Equal(". #E8334AFF", Pictures.Row(art, 0));
    }

    [Fact]
    public void ImagesThatAreNoPixelArtAreRefused()
    {
        Assert.False(PngArtReader.TryRead(Png.Encode([[Red, Red, Red]]), 2, out _, out string error));
        Assert.Equal("the image is 3 x 1 pixels, not a whole number of 2-pixel cells", error);

        Assert.False(PngArtReader.TryRead("not a picture"u8.ToArray(), 1, out _, out error));
        Assert.StartsWith("not a readable image", error, StringComparison.Ordinal);
    }
}
