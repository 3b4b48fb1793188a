namespace Beltshot.Game.Session;

public sealed partial class GameManager
{
    // Game time of the earliest next boarding start. Kept in double like the game clock, so that a long session
    // does not round the pace away. Never reset: game time only grows, so an old booking expires by itself.
    private double nextAllowedConveyorBoardStartTime = double.NegativeInfinity;

    /// <summary>Seconds that must pass between two shooters starting to board; 0 (no limit) without a configuration.</summary>
    public float GetMinSecondsBetweenFollowerConveyorBoard()
    {
        float minimum = gameConfig?.minSecondsBetweenFollowerConveyorBoard ?? 0f;
        return minimum > 0f ? minimum : 0f;
    }

    /// <summary>How long a boarding tap made now has to wait for its turn.</summary>
    public float GetWaitBeforeNextConveyorBoardAttempt()
    {
        if (GetMinSecondsBetweenFollowerConveyorBoard() <= 0f) return 0f;
        double now = GameTimeNow;
        if (!(nextAllowedConveyorBoardStartTime > now)) return 0f;
        return (float)(nextAllowedConveyorBoardStartTime - now);
    }

    /// <summary>
    /// Books the turn of a shooter that has just started boarding: the next one may start one minimum after
    /// this start, or after the last booked turn when that lies further ahead, so taps that come together are
    /// spread out by the waits they are given.
    /// </summary>
    public void CommitConveyorBoardSlotAfterSuccessfulStart()
    {
        float minimum = GetMinSecondsBetweenFollowerConveyorBoard();
        if (minimum <= 0f) return;
        double now = GameTimeNow;
        double from = now > nextAllowedConveyorBoardStartTime ? now : nextAllowedConveyorBoardStartTime;
        nextAllowedConveyorBoardStartTime = from + minimum;
    }

    private double GameTimeNow => Scene?.Time.GameTime ?? 0d;
}
