/*
 * Drives the purchase bridge, the deposit panel, the grants, the order journal and the ads control
 * through a headless scene built anew for each test. A buy runs from the bridge to the panel,
 * while a grant is either called directly or reached through a paid order planted in the journal's
 * saved text. Calls into the game go through the scene's wrappers, which make it current so that
 * the static instances resolve. Nothing moves between calls unless a test steps frames, so an
 * assertion right after a call also shows that the effect came within that call. A restart is
 * played by building a scene on a store that already holds data.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Commerce.Store;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.Store;

public class PurchaseBridgeTests
{
    [Fact]
    public void The_first_pack_opens_the_deposit_panel_with_its_record_and_price()
    {
        // With no settings passed, the scene gets complete pay center settings; the enabled
        // channels below depend on that.
        PayScene pay = PayScene.Create(withGame: true);
        pay.Buy("com.glintwave.coins.2000");

        DepositInfoUI panel = pay.Store.Deposit;
        Assert.True(panel.IsVisible);
        // The panel's record is another object, so this holds only while Purchase compares by
        // value: id, index, price and coins must all match.
        Assert.Equal(new Purchase("com.glintwave.coins.2000", 100, 5, 500), panel.purchase);
        Assert.Equal("$5", panel.AmountText);
        Assert.True(panel.ChannelsEnabled);
        // A purchase that goes on warns of nothing: the log says how it is paid.
        Assert.Equal(0, pay.Log.Count(LogLevel.Warning));
        Assert.True(pay.Logged("IAPManager: com.glintwave.coins.2000 is paid through the deposit panel"));
    }

    /// <summary>
    /// The number in an id is not the coin amount: the 70000 pack carries 50000 coins, and
    /// remove-ads carries 0.
    /// </summary>
    [Theory]
    [InlineData("com.glintwave.coins.70000", 106, 500, 50000)]
    [InlineData("com.glintwave.remove_ads", 107, 2.99, 0)]
    [InlineData("com.glintwave.bundle.removeads_boosters15_coins10000", 108, 4.99, 10000)]
    public void Each_product_is_charged_its_own_price_under_its_own_id(string id, int index, double price, int coins)
    {
        PayScene pay = PayScene.Create(withGame: true);
        pay.Buy(id);

        Assert.Equal(new Purchase(id, index, price, coins), pay.Store.Deposit.purchase);
    }

    /// <summary>
    /// Grants without a panel or an order. Index, price and coins are passed as 0, so whatever
    /// arrives must be looked up in the catalogue by product id: the bundle still brings 10000
    /// coins.
    /// </summary>
    private static void Grant(PayScene pay, string productId) => pay.Do(() => pay.Store.Grants.Grant(new Purchase(productId, 0, 0, 0)));

    [Fact]
    public void A_catalogue_with_other_ids_charges_and_grants_by_its_own_ids()
    {
        // Only this id changes; the pack behind it keeps its index 101, its price of 10 and its
        // 1000 coins.
        var catalogue = new IAPProductConfig { coins5000ProductId = "shop.pack.two" };
        PayScene pay = PayScene.Create(withGame: true);
        // The catalogue is swapped after the scene has started, so the test also requires that ids
        // are read at each purchase and not kept from start-up.
        pay.Store.Iap.iapProductConfig = catalogue;

        pay.Buy("shop.pack.two");
        Assert.Equal((101, 10.0), (pay.Store.Deposit.purchase!.CatalogueIndex, pay.Store.Deposit.purchase.Price));

        // Read after the buy, so the difference of 1000 belongs to the grant alone.
        int before = pay.Coins;
        Grant(pay, "shop.pack.two");
        Assert.Equal(before + 1000, pay.Coins);
    }

    [Theory]
    [InlineData("com.glintwave.coins.unknown")]
    [InlineData(IAPManager.ProductIdNonConsumable)]
    [InlineData("")]
    [InlineData("   ")]
    public void An_unknown_or_empty_id_fails_before_anything_is_charged(string id)
    {
        PayScene pay = PayScene.Create(withGame: true);
        pay.Buy(id);

        // No frame has run since the buy, so the refusal must arrive inside the call itself, and
        // exactly once.
        Assert.Equal(OrderState.Refused, Assert.Single(pay.Callbacks).State);
        Assert.False(pay.Store.Deposit.IsVisible);
    }

    [Fact]
    public void The_bundle_grants_its_coins_boosters_and_remove_ads_and_a_negative_amount_grants_nothing()
    {
        PayScene pay = PayScene.Create(withGame: true);
        BoosterManager boosters = pay.Game!.BoosterManager;
        int coins = pay.Coins;
        BoosterType[] all = Enum.GetValues<BoosterType>();
        // Stock is kept in the order of the enum's values, so the later comparisons match booster
        // with booster by position.
        int[] stock = all.Select(boosters.GetBoosterAmount).ToArray();

        Grant(pay, "com.glintwave.bundle.removeads_boosters15_coins10000");

        Assert.Equal(coins + 10000, pay.Coins);
        // All three boosters, 15 each.
        Assert.Equal(stock.Select(n => n + 15), all.Select(boosters.GetBoosterAmount));
        Assert.Equal(1, pay.KeyValues.GetInt(IapPurchaseGrants.IapRemoveAdsPurchasedKey));
        // The grant must have flushed the store itself: no frame has passed in which something
        // else could save it.
        Assert.False(pay.KeyValues.HasUnsavedChanges);

        // The bundle keeps its default id, so the same purchase is still found, now with negative
        // amounts. Simply added, they would leave the coins at +9995 and each booster at +12
        // instead of +10000 and +15.
        pay.Store.Iap.iapProductConfig = new IAPProductConfig { bundleCoinAmount = -5, bundleBoosterAmountEach = -3 };
        Grant(pay, "com.glintwave.bundle.removeads_boosters15_coins10000");
        Assert.Equal(coins + 10000, pay.Coins);
        Assert.Equal(stock.Select(n => n + 15), all.Select(boosters.GetBoosterAmount));
    }

    [Fact]
    public void The_bundle_and_its_credited_mark_reach_the_save_in_one_write()
    {
        string folder = Directory.CreateTempSubdirectory("beltshot-bundle-").FullName;
        try
        {
            // A store on a real path, so that saving goes through the file write counted below.
            var store = new KeyValueStore(Path.Combine(folder, "save.json"), new Logger());
            PayScene pay = PayScene.Create(withGame: true, store: store);
            int writes = 0;
            // Hooked in after the scene is built, so writes made at start-up are not counted. The
            // bytes are still written, because the save needs its temporary file to finish.
            store.WriteTemporaryFile = (path, bytes) =>
            {
                writes++;
                File.WriteAllBytes(path, bytes);
            };

            Grant(pay, "com.glintwave.bundle.removeads_boosters15_coins10000");

            // Coins, three boosters and remove-ads: a kill between separate writes would keep some and lose the rest.
            Assert.Equal(1, writes);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_paid_order_for_a_product_the_catalogue_no_longer_knows_stays_open_and_says_so()
    {
        // Paid in an earlier version, whose pack had another id.
        var store = new KeyValueStore();
        // Planted before the scene exists, so the game starts with an order already paid, as after
        // a restart.
        store.SetString(OrderJournal.StoreKey,
            """[{"app_order_id": "a-1", "order_no": "PC1", "state": "Paid", "charge_id": 100, "amount": 5, "coins": 500, "productId": "com.glintwave.coins.old"}]""");
        PayScene pay = PayScene.Create(withGame: true, store: store);
        int coins = pay.Coins;

        pay.Run(10);
        // A second occasion to settle the order, after the ten frames that followed the start.
        pay.Do(() => pay.Store.FunctionDefine.OnReturnToGame());
        pay.Run(10);

        Assert.Equal(OrderState.Paid, pay.Store.FunctionDefine.Journal.Find("PC1")!.State);
        Assert.Equal(coins, pay.Coins);
        // Exactly one entry: going over the same open order again must not repeat the error.
        Assert.Single(pay.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("order PC1 is paid for \"com.glintwave.coins.old\", a product this version of the game does not know"));

        // A version that knows the product again grants it.
        pay.Store.Iap.iapProductConfig = new IAPProductConfig { coins2000ProductId = "com.glintwave.coins.old" };
        pay.Do(() => pay.Store.FunctionDefine.OnReturnToGame());
        pay.Run(10);
        Assert.Equal(OrderState.Credited, pay.Store.FunctionDefine.Journal.Find("PC1")!.State);
        // The balance is still measured from the start, so +500 also shows that the earlier
        // attempts granted nothing and that this one granted once.
        Assert.Equal(coins + 500, pay.Coins);
    }

    [Fact]
    public void A_paid_bundle_with_no_boosters_to_grant_to_stays_open()
    {
        var store = new KeyValueStore();
        store.SetString(OrderJournal.StoreKey,
            """[{"app_order_id": "a-1", "order_no": "PC1", "state": "Paid", "charge_id": 108, "amount": 4.99, "coins": 10000, "productId": "com.glintwave.bundle.removeads_boosters15_coins10000"}]""");
        PayScene pay = PayScene.Create(withGame: true, store: store);
        // Taken away before the return to the game, which is what makes the order be tried again.
        pay.Store.Grants.boosters = null;
        int coins = pay.Coins;

        pay.Do(() => pay.Store.FunctionDefine.OnReturnToGame());
        pay.Run(10);

        // Credited without them, the bundle's boosters would be lost for good.
        Assert.Equal(OrderState.Paid, pay.Store.FunctionDefine.Journal.Find("PC1")!.State);
        // The 10000 coins must not arrive either: a grant that cannot be completed gives nothing,
        // or a later retry would pay them twice.
        Assert.Equal(coins, pay.Coins);
        Assert.Contains(pay.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no boosters to grant"));
    }

    [Fact]
    public void A_second_bridge_or_ads_control_destroys_itself()
    {
        PayScene pay = PayScene.Create(withGame: true);
        IAPManager second = pay.Do(() => pay.Scene.CreateNode("IAPManager2").AddComponent<IAPManager>());
        AdsControl secondAds = pay.Do(() => pay.Scene.CreateNode("Ads2").AddComponent<AdsControl>());
        // Gives the duplicates frames in which to start and be removed.
        pay.Run(2);

        Assert.True(second.IsDestroyed);
        Assert.True(secondAds.IsDestroyed);
        // The instance is asked for inside the scene, since it resolves through the current one;
        // the first bridge must still hold the place.
        Assert.Same(pay.Store.Iap, pay.Do(() => IAPManager.Instance));
        Assert.Same(pay.Store.Ads, pay.Do(() => AdsControl.Instance));
    }

    [Fact]
    public void The_ads_control_shows_nothing_and_marks_ads_removed_at_start()
    {
        PayScene pay = PayScene.Create(withGame: true);
        Assert.Equal(1, pay.KeyValues.GetInt(AdsControl.RemoveAdsKey));
        // True although nothing was bought: the ads control set its key in the one frame that
        // building the scene runs. Tests that need remove-ads unowned must undo this first.
        Assert.True(pay.Store.Grants.HasRemoveAdsPurchased());
        Assert.True(pay.Logged("⚠ ADS_ENABLED is INACTIVE - All ads code is disabled"));
        Assert.Equal("—", pay.Store.Iap.GetLocalizedPriceString("com.glintwave.coins.2000"));
        Assert.False(pay.Store.Iap.IsInitialized());
    }

    [Fact]
    public void The_user_id_is_made_once_and_flushed_at_once()
    {
        string folder = Directory.CreateTempSubdirectory("beltshot-uid").FullName;
        string file = Path.Combine(folder, "save.json");
        PayScene first = PayScene.Create(store: new KeyValueStore(file, new Beltshot.Engine.Logging.Logger()));
        int id = first.Store.FunctionDefine.userId;
        // Both ends are included.
        Assert.InRange(id, 10000, 49999);

        // Read back from the disk, as a start after a crash would.
        var reread = new KeyValueStore(file, new Beltshot.Engine.Logging.Logger());
        Assert.Equal(id, reread.GetInt(FunctionDefine.UserIdKey));
        PayScene second = PayScene.Create(store: reread);
        Assert.Equal(id, second.Store.FunctionDefine.userId);
    }

    [Fact]
    public void Without_settings_the_panel_says_payments_are_not_set_up_and_nothing_is_sent()
    {
        var http = new Beltshot.Engine.Net.ScriptedHttpService();
        // An empty settings object, not null: null would bring in the working defaults.
        PayScene pay = PayScene.Create(new PaymentSettings(), http, withGame: true);
        pay.Buy("com.glintwave.coins.2000");
        // Calls the panel's charge method directly, past the disabled buttons, so the refusal is
        // tested behind them as well.
        pay.Press(PayChannel.PayPal);
        pay.Run(3);

        Assert.Equal(DepositInfoUI.NotSetUpNotice, pay.Store.Deposit.Notice);
        Assert.False(pay.Store.Deposit.ChannelsEnabled);
        Assert.Empty(http.Requests);
    }

    [Fact]
    public void The_contact_mail_carries_the_user_and_the_machine()
    {
        PayScene pay = PayScene.Create();
        pay.Do(() => pay.Store.Deposit.SendServiceEmail());
        var platform = (Beltshot.Engine.Platform.HeadlessPlatformServices)pay.Scene.Services.Platform;
        string mail = Assert.Single(platform.OpenedUrls);
        // Spaces must arrive percent-encoded, or the mail link would break off at the first one.
        Assert.StartsWith("mailto:help@example.com?subject=Contact%20us&body=ID:" + pay.Store.FunctionDefine.userId, mail);
        Assert.Contains("Please%20tell%20us%20how%20can%20we%20help%20you:", mail);
    }
}
