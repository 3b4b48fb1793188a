namespace Beltshot.Game.Kernel;

/// <summary>
/// The wall clock for the rules that run on real time (lives come back also while the game is closed), kept
/// behind one seam so that tests can move time.
/// </summary>
public sealed class WallClock
{
    private readonly Func<DateTimeOffset> utcNow;

    public WallClock(Func<DateTimeOffset> utcNow)
    {
        ArgumentNullException.ThrowIfNull(utcNow);
        this.utcNow = utcNow;
    }

    /// <summary>The machine's own clock, trusted as it stands.</summary>
    public static WallClock SystemUtc { get; } = new(static () => DateTimeOffset.UtcNow);

    public DateTimeOffset UtcNow => utcNow();

    /// <summary>Now as whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public double UnixSeconds => utcNow().ToUnixTimeSeconds();
}
