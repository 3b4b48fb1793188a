namespace Beltshot.Game.Session;

public sealed partial class GameManager
{
    /// <summary>
    /// Pays the level reward (twice over after the double-coin advert) and moves on to the next level; false
    /// without a tuning configuration, so the caller can offer its buttons again. Only a won level that is not
    /// already being left can be left: a second press of its button pays nothing and skips no level.
    /// </summary>
    public bool TryCompleteLevelAndGoToNext(bool useDoubleCoinReward, Action? onAfterCoinFlyBeforeTransition)
    {
        if (gameConfig is null || !CanLeaveWonLevel) return false;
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
        if (gameConfig is null || !CanLeaveWonLevel) return false;
        RunLevelCompleteTransitionWithCoinFly(Doubled(Math.Max(0, gameConfig.levelCompleteCoinReward)), onAfterCoinFlyBeforeTransition);
        return true;
    }

    /// <summary>Adds the coins (with their fly-in, when there is a coin bar), then tears the level down and starts the next.</summary>
    public bool RunLevelCompleteTransitionWithCoinFly(int coinAmount, Action? onAfterCoinFlyBeforeTransition)
    {
        if (leavingWonLevel) return false;
        leavingWonLevel = true;
        // The reward and the move to the next level reach the save in one flush: a kill between them would
        // otherwise show the same level again with its reward already paid, to be paid a second time. The coins
        // are credited as they start to fly, and the batch stays open until the next level has started.
        rewardBatch = Store?.BeginBatch();
        if (coinAmount <= 0) FinishLevelCompleteTransition(onAfterCoinFlyBeforeTransition);
        else AddPlayerCoinsWithFlyAnimation(coinAmount, () => FinishLevelCompleteTransition(onAfterCoinFlyBeforeTransition));
        return true;
    }

    // Set from the reward's payment until the next level has started (the coins may take a while to fly in).
    private bool leavingWonLevel;

    // The save's writes from the reward's payment to the next level's start, committed together.
    private Beltshot.Engine.Storage.KeyValueStore.Batch? rewardBatch;

    private void EndRewardBatch()
    {
        Beltshot.Engine.Storage.KeyValueStore.Batch? batch = rewardBatch;
        rewardBatch = null;
        batch?.Dispose();
    }

    private bool CanLeaveWonLevel => flowState == GameFlowState.LEVEL_COMPLETE && !leavingWonLevel;

    private void FinishLevelCompleteTransition(Action? onAfterCoinFlyBeforeTransition)
    {
        try
        {
            onAfterCoinFlyBeforeTransition?.Invoke();
            TearDownLevel();
            AdvanceToNextLevelIndex();
            Screens?.HideLevelCompletePanel();
            StartGameplay();
        }
        finally
        {
            leavingWonLevel = false;
            EndRewardBatch();
        }
    }

    // A reward near the top of the int range saturates instead of wrapping round to a negative (unpaid) amount.
    private static int Doubled(int reward) => (int)Math.Min(2L * reward, int.MaxValue);
}
