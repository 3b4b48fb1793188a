/*
 * Tests the reading of pictures drawn as text: a legend that gives each character a colour, a
 * blank line, then the grid. PaletteFile turns palette text into ids with colours, and
 * TextArtReader resolves the legend against that palette, or against none when null is passed.
 * Good input is checked through the resulting cells, faulty input through the message that names
 * the line and the fault.
 */
using Beltshot.Game.Play.Board;
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Art;
using Beltshot.LevelTool.Tests.Support;

namespace Beltshot.LevelTool.Tests.Art;

public class TextArtReaderTests
{
    private static ColorPaletteConfig Palette()
    {
        // The reader's error is passed as the assertion's message, so a broken fixture says why it
        // failed.
        Assert.True(PaletteFile.TryRead("# the fixture palette\n3 = #e8334a red\n7 = #4CAF50 green\n", out ColorPaletteConfig palette, out string error), error);
        return palette;
    }

    [Fact]
    public void PaletteIdsAndColoursBecomeLevelColourStringsWithTheTopLineAsTheHighestRow()
    {
        // The legend covers both kinds of entry: R and G go through palette ids 3 and 7, b and h
        // give their colour directly. A colour without alpha gains FF, lower-case digits come out
        // in upper case, and words after the id are ignored.
        const string text = """
            # a two-line fixture
            R = 3 red from the palette
            G = 7
            b = #3d7be0
            h = #FFFFFF80

            R.G
            bhR
            """;
        Assert.True(TextArtReader.TryRead(text, Palette(), out PixelArt? art, out string error), error);

        Assert.Equal((3, 2), (art!.Width, art.Height));
        // The board's row 0 is the bottom line of the picture.
        Assert.Equal("#3D7BE0FF #FFFFFF80 #E8334AFF", Pictures.Row(art, 0));
        Assert.Equal("#E8334AFF . #4CAF50FF", Pictures.Row(art, 1));
    }

    /// <summary>
    /// The limit lies between alpha 1 and 2: 00 and 01 leave the cell empty, 02 already makes a
    /// cube whose colour string is kept as written.
    /// </summary>
    [Theory]
    [InlineData("#FF000000", false)]
    [InlineData("#FF000001", false)]
    [InlineData("#FF000002", true)]
    public void AFullyTransparentLegendColourLeavesItsCellsEmpty(string color, bool cube)
    {
        Assert.True(TextArtReader.TryRead($"R = #E8334A\nT = {color}\n\nRT\n", null, out PixelArt? art, out string error), error);
        Assert.Equal(cube ? color : null, art![0, 1]);
        Assert.Equal(cube ? 2 : 1, art.CubeCount);
    }

    [Theory]
    [InlineData("R = #E8334A\n\nRR\nR\n", "line 4: 1 cells where the first grid line has 2")]
    [InlineData("R = #E8334A\n\nRX\n", "line 3, column 2: 'X' is not in the legend")]
    [InlineData("R = #E8334A\nR = #4CAF50\n\nR\n", "line 2: 'R' is in the legend twice")]
    [InlineData("R = 3\n\nR\n", "line 1: 'R' names palette id 3, but there is no palette")]
    [InlineData("R = #E8334A\nG = ruby\n\nRG\n", "line 2: \"ruby\" is neither a palette id nor a colour")]
    [InlineData(". = #E8334A\n\n..\n", "line 1: '.' cannot stand for a colour")]
    [InlineData("R = #E8334A\n", "no grid")]
    [InlineData("R = #E8334A\n\nR\n\nR\n", "line 5: the grid ends at the first blank line")]
    [InlineData("RR\n..\n", "line 1: expected a legend line")]
    public void FaultyPicturesAreRefusedWithTheLineAndTheFault(string text, string expected)
    {
        Assert.False(TextArtReader.TryRead(text, null, out PixelArt? art, out string error));
        Assert.Null(art);
        Assert.StartsWith(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void APaletteIdMissingFromThePaletteIsRefused()
    {
        // The fixture palette holds only ids 3 and 7, so the legend line is well formed and only
        // the lookup of 9 fails.
        Assert.False(TextArtReader.TryRead("R = 9\n\nR\n", Palette(), out _, out string error));
        Assert.Equal("line 1: palette id 9 is not in the palette", error);
    }

    /// <summary>
    /// The third colour has five hex digits, one short of a full RGB value.
    /// </summary>
    [Theory]
    [InlineData("3 = #E8334A\n3 = #4CAF50\n", "palette line 2: id 3 is given twice")]
    [InlineData("red = #E8334A\n", "palette line 1: expected \"id = colour\", not \"red = #E8334A\"")]
    [InlineData("3 = #E8334\n", "palette line 1: \"#E8334\" is not a colour")]
    public void FaultyPalettesAreRefused(string text, string expected)
    {
        Assert.False(PaletteFile.TryRead(text, out _, out string error));
        Assert.Equal(expected, error);
    }
}
