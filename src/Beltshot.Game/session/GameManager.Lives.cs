namespace Beltshot.Game.Session;

public sealed partial class GameManager
{
    public const string RewardedLifeAdLog = "GameManager: rewarded life ad (stub) — coi như xem xong.";
    public const int DefaultRefillOneLifeCoinCost = 900;
    private const float DefaultLifeRecoverySecondsPerLife = 300f;

    /// <summary>The player's lives; found in the scene at creation when unset. Without one no level can be paid for.</summary>
    public LifeManager? lifeManager;

    public LifeManager? LifeManager => ResolveLifeManager();

    /// <summary>Initialises the lives with the configured maximum and recovery time (5 and 300 s without a configuration).</summary>
    public void InitializeLifeManager()
    {
        if (FindLifeManager() is { } lives) InitializeLives(lives);
    }

    /// <summary>The lives now, counting those that came back meanwhile; 0 without a life manager.</summary>
    public int GetCurrentLife() => ResolveLifeManager()?.CurrentLife ?? 0;

    public int GetMaxLife() => ResolveLifeManager()?.MaxLife ?? Math.Max(1, gameConfig?.maxLife ?? DefaultMaxLife);

    public float GetSecondsUntilNextLife() => ResolveLifeManager()?.GetSecondsUntilNextLife() ?? 0f;

    /// <summary>True without a life manager, so that nothing is offered for sale.</summary>
    public bool IsLifeFull() => ResolveLifeManager()?.IsLifeFull() ?? true;

    public bool TryConsumeLife(int amount)
    {
        if (ResolveLifeManager() is not { } lives || !lives.TryConsumeLife(amount)) return false;
        RefreshResourceUI();
        return true;
    }

    public void AddLife(int amount)
    {
        if (ResolveLifeManager() is not { } lives) return;
        lives.AddLife(amount);
        RefreshResourceUI();
    }

    public void RestoreFullLife()
    {
        if (ResolveLifeManager() is not { } lives) return;
        lives.RestoreFullLife();
        RefreshResourceUI();
    }

    /// <summary>One life for the configured price in coins; false, taking nothing, when lives are full or coins short.</summary>
    public bool TryRefillOneLifeByCoins()
    {
        if (IsLifeFull()) return false;
        int cost = gameConfig is null ? DefaultRefillOneLifeCoinCost : Math.Max(0, gameConfig.refillOneLifeCoinCost);
        if (GetPlayerCoins() < cost) return false;
        AddPlayerCoins(-cost);
        AddLife(1);
        return true;
    }

    /// <summary>One life after the rewarded advert (which counts as watched at once); false when lives are full.</summary>
    public bool TryRefillOneLifeByAds()
    {
        if (IsLifeFull()) return false;
        TryRequestRewardedAdForLife();
        AddLife(1);
        return true;
    }

    /// <summary>One life for an advert the caller has already shown; false when lives are full.</summary>
    public bool GrantOneLifeAfterRewardedAdWatched()
    {
        if (IsLifeFull()) return false;
        AddLife(1);
        return true;
    }

    /// <summary>Adverts are not shown: the life advert counts as watched at once.</summary>
    public bool TryRequestRewardedAdForLife()
    {
        Scene?.Log.Info(RewardedLifeAdLog, this);
        return true;
    }

    // Looked up at creation when unset; one that joins the scene later is found at first use and gets the
    // configured limits then, rather than its own defaults.
    private LifeManager? ResolveLifeManager()
    {
        LifeManager? lives = FindLifeManager();
        if (lives is { IsInitialized: false }) InitializeLives(lives);
        return lives;
    }

    private LifeManager? FindLifeManager()
    {
        if (lifeManager is { IsDestroyed: false }) return lifeManager;
        lifeManager = Scene?.FindFirst<LifeManager>();
        return lifeManager;
    }

    private void InitializeLives(LifeManager lives) =>
        lives.Initialize(gameConfig?.maxLife ?? DefaultMaxLife, gameConfig?.lifeRecoverySecondsPerLife ?? DefaultLifeRecoverySecondsPerLife);
}
