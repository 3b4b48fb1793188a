using Beltshot.Engine.Scenes;
using Beltshot.Game.Session;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Commerce.Store;

/// <summary>
/// The one entry point for advertisements. The game ships without an advertising network: nothing is ever
/// shown, and the remove-ads flag is set at every start.
/// </summary>
public sealed class AdsControl : Behaviour
{
    public const string RemoveAdsKey = "removeAds";

    /// <summary>Read by nothing: the advertising network and the rewarded unit, for a build that would have them.</summary>
    public string advertisingNetwork = "";
    public string rewardedUnitId = "";

    private bool isDuplicate;

    // The design's face of the scene's ads control; game code is handed the control instead.
    public static AdsControl? Instance => SceneInstance<AdsControl>.Current;

    protected override void Awake()
    {
        if (!SceneInstance<AdsControl>.TryRegister(this))
        {
            isDuplicate = true;
            Node.Destroy();
        }
    }

    protected override void Start()
    {
        if (isDuplicate) return;
        Scene!.Log.Info("⚠ ADS_ENABLED is INACTIVE - All ads code is disabled", this);
        RemoveAds();
    }

    protected override void OnDestroy()
    {
        if (!isDuplicate) SceneInstance<AdsControl>.Unregister(this);
    }

    /// <summary>Stores the flag; it reaches the disk with the store's next flush.</summary>
    public void RemoveAds() => Scene?.Services.Store.SetInt(RemoveAdsKey, 1);

    public bool IsRemoveAds() => Scene?.Services.Store is { } store && store.HasKey(RemoveAdsKey) && store.GetInt(RemoveAdsKey) == 1;

    // The design's interstitial advert; the game shows none and nothing asks for one.
    public void ShowInterstital()
    {
    }
}
