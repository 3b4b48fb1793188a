namespace Beltshot.Game.Commerce.Payments;

/// <summary>An interval that carries its lateness over, so ticks keep their phase; the first test is true at once.</summary>
// One of the design's payment timers; nothing in the game waits on it yet.
public sealed class HighIntervalTime(Func<double> now, float interval)
{
    public float interval = interval;
    public double nextTime;

    public bool IsNextTime
    {
        get
        {
            double t = now();
            double late = t - nextTime;
            if (late < 0) return false;
            nextTime = t + interval - late;
            return true;
        }
    }
}
