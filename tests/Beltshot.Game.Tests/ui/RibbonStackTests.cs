using Beltshot.Engine.Hosting;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>Cards stacked over one another (the shop, the payment over it, the payment page over that): only the top ribbon shows.</summary>
public class RibbonStackTests
{
    [Fact]
    public void OnlyTheTopmostShownCardKeepsItsRibbonAndACoveredOneGetsItBackWhenUncovered()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        UiCanvas game = Ui.Canvas(scene, "Interface");
        game.Node.AddComponent<RibbonStack>();
        (UiCanvasGroup shop, Node shopRibbon) = Card(game.Node, "Shop");
        (UiCanvasGroup popup, Node popupRibbon) = Card(game.Node, "Popup");
        // The payment layer's canvas, made after the interface's and drawn over it.
        UiCanvas payments = Ui.Canvas(scene, "PaymentCanvas", 10);
        (UiCanvasGroup deposit, Node depositRibbon) = Card(payments.Node, "Deposit");
        popup.SetVisible(false);
        deposit.SetVisible(false);
        host.RunFrames(1);
        Assert.True(shopRibbon.ActiveSelf);

        deposit.SetVisible(true);
        host.RunFrames(1);
        Assert.False(shopRibbon.ActiveSelf);
        Assert.True(depositRibbon.ActiveSelf);
        Assert.True(popupRibbon.ActiveSelf, "a hidden card's ribbon is left alone, ready for its next show");

        // Half faded out, the deposit still covers the shop; past that, the shop's ribbon is back.
        deposit.Alpha = 0.6f;
        host.RunFrames(1);
        Assert.False(shopRibbon.ActiveSelf);
        deposit.Alpha = 0.3f;
        host.RunFrames(1);
        Assert.True(shopRibbon.ActiveSelf);
    }

    private static (UiCanvasGroup Group, Node Ribbon) Card(Node canvas, string name)
    {
        UiCanvasGroup group = Ui.Group(canvas, name);
        UiImage card = Ui.Image(group.Node, "Card", Beltshot.Engine.Mathematics.Color.White, 40f);
        UiImage ribbon = Ui.Image(card.Node, RibbonStack.RibbonName, Beltshot.Engine.Mathematics.Color.White, 40f);
        return (group, ribbon.Node);
    }
}
