using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Store;

/// <summary>
/// What a bought product grants, credited to the session below (the game manager's coins, the boosters), with the
/// remove-ads and free-coin operations. Coins are written and flushed before any coin fly starts (the fly is only a
/// picture of them), and the order the purchase was paid by is marked credited in that same flush, so a game closed during the fly
/// loses nothing and a second success for the order grants nothing. A grant the disk refuses (full, read-only) is
/// the player's for the run but flies nothing: a toast says it is not saved, and since the credited mark was refused
/// with it, the order is still open in the save and the next start grants it again.
/// </summary>
public sealed class IapPurchaseGrants
{
    public const string IapRemoveAdsPurchasedKey = "iap_remove_ads_purchased";
    public const int DefaultShopFreeCoins = 50;

    private readonly Scene scene;

    // Paid orders for a product the catalogue does not know, already named in the log this run (each check asks again).
    private readonly HashSet<string> toldUnknown = new(StringComparer.Ordinal);

    public IapPurchaseGrants(Scene scene, IAPManager iap, FunctionDefine define, AdsControl ads)
    {
        this.scene = scene;
        this.iap = iap;
        this.define = define;
        this.ads = ads;
    }

    private readonly IAPManager iap;
    private readonly FunctionDefine define;
    private readonly AdsControl ads;

    /// <summary>The session the coins go to; none in a scene of the payment layer alone (a grant then only logs why).</summary>
    public GameManager? game;

    /// <summary>The boosters the bundle adds to.</summary>
    public BoosterManager? boosters;

    /// <summary>Plays the coin fly for coins already credited (the interface's resource bar, when it exists).</summary>
    public Action<int>? playCoinFly;

    /// <summary>Refreshes the shop's remove-ads offers (the shop panel, when it exists).</summary>
    public Action? applyRemoveAdsButtonsState;

    /// <summary>
    /// Grants what the purchase's product holds: a coin pack's coins, remove-ads, or the bundle's coins, boosters and
    /// remove-ads. <paramref name="orderNo"/>: the order it was paid by, marked credited in the grant's flush.
    /// </summary>
    public void Grant(Purchase purchase, string? orderNo = null)
    {
        string productId = purchase.ProductId;
        if (iap.ProductConfig is not { } config)
        {
            scene.Log.Warning("IapPurchaseGrants: không có IAPProductConfig.");
            return;
        }
        if (game is null)
        {
            scene.Log.Error($"IapPurchaseGrants: there is no game manager to grant {productId} to; a paid order stays in the journal for the next start.");
            return;
        }

        BoosterManager? bundleBoosters = boosters;
        if (config.IsRemoveAdsBoosterBundleProduct(productId) && bundleBoosters is null)
        {
            // Marking the order credited now would lose the bundle's boosters for good.
            scene.Log.Error($"IapPurchaseGrants: there are no boosters to grant {productId} to; a paid order stays in the journal for the next start.");
            return;
        }

        if (orderNo is not null && !Knows(config, productId))
        {
            // A product renamed or dropped in an update while its order was open: marking the order credited would
            // close it with nothing granted. It stays open for a version of the game that knows the product.
            if (toldUnknown.Add(orderNo))
                scene.Log.Error($"IapPurchaseGrants: order {orderNo} is paid for \"{productId}\", a product this version of the game does not know; "
                    + "nothing is granted and the order stays open.");
            return;
        }

        // The credited mark and everything the product grants land in one flush: a kill leaves all or none.
        KeyValueStore store = scene.Services.Store;
        int coinsToFly = 0;
        bool saved;
        using (KeyValueStore.Batch batch = store.BeginBatch())
        {
            if (orderNo is not null && !define.Journal.MarkCredited(orderNo))
            {
                scene.Log.Warning($"IapPurchaseGrants: order {orderNo} was granted already; nothing more is granted.");
                return;
            }

            if (config.TryGetCoinPackAmount(productId, out int coins))
            {
                coinsToFly = AddCoins(game, coins);
            }
            else if (config.IsRemoveAdsProduct(productId))
            {
                ApplyRemoveAdsFromIap();
            }
            else if (config.IsRemoveAdsBoosterBundleProduct(productId))
            {
                coinsToFly = AddCoins(game, config.bundleCoinAmount);
                int each = Math.Max(0, config.bundleBoosterAmountEach);
                bundleBoosters!.AddBooster(BoosterType.Magnet, each);
                bundleBoosters.AddBooster(BoosterType.Shuffle, each);
                bundleBoosters.AddBooster(BoosterType.Fever, each);
                ApplyRemoveAdsFromIap();
            }
            // The credited mark (and anything else written) reaches the disk even when the product granted nothing.
            store.Flush();
            saved = batch.End();
        }

        // The fly is a picture of coins that are saved. What the disk refused is the player's for this run, and the
        // order stays open in the save (its credited mark was refused with it), so the next start grants it again.
        if (!saved)
        {
            string problem = store.SaveProblem ?? "the save failed";
            scene.Log.Error($"IapPurchaseGrants: {productId} is granted for this run but could not be saved ({problem})"
                + (orderNo is null ? "." : $"; order {orderNo} stays open in the save, so the next start grants it again until it is saved."));
            if (iap.showToast is { } toast) toast(NotSavedToast(problem, orderNo is not null), NotSavedToastSeconds);
            return;
        }
        if (coinsToFly > 0) playCoinFly?.Invoke(coinsToFly);
    }

    /// <summary>What the player is told of a purchase granted but not saved: why, and (for an order) that it is not lost.</summary>
    public static string NotSavedToast(string problem, bool forAnOrder) => forAnOrder
        ? $"Purchase received, but not saved: {problem}.\nIt comes back at each start until it is saved."
        : $"Purchase received, but not saved: {problem}.";

    public const float NotSavedToastSeconds = 5f;

    private static int AddCoins(GameManager game, int amount)
    {
        if (amount <= 0) return 0;
        game.AddPlayerCoins(amount);
        return amount;
    }

    private static bool Knows(IAPProductConfig config, string productId) =>
        config.TryGetCoinPackAmount(productId, out _) || config.IsRemoveAdsProduct(productId) || config.IsRemoveAdsBoosterBundleProduct(productId);

    public void ApplyRemoveAdsFromIap()
    {
        var store = scene.Services.Store;
        ads.RemoveAds();
        store.SetInt(IapRemoveAdsPurchasedKey, 1);
        store.Flush();
        applyRemoveAdsButtonsState?.Invoke();
    }

    public bool HasRemoveAdsPurchased()
    {
        if (ads.IsRemoveAds()) return true;
        return scene.Services.Store.GetInt(IapRemoveAdsPurchasedKey) != 0;
    }

    public bool TryRequestRewardedAdForShopFreeCoins()
    {
        scene.Log.Info("GameManager: rewarded shop free coins ad (stub) — coi như xem xong.");
        return true;
    }

    // The design's free coins for a rewarded advert; the shop grants nothing for its button (there is no advert), so nothing calls it.
    public bool TryGrantShopFreeCoinsFromRewardAd()
    {
        TryRequestRewardedAdForShopFreeCoins();
        int amount = Math.Max(0, game?.GameConfig?.shopFreeCoinsRewardAdAmount ?? DefaultShopFreeCoins);
        if (game is not null) CreditCoins(game, amount);
        return true;
    }

    // Saved first (the game manager flushes every coin write), then the fly shows coins that are already there.
    private void CreditCoins(GameManager game, int amount)
    {
        if (amount <= 0) return;
        game.AddPlayerCoins(amount);
        playCoinFly?.Invoke(amount);
    }
}
