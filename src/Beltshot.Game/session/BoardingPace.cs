using Beltshot.Game.Kernel;

namespace Beltshot.Game.Session;

/// <summary>
/// The pace at which shooters start boarding the belt: at least the configured minimum of game time between two
/// starts, taps that come together spread out by the waits they are given.
/// </summary>
public sealed class BoardingPace(Func<GameConfig?> config, Func<double> gameTime)
{
    // Game time of the earliest next boarding start. Kept in double like the game clock, so that a long session
    // does not round the pace away. Never reset: game time only grows, so an old booking expires by itself.
    private double nextAllowedStart = double.NegativeInfinity;

    /// <summary>Seconds that must pass between two shooters starting to board; 0 (no limit) without a configuration.</summary>
    public float MinSecondsBetweenStarts
    {
        get
        {
            float minimum = config()?.minSecondsBetweenFollowerConveyorBoard ?? 0f;
            return minimum > 0f ? minimum : 0f;
        }
    }

    /// <summary>How long a boarding tap made now has to wait for its turn.</summary>
    public float WaitBeforeNextStart()
    {
        if (MinSecondsBetweenStarts <= 0f) return 0f;
        double now = gameTime();
        if (!(nextAllowedStart > now)) return 0f;
        return (float)(nextAllowedStart - now);
    }

    /// <summary>
    /// Books the turn of a shooter that has just started boarding: the next one may start one minimum after
    /// this start, or after the last booked turn when that lies further ahead.
    /// </summary>
    public void BookStart()
    {
        float minimum = MinSecondsBetweenStarts;
        if (minimum <= 0f) return;
        double now = gameTime();
        double from = now > nextAllowedStart ? now : nextAllowedStart;
        nextAllowedStart = from + minimum;
    }
}
