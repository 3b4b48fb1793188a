namespace Beltshot.Game.Kernel;

/// <summary>
/// The tuning values every game subsystem reads through the game manager. Field names are the scene's own
/// configuration names; the initial values are the shipped tuning.
/// </summary>
public sealed class GameConfig
{
    /// <summary>Speed of a shooter moving from the queue (or a waiting slot) to the belt; 0 moves it at once.</summary>
    public float followerQueueToConveyorMoveSpeed = 6f;

    /// <summary>Speed along the belt (also of the belt's arrows); 0 or less falls back to the shooter's own speed.</summary>
    public float conveyorMoveSpeed = 2f;

    /// <summary>Seconds between two shooters starting to board; 0 means no limit.</summary>
    public float minSecondsBetweenFollowerConveyorBoard = 0.35f;

    public float feverShotIntervalSeconds = 0.05f;
    public int firstTimeBoosterRewardEachType = 3;
    public int magnetUnlockLevel = 1;
    public int shuffleUnlockLevel = 2;
    public int feverUnlockLevel = 3;

    /// <summary>Coins for a won level; the double-coin button pays twice this.</summary>
    public int levelCompleteCoinReward = 50;

    public int firstTimeLoginCoinReward = 50;
    public int refillOneLifeCoinCost = 900;
    public int shopFreeCoinsRewardAdAmount = 50;
    public int maxLife = 5;
    public float lifeRecoverySecondsPerLife = 300f;
}
