namespace Beltshot.Game.Play.Board;

/// <summary>
/// Where the board and the shooters report how the level ends: the last cube gone (won) or no waiting slot left for
/// a shooter at the end of its lap (out of space). The game manager answers both.
/// </summary>
public interface ILevelOutcome
{
    /// <summary>The board of the level in play has no cube left.</summary>
    void NotifyBoardHasNoPixelCubesRemaining();

    /// <summary>A shooter ended its lap with every waiting slot taken.</summary>
    void RequestGameOver();
}
