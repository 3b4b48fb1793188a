/*
 * Opens the shop panel headless in two games and checks what a player would see. The first is
 * built from the game scene alone, without the store setup, so it has no purchase manager; the
 * second is a PayScene, which adds the store beside the game. Calls into the panel run with the
 * scene made current, because instances resolve through it, and the tests then read labels, button
 * nodes or the in-memory log.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Setup;
using Beltshot.Game.Store;
using Beltshot.Game.UI;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.Store;

/// <summary>The shop's prices, its offers and its buttons without a purchase manager.</summary>
public class ShopPanelTests
{
    [Fact]
    public void Without_a_purchase_manager_every_price_is_a_dash_and_a_buy_only_warns()
    {
        var sink = new MemoryLogSink();
        var scene = new Scene(new SceneServices { Log = new Logger(sink) });
        GameScene game;
        using (scene.MakeCurrent()) game = GameSceneBuilder.Build(scene);
        scene.Tick(1f / 60f);
        ShopPanel shop = game.UI.ShopPanel!;

        using (scene.MakeCurrent())
        {
            shop.Show();
            Assert.All(new[] { shop.priceCoins2000, shop.priceCoins70000, shop.priceRemoveAds, shop.priceBundle }, p => Assert.Equal("—", p!.Text));
            shop.buttonCoins2000!.OnClick.Invoke();
        }
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message == "ShopPanel: IAPManager.instance null.");
    }

    [Fact]
    public void Remove_ads_bought_while_the_shop_is_open_takes_both_offers_away_at_once()
    {
        PayScene pay = PayScene.Create(withGame: true);
        // Without the ads control, remove-ads is owned only once it is bought.
        pay.Store.Ads.Node.Destroy();
        pay.KeyValues.DeleteKey(AdsControl.RemoveAdsKey);
        pay.Run(2);
        ShopPanel shop = pay.Game!.UI.ShopPanel!;
        pay.Do(shop.Show);
        Assert.True(shop.buttonRemoveAds!.Node.ActiveInHierarchy);
        Assert.Equal(("$2.99", "$4.99"), (shop.priceRemoveAds!.Text, shop.priceBundle!.Text));

        // Grants the product directly, without a purchase flow, and no frame runs before the
        // checks below: the open panel must have changed by the time this call returns.
        pay.Do(() => pay.Game.GameManager.HandleIapPurchaseSuccess(new IAPProductConfig().removeAdsProductId));

        Assert.False(shop.buttonRemoveAds.Node.ActiveInHierarchy);
        Assert.False(shop.buttonRemoveAdsBoosterBundle!.Node.ActiveInHierarchy);
        Assert.False(shop.priceBundle.Node.ActiveInHierarchy);
        Assert.True(shop.buttonCoins2000!.Node.ActiveInHierarchy);
    }
}
