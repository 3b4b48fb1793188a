/*
 * Checks how palette colours become level file codes and how entries are looked up by id.
 */
using Beltshot.Engine.Mathematics;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Tests.Board;

public class ColorPaletteConfigTests
{
    /// <summary>
    /// Channels are clamped to 0..1, scaled to 255 and rounded: 0.5 gives 127.5 and so 80, 1.2
    /// gives FF, -0.1 gives 00, and 0.004 gives 1.02 and so 01.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "#FF0000FF")]
    [InlineData(0f, 0f, 0f, 128f / 255f, "#00000080")]
    [InlineData(0.5f, 1.2f, -0.1f, 0.004f, "#80FF0001")]
    public void ColoursAreWrittenAsLevelFilesWriteThem(float r, float g, float b, float a, string code) =>
        Assert.Equal(code, ColorPaletteConfig.ColorToLevelJsonString(new Color(r, g, b, a)));

    [Fact]
    public void EntriesAreFoundByTheirFirstIdAndTheirCodesFollowTheirColours()
    {
        // The null entry must be passed over, and the repeated id shows which entry wins.
        var palette = new ColorPaletteConfig
        {
            entries =
            [
                new ColorPaletteEntry { id = 3, color = Color.Blue },
                null,
                new ColorPaletteEntry { id = 3, color = Color.Red },
            ],
        };
        // Codes are written for both entries with id 3, although a lookup returns only the first,
        // blue.
        palette.SyncAllCodesFromColors();

        Assert.True(palette.TryGetColorById(3, out Color found));
        Assert.Equal(Color.Blue, found);
        Assert.Equal("#0000FFFF", palette.entries[0]!.colorCode);
        Assert.Equal("#FF0000FF", palette.entries[2]!.colorCode);
        Assert.False(palette.TryGetColorById(4, out Color missing));
        Assert.Equal(default, missing);
        Assert.False(palette.TryGetEntryById(4, out ColorPaletteEntry? none));
        Assert.Null(none);
    }
}
