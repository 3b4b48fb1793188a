namespace Beltshot.Engine.Timing;

/// <summary>
/// What a routine yields to pause. Yielding null waits one frame. A wait object may be kept and yielded
/// again and again: the scheduler copies its duration when it is yielded, so a loop allocates nothing.
/// </summary>
public abstract class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds, unscaled: false);
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, unscaled: true);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>Waits a number of seconds of game time (stops while paused) or of unscaled time.</summary>
public sealed class WaitSeconds(float seconds, bool unscaled) : Wait
{
    public float Duration { get; set; } = seconds;
    public bool Unscaled { get; } = unscaled;
}

/// <summary>Waits until the condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
