using Beltshot.Desktop.Rendering;

namespace Beltshot.Desktop.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    // Width, height, channels: the icon atlas, a font atlas, odd and one-pixel sides.
    [InlineData(2048, 768, 4)]
    [InlineData(512, 512, 2)]
    [InlineData(5, 3, 1)]
    [InlineData(1, 7, 2)]
    [InlineData(1, 1, 4)]
    public void TheChainHoldsEveryLevelRaylibUploadsDownToOnePixel(int width, int height, int channels)
    {
        // Raylib uploads level after level, halving each side (never below one pixel) until both sides are one.
        int levels = 0, bytes = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            levels++;
            bytes += w * h * channels;
            if (w == 1 && h == 1) break;
        }
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(bytes, MipChain.TotalBytes(width, height, channels));
        // Filling never reaches past the chain.
        MipChain.Fill(new byte[MipChain.TotalBytes(width, height, channels)], width, height, channels);
    }

    [Fact]
    public void EachLevelAveragesTheOneAboveTwoByTwoChannelByChannel()
    {
        // A 4 × 2 image, grey rising to the right and down, alpha falling.
        byte[] grey = [0, 40, 80, 120, 40, 80, 120, 160];
        var chain = new byte[MipChain.TotalBytes(4, 2, 2)];
        for (int i = 0; i < grey.Length; i++)
        {
            chain[2 * i] = grey[i];
            chain[2 * i + 1] = (byte)(255 - grey[i]);
        }

        MipChain.Fill(chain, 4, 2, 2);

        // 2 × 1: the left and right halves; 1 × 1: the whole, its single row counted twice.
        Assert.Equal(new byte[] { 40, 215, 120, 135, 80, 175 }, chain[16..]);
    }
}
