namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The payment clock: Unix seconds set once from the device and carried forward on the scene's real time, so a
/// pause (time scale 0) or a change of the device clock while the game runs does not move the time stamps.
/// </summary>
public sealed class ServerTimeTool
{
    private readonly Func<double> realtimeSinceStartup;
    private double serverTimeSpanSeconds;
    private double realtimeAtSet;

    public ServerTimeTool(Func<double> realtimeSinceStartup)
    {
        this.realtimeSinceStartup = realtimeSinceStartup;
    }

    /// <summary>Takes a new base; 0, a negative value or the base already held change nothing.</summary>
    public void Set(double seconds)
    {
        if (seconds <= 0 || seconds == serverTimeSpanSeconds) return;
        serverTimeSpanSeconds = seconds;
        realtimeAtSet = realtimeSinceStartup();
    }

    public double ServerTimeSpanSeconds => serverTimeSpanSeconds + (realtimeSinceStartup() - realtimeAtSet);

    /// <summary>Whole seconds, a half rounded to the even neighbour.</summary>
    public int ServerTimeSpanSecondsInt32 => (int)Math.Round(ServerTimeSpanSeconds, MidpointRounding.ToEven);
}
