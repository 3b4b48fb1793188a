namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// A pace of "at most once per interval" on the clock it is given. The payment layer gives it real time, so
/// the page's end check keeps its pace while the game is paused.
/// </summary>
public sealed class IntervalTime
{
    private readonly Func<double> now;

    public IntervalTime(Func<double> now, float interval) : this(now, interval, interval)
    {
    }

    public IntervalTime(Func<double> now, float startInterval, float interval)
    {
        this.now = now;
        this.interval = interval;
        nextTime = now() + startInterval;
    }

    public float interval;
    public double nextTime;

    /// <summary>True once now is past the next time, which then moves to now + interval.</summary>
    public bool IsNextTime
    {
        get
        {
            double t = now();
            if (t <= nextTime) return false;
            nextTime = t + interval;
            return true;
        }
    }

    // The design's way to make the next test true at once; no timer needs it yet.
    public void ForceNextTime() => nextTime = 0;
}
