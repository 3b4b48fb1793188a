/*
 * Ties product ids to what they grant, so that a paid order's id can be turned back into coins,
 * boosters or remove-ads. CoinPackIds fixes the pack order, and IAPManager.BuildTable pairs it by
 * index with CoinPackAmounts and CoinPackPrices, so the three must stay equally long and in step.
 * IapPurchaseGrants uses the lookups to decide what to credit. IAPManager rebuilds its table only
 * for a different config object, so ids edited in place after its first use do not reach it.
 */
namespace Beltshot.Game.Commerce.Store;

/// <summary>The store's products: the ids of the seven coin packs, remove-ads and the bundle, and what the bundle holds.</summary>
public sealed class IAPProductConfig
{
    /// <summary>
    /// A paid order still open under an old id is not recognised once the id changes: Grant then
    /// credits nothing and leaves it open.
    /// </summary>
    public string coins2000ProductId = "com.glintwave.coins.2000";
    public string coins5000ProductId = "com.glintwave.coins.5000";
    public string coins10000ProductId = "com.glintwave.coins.10000";
    public string coins25000ProductId = "com.glintwave.coins.25000";
    public string coins50000ProductId = "com.glintwave.coins.50000";
    public string coins60000ProductId = "com.glintwave.coins.60000";
    public string coins70000ProductId = "com.glintwave.coins.70000";
    public string removeAdsProductId = "com.glintwave.remove_ads";
    public string removeAdsBoosterBundleProductId = "com.glintwave.bundle.removeads_boosters15_coins10000";
    public int bundleCoinAmount = 10000;
    /// <summary>
    /// Added once per booster type: 15 gives 15 Magnet, 15 Shuffle and 15 Fever. Grant treats a
    /// negative as zero.
    /// </summary>
    public int bundleBoosterAmountEach = 15;

    public string editorFakePriceCoins2000 = "$5";
    public string editorFakePriceCoins5000 = "$10";
    public string editorFakePriceCoins10000 = "$20";
    public string editorFakePriceCoins25000 = "$50";
    public string editorFakePriceCoins50000 = "$100";
    public string editorFakePriceCoins60000 = "$200";
    public string editorFakePriceCoins70000 = "$500";
    public string editorFakePriceRemoveAds = "$2.99";
    public string editorFakePriceBundle = "$9.99";

    /// <summary>Coins of each pack, in pack order. The number in a pack's id is not its coin count.</summary>
    public static readonly int[] CoinPackAmounts = [500, 1000, 2000, 5000, 10000, 20000, 50000];

    /// <summary>The ids of the seven packs, in pack order.</summary>
    public string[] CoinPackIds() =>
    [
        coins2000ProductId, coins5000ProductId, coins10000ProductId, coins25000ProductId, coins50000ProductId,
        coins60000ProductId, coins70000ProductId,
    ];

    /// <summary>
    /// Matches exactly, case included, and the match's position picks the amount:
    /// coins10000ProductId is at index 2, so it gives 2000. A null, empty or unknown id gives false
    /// and 0.
    /// </summary>
    public bool TryGetCoinPackAmount(string? productId, out int coinAmount)
    {
        coinAmount = 0;
        if (string.IsNullOrEmpty(productId)) return false;
        string[] ids = CoinPackIds();
        for (int i = 0; i < ids.Length; i++)
        {
            if (ids[i] != productId) continue;
            coinAmount = CoinPackAmounts[i];
            return true;
        }
        return false;
    }

    public bool IsRemoveAdsProduct(string? productId) => !string.IsNullOrEmpty(productId) && productId == removeAdsProductId;

    public bool IsRemoveAdsBoosterBundleProduct(string? productId) =>
        !string.IsNullOrEmpty(productId) && productId == removeAdsBoosterBundleProductId;

    // The design's price texts of the configuration; the shop shows its own, so nothing reads them.
    public bool TryGetEditorFakePrice(string? productId, out string? price)
    {
        price = null;
        string[] prices =
        [
            editorFakePriceCoins2000, editorFakePriceCoins5000, editorFakePriceCoins10000, editorFakePriceCoins25000,
            editorFakePriceCoins50000, editorFakePriceCoins60000, editorFakePriceCoins70000, editorFakePriceRemoveAds, editorFakePriceBundle,
        ];
        int i = 0;
        // The counter follows the enumeration, packs 0 to 6, remove-ads 7, bundle 8, so prices
        // must keep that order.
        foreach (string id in EnumerateAllProductIds())
        {
            if (id == productId)
            {
                price = prices[i];
                return true;
            }
            i++;
        }
        return false;
    }

    public IEnumerable<string> EnumerateAllProductIds()
    {
        foreach (string id in CoinPackIds()) yield return id;
        yield return removeAdsProductId;
        yield return removeAdsBoosterBundleProductId;
    }
}
