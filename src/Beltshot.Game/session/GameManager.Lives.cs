namespace Beltshot.Game.Session;

public sealed partial class GameManager
{
    public const string RewardedLifeAdLog = "GameManager: rewarded life ad (stub) — coi như xem xong.";
    public const int DefaultRefillOneLifeCoinCost = 900;
    private const float DefaultLifeRecoverySecondsPerLife = 300f;

    /// <summary>The player's lives, handed by the scene builder. Without them no level can be paid for.</summary>
    public LifeManager? lifeManager;

    /// <summary>Raised after the game manager paid, granted or refilled lives.</summary>
    public event Action? LivesChanged;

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
        LivesChanged?.Invoke();
        return true;
    }

    public void AddLife(int amount)
    {
        if (ResolveLifeManager() is not { } lives) return;
        lives.AddLife(amount);
        LivesChanged?.Invoke();
    }

    public void RestoreFullLife()
    {
        if (ResolveLifeManager() is not { } lives) return;
        lives.RestoreFullLife();
        LivesChanged?.Invoke();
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

    // Lives handed after the game manager woke get the configured limits at first use, rather than their own defaults.
    private LifeManager? ResolveLifeManager()
    {
        LifeManager? lives = FindLifeManager();
        if (lives is { IsInitialized: false }) InitializeLives(lives);
        return lives;
    }

    private LifeManager? FindLifeManager() => lifeManager is { IsDestroyed: false } lives ? lives : null;

    private void InitializeLives(LifeManager lives) =>
        lives.Initialize(gameConfig?.maxLife ?? DefaultMaxLife, gameConfig?.lifeRecoverySecondsPerLife ?? DefaultLifeRecoverySecondsPerLife);
}
