using Beltshot.Game.Kernel;

namespace Beltshot.Game.Play.Board;

/// <summary>
/// What the board, the belt, the shooters and the boosters read of the session they are played in: whether a level is
/// being played, paused, won or lost, which level it is, and the tuning. The game manager answers; the scene builder
/// hands it to every component that asks.
/// </summary>
public interface IPlayFlow
{
    /// <summary>A level is being played: not at home, not paused, neither won nor lost.</summary>
    bool IsPlaying { get; }

    /// <summary>A level is paused (a popup or the settings hold it); it goes on when they close.</summary>
    bool IsPaused { get; }

    /// <summary>The level has just been won: the win screen's moment.</summary>
    bool IsWon { get; }

    /// <summary>The level has been lost for want of a waiting slot.</summary>
    bool IsOutOfSpace { get; }

    /// <summary>The level in play has been lost; riders stop acting until the next start.</summary>
    bool IsGameOver { get; }

    /// <summary>The number of the level being played, at least 1.</summary>
    int ActiveLevelIndex { get; }

    /// <summary>The tuning, when the session has one.</summary>
    GameConfig? GameConfig { get; }

    /// <summary>The text resource of the level being played ("levels/N").</summary>
    string GetCurrentLevelResourcePath();
}
