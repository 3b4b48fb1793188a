using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Play.Boosters;

public sealed partial class BoosterManager
{
    private static readonly BoosterType[] allBoosterTypes = [BoosterType.Magnet, BoosterType.Shuffle, BoosterType.Fever];

    private KeyValueStore? Store => Scene?.Services.Store;

    /// <summary>The stored key of a booster's stock: the prefix and the booster's name.</summary>
    public static string GetBoosterPrefKey(BoosterType type) => BoosterPrefKeyPrefix + type;

    public int GetBoosterAmount(BoosterType type) => boosterAmounts.TryGetValue(type, out int amount) ? amount : 0;

    /// <summary>Sets a stock (never below 0), saves it at once and tells the listeners and the buttons.</summary>
    public void SetBoosterAmount(BoosterType type, int amount)
    {
        if (!IsKnownBooster(type)) return;
        int stock = Math.Max(0, amount);
        boosterAmounts[type] = stock;
        if (Store is { } store)
        {
            store.SetInt(GetBoosterPrefKey(type), stock);
            store.Flush();
        }
        OnBoosterAmountChanged?.Invoke(type, stock);
        RefreshAllButtons();
    }

    /// <summary>Adds to a stock; an amount of 0 or less changes nothing.</summary>
    public void AddBooster(BoosterType type, int amount)
    {
        if (amount <= 0) return;
        // Summed in long: a large grant on a large stock saturates rather than wrapping to a negative and then 0.
        long total = (long)GetBoosterAmount(type) + amount;
        SetBoosterAmount(type, (int)Math.Min(total, int.MaxValue));
    }

    /// <summary>
    /// Reads every stock from the store, with the starting stock of <see cref="defaultBoosterData"/> (else 0) for
    /// a booster with nothing stored, and announces each one.
    /// </summary>
    public void LoadBoosterAmounts()
    {
        boosterAmounts.Clear();
        KeyValueStore? store = Store;
        for (int i = 0; i < defaultBoosterData.Count; i++)
        {
            BoosterInventoryEntry entry = defaultBoosterData[i];
            if (!IsKnownBooster(entry.boosterType)) continue;
            int fallback = Math.Max(0, entry.amount);
            boosterAmounts[entry.boosterType] = Math.Max(0, store?.GetInt(GetBoosterPrefKey(entry.boosterType), fallback) ?? fallback);
        }
        for (int i = 0; i < allBoosterTypes.Length; i++)
        {
            BoosterType type = allBoosterTypes[i];
            if (!boosterAmounts.ContainsKey(type)) boosterAmounts[type] = Math.Max(0, store?.GetInt(GetBoosterPrefKey(type)) ?? 0);
        }
        for (int i = 0; i < allBoosterTypes.Length; i++)
            OnBoosterAmountChanged?.Invoke(allBoosterTypes[i], boosterAmounts[allBoosterTypes[i]]);
    }

    /// <summary>
    /// The one-time gift of the first start: the configured number of each booster. Without a configuration to
    /// read it from, the gift waits for a start that has one.
    /// </summary>
    public void GrantFirstTimeBoosterRewardIfNeeded()
    {
        if (Store is not { } store || store.GetInt(FirstTimeBoosterRewardClaimedPrefKey) == 1) return;
        // Writing the flag without a configuration would lose the gift for good on a start whose scene is
        // missing its tuning, so nothing is written then.
        if (ResolveGameConfig() is not { } config) return;
        int gift = config.firstTimeBoosterRewardEachType;
        if (gift > 0)
        {
            for (int i = 0; i < allBoosterTypes.Length; i++) AddBooster(allBoosterTypes[i], gift);
        }
        store.SetInt(FirstTimeBoosterRewardClaimedPrefKey, 1);
        store.Flush();
    }

    // ---- unlocking ---------------------------------------------------------------------------------------

    /// <summary>The first level at which the booster can be used (at least 1); 1 for all without a configuration.</summary>
    public int GetBoosterUnlockLevel(BoosterType type)
    {
        if (ResolveGameConfig() is not { } config) return 1;
        int level = type switch
        {
            BoosterType.Magnet => config.magnetUnlockLevel,
            BoosterType.Shuffle => config.shuffleUnlockLevel,
            BoosterType.Fever => config.feverUnlockLevel,
            _ => 1,
        };
        return Math.Max(1, level);
    }

    /// <summary>The level being played has reached the booster's unlock level.</summary>
    public bool IsBoosterUnlocked(BoosterType type)
    {
        int currentLevel = Math.Max(1, playFlow.ActiveLevelIndex);
        return currentLevel >= GetBoosterUnlockLevel(type);
    }

    public bool CanUseBooster(BoosterType type) => IsBoosterUnlocked(type) && GetBoosterAmount(type) > 0;

    // ---- buttons -----------------------------------------------------------------------------------------

    public void RegisterBoosterButton(IBoosterButton? button)
    {
        if (button is null || boosterButtons.Contains(button)) return;
        boosterButtons.Add(button);
    }

    public void UnregisterBoosterButton(IBoosterButton? button)
    {
        if (button is not null) boosterButtons.Remove(button);
    }

    /// <summary>Shows the button its booster's stock, whether it is unlocked and its unlock level.</summary>
    public void RefreshButton(IBoosterButton? button)
    {
        if (button is null || button is Component { IsDestroyed: true }) return;
        BoosterType type = button.BoosterType;
        button.RefreshVisual(GetBoosterAmount(type), IsBoosterUnlocked(type), GetBoosterUnlockLevel(type));
    }

    public void RefreshAllButtons()
    {
        for (int i = 0; i < boosterButtons.Count; i++) RefreshButton(boosterButtons[i]);
    }

    private GameConfig? ResolveGameConfig() => playFlow.GameConfig;

    private static bool IsKnownBooster(BoosterType type) => type is BoosterType.Magnet or BoosterType.Shuffle or BoosterType.Fever;
}
