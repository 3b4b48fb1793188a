using Beltshot.Engine.Storage;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Session;

/// <summary>
/// The player's coins, kept in the key-value store under "player_coins": never below 0, saved at every change, and
/// the one-time gift of the first start.
/// </summary>
public sealed class Wallet(Func<KeyValueStore?> store)
{
    public const string PlayerCoinsKey = "player_coins";
    public const string FirstLoginRewardClaimedKey = "first_login_reward_claimed";

    /// <summary>Raised after every change of the balance that was saved.</summary>
    public event Action? Changed;

    public int Coins => Math.Max(0, store()?.GetInt(PlayerCoinsKey) ?? 0);

    /// <summary>Changes the balance, never below 0, and saves it; a spend larger than the balance leaves 0.</summary>
    public void Add(int delta)
    {
        if (delta == 0 || store() is not { } saved) return;
        // Summed in long: a large gift on a large balance saturates rather than wrapping to a negative and then 0.
        long total = (long)Coins + delta;
        saved.SetInt(PlayerCoinsKey, (int)Math.Clamp(total, 0L, int.MaxValue));
        saved.Flush();
        Changed?.Invoke();
    }

    /// <summary>The one-time coins of the first start; without a configuration the gift waits for a start that has one.</summary>
    public void GrantFirstLoginReward(GameConfig? config)
    {
        if (config is null || store() is not { } saved || saved.GetInt(FirstLoginRewardClaimedKey) == 1) return;
        if (config.firstTimeLoginCoinReward > 0) Add(config.firstTimeLoginCoinReward);
        saved.SetInt(FirstLoginRewardClaimedKey, 1);
        saved.Flush();
    }
}
