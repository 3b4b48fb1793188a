/*
 * Checks that CountText groups thousands and signs numbers, first by direct calls and then through
 * the coin bar, the shop and both level titles, which must show the same format.
 */
using Beltshot.Game.Kernel;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>One way of writing a count, on the bar, in the shop and on the level title.</summary>
public sealed class CountTextTests
{
    /// <summary>
    /// Signed adds a plus only above zero: 7 gives +7, while 0 stays 0. Negative numbers read the
    /// same in both forms, with U+2212 rather than a hyphen. long.MinValue is included because its
    /// magnitude does not fit in a long, so plain negation would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(7, "7", "+7")]
    [InlineData(999, "999", "+999")]
    [InlineData(1000, "1,000", "+1,000")]
    [InlineData(12345, "12,345", "+12,345")]
    [InlineData(1000000, "1,000,000", "+1,000,000")]
    [InlineData(-1, "\u22121", "\u22121")]
    [InlineData(-1500, "\u22121,500", "\u22121,500")]
    [InlineData(long.MinValue, "\u22129,223,372,036,854,775,808", "\u22129,223,372,036,854,775,808")]
    public void ACountHasACommaBetweenThousandsAndATrueMinusSign(long value, string plain, string signed)
    {
        Assert.Equal(plain, CountText.Of(value));
        Assert.Equal(signed, CountText.Signed(value));
    }

    [Fact]
    public void TheBarTheShopAndTheTitlesWriteTheSameNumberTheSameWay()
    {
        var game = new InterfaceGame();
        game.Do(() =>
        {
            game.UI.ResourcePanel!.SetCoin(12345);
            game.UI.ShopPanel!.SetBalance(12345);
            game.UI.UpdateCurrentLevel(1370);
        });

        Assert.Equal("12,345", game.UI.ResourcePanel!.coinText!.Text);
        Assert.Equal("12,345", game.UI.ShopPanel!.coinBalanceText!.Text);
        Assert.Equal("Level 1,370", game.UI.GamePanel!.currentText!.Text);
        Assert.Equal("Level 1,370", game.UI.HomePanel!.currentLevelText!.Text);
    }
}
