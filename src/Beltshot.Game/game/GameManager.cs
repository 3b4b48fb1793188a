/*
 * Holds a scene's game-wide state: which level is active, the flow state, the configuration and
 * the board. The level choice flows one way, from the player's own level number or the test number
 * to a clamped active number and then to a resource path. Flow state and the game-over flag can be
 * read by others but set only from inside, and two events carry changes to listeners.
 */
using Beltshot.Engine.Scenes;
using Beltshot.Game.Board;
using Beltshot.Game.Config;

namespace Beltshot.Game.Flow;

/// <summary>
/// The central scene singleton: flow state, level start, win, loss, teardown between levels, the boarding pace,
/// coins and the level number. (Skeleton: the helper owning this file fills it in.)
/// </summary>
public sealed class GameManager : Behaviour
{
    public const string DefaultLevelResourceFormat = "levels/{0}";
    public const int MoreBoosterCoinCost = 200;

    public GameConfig? gameConfig;
    public BoardManager? boardManager;
    public int currentLevelIndex = 1;
    public bool isTestMode;
    public int levelTestIndex = 1;

    /// <summary>
    /// Looked up anew on each read through the scene registry; null when this thread has no current
    /// scene or its registered manager is destroyed.
    /// </summary>
    public static GameManager? Instance => SceneInstance<GameManager>.Current;

    public GameConfig? GameConfig => gameConfig;
    public GameFlowState FlowState { get; private set; } = GameFlowState.IN_HOME;
    public bool IsGameOver { get; private set; }
    public int CurrentLevelIndex => currentLevelIndex;
    /// <summary>
    /// Test mode swaps in the test number without touching currentLevelIndex. Numbers below 1
    /// become 1, so a test index of 0 gives "levels/1".
    /// </summary>
    public int ActiveLevelIndex => Math.Max(1, isTestMode ? levelTestIndex : currentLevelIndex);

    public event Action? OnGameOver;
    public event Action<GameFlowState>? OnFlowStateChanged;

    public int GetActiveLevelIndex() => ActiveLevelIndex;
    public string GetCurrentLevelResourcePath() => string.Format(System.Globalization.CultureInfo.InvariantCulture, DefaultLevelResourceFormat, ActiveLevelIndex);
    public void StartGameplay() { }
    public void StartGameplayAtLevel(int level) { }
    public void NotifyBoardHasNoPixelCubesRemaining() { }
    public void RequestGameOver() { }
    public float GetWaitBeforeNextConveyorBoardAttempt() => 0f;
    public void CommitConveyorBoardSlotAfterSuccessfulStart() { }
    public bool TryCompleteLevelAndGoToNext(bool useDoubleCoinReward, Action? onAfterCoinFlyBeforeTransition) => false;
    public void RetryCurrentLevelAfterOutOfSpace() { }
    public void ExitToHomeAfterOutOfSpace() { }
    public void ShowHomePanel() { }
    public int GetPlayerCoins() => 0;
    internal void RaiseForSkeleton() { OnGameOver?.Invoke(); OnFlowStateChanged?.Invoke(FlowState); IsGameOver = false; }
}
