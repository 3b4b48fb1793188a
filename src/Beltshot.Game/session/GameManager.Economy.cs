using System.Globalization;
using Beltshot.Engine.Storage;
using Beltshot.Game.Play.Boosters;

namespace Beltshot.Game.Session;

public sealed partial class GameManager
{
    public const string DefaultLevelResourceFormat = "levels/{0}";
    public const int MoreBoosterCoinCost = 200;
    public const string PlayerCoinsKey = Wallet.PlayerCoinsKey;
    public const string CurrentLevelIndexKey = "current_level_index";
    public const string FirstLoginRewardClaimedKey = Wallet.FirstLoginRewardClaimedKey;

    public int currentLevelIndex = 1;

    /// <summary>Play-testing: play <see cref="levelTestIndex"/> instead of the saved level, and never save it.</summary>
    public bool isTestMode;

    public int levelTestIndex = 1;

    public int CurrentLevelIndex => currentLevelIndex;

    /// <summary>The level being played: the one shown, loaded and used for booster unlocks.</summary>
    public int ActiveLevelIndex => Math.Max(1, isTestMode ? levelTestIndex : currentLevelIndex);

    private Wallet? wallet;

    private KeyValueStore? Store => Scene?.Services.Store;

    /// <summary>The player's coins, in the scene's store.</summary>
    public Wallet Wallet => wallet ??= new Wallet(() => Store);

    /// <summary>Raised after every saved change of the coins.</summary>
    public event Action? CoinsChanged
    {
        add => Wallet.Changed += value;
        remove => Wallet.Changed -= value;
    }

    // The design's getter of the level being played; the callers read ActiveLevelIndex.
    public int GetActiveLevelIndex() => ActiveLevelIndex;

    public string GetCurrentLevelResourcePath() =>
        string.Format(CultureInfo.InvariantCulture, DefaultLevelResourceFormat, ActiveLevelIndex);

    public int GetPlayerCoins() => Wallet.Coins;

    /// <summary>Changes the balance, never below 0, and saves it; a spend larger than the balance leaves 0.</summary>
    public void AddPlayerCoins(int delta) => Wallet.Add(delta);

    /// <summary>
    /// Adds coins and then calls <paramref name="onComplete"/>. With a coin bar the bar adds them at once and then flies
    /// them in, counting its display up once they land; without one, at once.
    /// </summary>
    public void AddPlayerCoinsWithFlyAnimation(int amount, Action? onComplete)
    {
        if (Screens is { } screens && screens.TryPlayCoinFly(amount, onComplete)) return;
        if (amount > 0) AddPlayerCoins(amount);
        onComplete?.Invoke();
    }

    /// <summary>The one-time coins of the first start; without a configuration the gift waits for a start that has one.</summary>
    public void GrantFirstLoginCoinRewardIfNeeded() => Wallet.GrantFirstLoginReward(gameConfig);

    public void LoadCurrentLevelIndex()
    {
        int stored = Store?.GetInt(CurrentLevelIndexKey, currentLevelIndex) ?? currentLevelIndex;
        currentLevelIndex = Math.Max(1, stored);
    }

    public void SaveCurrentLevelIndex()
    {
        if (Store is not { } store) return;
        store.SetInt(CurrentLevelIndexKey, Math.Max(1, currentLevelIndex));
        store.Flush();
    }

    public void SetCurrentLevelIndex(int level)
    {
        currentLevelIndex = Math.Max(1, level);
        SaveCurrentLevelIndex();
    }

    /// <summary>The next level number; in test mode only the test level moves on, and nothing is saved.</summary>
    public void AdvanceToNextLevelIndex()
    {
        if (isTestMode)
        {
            levelTestIndex = NextLevel(levelTestIndex);
            return;
        }
        currentLevelIndex = NextLevel(currentLevelIndex);
        SaveCurrentLevelIndex();
    }

    // There is no last level; the number stops at the top of the int range instead of wrapping round to level 1.
    private static int NextLevel(int level) => level >= int.MaxValue ? int.MaxValue : Math.Max(1, level + 1);

    /// <summary>One booster for <see cref="MoreBoosterCoinCost"/> coins; false, taking nothing, when it cannot be had.</summary>
    public bool TryBuyOneBoosterByCoins(BoosterType type)
    {
        if (GetPlayerCoins() < MoreBoosterCoinCost || !HasBoosterManager()) return false;
        AddPlayerCoins(-MoreBoosterCoinCost);
        AddBooster(type, 1);
        return true;
    }

    public bool TryBuyOneBoosterByAds(BoosterType type)
    {
        if (!HasBoosterManager()) return false;
        TryRequestRewardedAdForBooster();
        AddBooster(type, 1);
        return true;
    }

    public bool GrantOneBoosterAfterRewardedAdWatched(BoosterType type)
    {
        if (!HasBoosterManager()) return false;
        AddBooster(type, 1);
        return true;
    }

    /// <summary>Adverts are not shown: the double-coin advert counts as watched at once.</summary>
    public bool TryRequestRewardedAdForDoubleCoins()
    {
        Scene?.Log.Info("GameManager: rewarded video (stub) — coi như xem xong.", this);
        return true;
    }

    /// <summary>Adverts are not shown: the booster advert counts as watched at once.</summary>
    public bool TryRequestRewardedAdForBooster()
    {
        Scene?.Log.Info("GameManager: rewarded booster ad (stub) — coi như xem xong.", this);
        return true;
    }

    // Without a booster manager there is no stock to add to: nothing can be bought or granted.
    private bool HasBoosterManager() => Boosters is not null;

    private void AddBooster(BoosterType type, int amount) => Boosters?.AddBooster(type, amount);

    private BoosterManager? Boosters => boosterManager is { IsDestroyed: false } boosters ? boosters : null;
}
