namespace Beltshot.Game.Flow;

public sealed partial class GameManager
{
    /// <summary>
    /// Pays the level reward (twice over after the double-coin advert) and moves on to the next level; false
    /// without a tuning configuration, so the caller can offer its buttons again.
    /// </summary>
    public bool TryCompleteLevelAndGoToNext(bool useDoubleCoinReward, Action? onAfterCoinFlyBeforeTransition)
    {
        if (gameConfig is null) return false;
        int reward = Math.Max(0, gameConfig.levelCompleteCoinReward);
        if (useDoubleCoinReward)
        {
            TryRequestRewardedAdForDoubleCoins();
            reward = Doubled(reward);
        }
        RunLevelCompleteTransitionWithCoinFly(reward, onAfterCoinFlyBeforeTransition);
        return true;
    }

    /// <summary>The doubled reward for an advert the caller has already shown.</summary>
    public bool TryCompleteLevelWithDoubleCoinsAfterRewardedAdWatched(Action? onAfterCoinFlyBeforeTransition)
    {
        if (gameConfig is null) return false;
        RunLevelCompleteTransitionWithCoinFly(Doubled(Math.Max(0, gameConfig.levelCompleteCoinReward)), onAfterCoinFlyBeforeTransition);
        return true;
    }

    /// <summary>Adds the coins (with their fly-in, when there is a coin bar), then tears the level down and starts the next.</summary>
    public bool RunLevelCompleteTransitionWithCoinFly(int coinAmount, Action? onAfterCoinFlyBeforeTransition)
    {
        if (coinAmount <= 0) FinishLevelCompleteTransition(onAfterCoinFlyBeforeTransition);
        else AddPlayerCoinsWithFlyAnimation(coinAmount, () => FinishLevelCompleteTransition(onAfterCoinFlyBeforeTransition));
        return true;
    }

    private void FinishLevelCompleteTransition(Action? onAfterCoinFlyBeforeTransition)
    {
        onAfterCoinFlyBeforeTransition?.Invoke();
        TearDownLevel();
        AdvanceToNextLevelIndex();
        StartGameplay();
    }

    // A reward near the top of the int range saturates instead of wrapping round to a negative (unpaid) amount.
    private static int Doubled(int reward) => (int)Math.Min(2L * reward, int.MaxValue);
}
