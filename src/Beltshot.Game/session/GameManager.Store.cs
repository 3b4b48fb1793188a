/*
 * Forwards the store's purchase, remove-ads and free-coin calls to the IapPurchaseGrants looked up
 * for this manager's scene on each call, so no purchase state is held here.
 */
using Beltshot.Game.Commerce.Store;

namespace Beltshot.Game.Session;

public sealed partial class GameManager
{
    /// <summary>Grants what a bought product holds (coins with the coin fly, remove-ads, the bundle).</summary>
    public void HandleIapPurchaseSuccess(string id) => IapPurchaseGrants.For(Scene!).HandleIapPurchaseSuccess(id);

    public void ApplyRemoveAdsFromIap() => IapPurchaseGrants.For(Scene!).ApplyRemoveAdsFromIap();

    /// <summary>
    /// False while the manager has no scene, so it can be asked at any time; the other calls here
    /// require one.
    /// </summary>
    public bool HasRemoveAdsPurchased() => Scene is { } scene && IapPurchaseGrants.For(scene).HasRemoveAdsPurchased();

    public bool TryRequestRewardedAdForShopFreeCoins() => IapPurchaseGrants.For(Scene!).TryRequestRewardedAdForShopFreeCoins();

    public bool TryGrantShopFreeCoinsFromRewardAd() => IapPurchaseGrants.For(Scene!).TryGrantShopFreeCoinsFromRewardAd();
}
