/*
 * Tests the shop panel from its price labels to the answers of its buttons, within a whole game
 * scene. One test builds the game without the store; the others use the payment scene, where the
 * purchase bridge, the grants and scripted HTTP stand behind the shop. Clicks are real presses
 * that need the shop open and its button taking input, and the answers are read from the toast
 * panel some frames later.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Setup;
using Beltshot.Game.Commerce.Store;
using Beltshot.Game.UI;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.Store;

/// <summary>The shop's prices, its offers, and the answers of its buttons.</summary>
public class ShopPanelTests
{
    [Fact]
    public void Without_a_purchase_manager_every_price_is_a_dash_and_a_buy_only_warns()
    {
        var sink = new MemoryLogSink();
        // Built by hand because the payment scene adds the purchase bridge every time.
        var scene = new Scene(new SceneServices { Log = new Logger(sink) });
        GameScene game;
        using (scene.MakeCurrent()) game = GameSceneBuilder.Build(scene);
        // One frame lets the components start before the shop is shown.
        scene.Tick(1f / 60f);
        ShopPanel shop = game.UI.ShopPanel!;

        using (scene.MakeCurrent())
        {
            shop.Show();
            Assert.All(new[] { shop.priceCoins2000, shop.priceCoins70000, shop.priceRemoveAds, shop.priceBundle }, p => Assert.Equal("—", p!.Text));
            shop.buttonCoins2000!.OnClick.Invoke();
        }
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message == "ShopPanel: there is no purchase bridge.");
    }

    [Fact]
    public void Remove_ads_bought_while_the_shop_is_open_takes_both_offers_away_at_once()
    {
        PayScene pay = PayScene.Create(withGame: true);
        // Without the ads control, remove-ads is owned only once it is bought.
        pay.Store.Ads.Node.Destroy();
        // The ads control wrote this key during the scene's first frame, so destroying it alone
        // would leave remove-ads owned and both offers hidden.
        pay.KeyValues.DeleteKey(AdsControl.RemoveAdsKey);
        pay.Run(2);
        ShopPanel shop = pay.Game!.UI.ShopPanel!;
        pay.Do(shop.Show);
        Assert.True(shop.buttonRemoveAds!.Node.ActiveInHierarchy);
        Assert.Equal(("$2.99", "$4.99"), (shop.priceRemoveAds!.Text, shop.priceBundle!.Text));

        // No frame runs between this grant and the assertions, so the open shop must react to the
        // grant itself and not on its next opening.
        pay.Do(() => pay.Store.Grants.Grant(new Purchase(new IAPProductConfig().removeAdsProductId, 107, 2.99, 0)));

        Assert.False(shop.buttonRemoveAds.Node.ActiveInHierarchy);
        Assert.False(shop.buttonRemoveAdsBoosterBundle!.Node.ActiveInHierarchy);
        Assert.False(shop.priceBundle.Node.ActiveInHierarchy);
        Assert.True(shop.buttonCoins2000!.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Free_coins_say_why_none_come_and_grant_nothing()
    {
        PayScene pay = PayScene.Create(withGame: true);
        ShopPanel shop = OpenShop(pay);
        int coins = pay.Coins;

        Assert.True(pay.Click(shop.buttonFreeCoinsReward));
        pay.Run(30);

        Assert.Equal(coins, pay.Coins);
        // A toast that is closed reads as null, so this also requires that it is still open after
        // 30 frames.
        Assert.Equal(ShopPanel.FreeCoinsToast, Toast(pay));
    }

    /// <summary>
    /// The first column picks the set-up by exact text: a row reworded here but not in the body
    /// would silently run as the settled case.
    /// </summary>
    [Theory]
    [InlineData("payments not set up", IAPManager.RestoreUnavailableAnswer, 0)]
    [InlineData("every order settled", IAPManager.NothingToRestoreAnswer, 0)]
    [InlineData("one order pending", "Checking 1 unfinished purchase with the payment server", 1)]
    public void Restore_asks_again_about_purchases_not_settled_or_says_why_there_is_nothing_to_do(string state, string answer, int queries)
    {
        // Still paying (status 1): the order stays open in the journal.
        ScriptedHttpService http = PayScene.ScriptedPayPal("complete", queryStatus: 1);
        PayScene pay = PayScene.Create(state == "payments not set up" ? new PaymentSettings() : null, http, withGame: true);
        if (state == "one order pending")
        {
            pay.Buy("com.glintwave.coins.2000");
            pay.Press(PayChannel.PayPal);
            // The script answers the launch and the order query; the second request leaves the
            // order known but unpaid.
            Assert.True(pay.RunUntil(() => http.Requests.Count == 2));
            pay.Run(10);
            pay.Do(() => pay.Store.Deposit.OnCloseBtn());
        }
        // Counted after the purchase has made its own queries, so only those caused by Restore are
        // compared: from 1 to 2 gives 1.
        int before = QueryCount(http);
        ShopPanel shop = OpenShop(pay);

        Assert.True(pay.Click(shop.buttonRestorePurchases));
        pay.Run(30);

        Assert.Equal(answer, Toast(pay));
        Assert.Equal(queries, QueryCount(http) - before);
    }

    /// <summary>
    /// Matches on the query path, so launches do not count.
    /// </summary>
    private static int QueryCount(ScriptedHttpService http) => http.Requests.Count(r => r.Url.Contains("client/orders/query", StringComparison.Ordinal));

    /// <summary>
    /// Opens the shop through the game's UI and waits until it is visible, so a shop that fails to
    /// open stops the test here and not at a later click.
    /// </summary>
    private static ShopPanel OpenShop(PayScene pay)
    {
        ShopPanel shop = pay.Game!.UI.ShopPanel!;
        pay.Run(2);
        pay.Do(() => pay.Game.UI.ShowShopPanel());
        Assert.True(pay.RunUntil(() => shop.IsVisible));
        return shop;
    }

    /// <summary>
    /// Gives null when there is no toast panel or it is closed, so a text left from an earlier
    /// toast is not taken for an answer.
    /// </summary>
    private static string? Toast(PayScene pay) => pay.Game!.UI.ToastPanel is { IsOpen: true } toast ? toast.messageText!.Text : null;
}
