namespace Beltshot.Game.Commerce.Payments;

/// <summary>A due time drawn at random in [x, y] seconds ahead.</summary>
// One of the design's payment timers; nothing in the game waits on it yet.
public sealed class IntervalRandomTime(Func<double> now, float x, float y)
{
    public float time_x = x;
    public float time_y = y;
    public double nextTime;

    public void RandomNextTime() => nextTime = now() + RandomCenter.GetFloatRange(time_x, time_y);

    /// <summary>Due, without re-arming.</summary>
    public bool IsNextTime => nextTime < now();

    /// <summary>Due, and re-armed with a fresh random interval.</summary>
    public bool IsAutoNextTime
    {
        get
        {
            if (!(nextTime < now())) return false;
            RandomNextTime();
            return true;
        }
    }
}
