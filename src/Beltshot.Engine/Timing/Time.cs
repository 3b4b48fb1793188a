namespace Beltshot.Engine.Timing;

/// <summary>
/// The clock of one scene. Game (scaled) time stops while <see cref="TimeScale"/> is 0; unscaled time and
/// real time keep running. A frame longer than <see cref="MaxDeltaTime"/> is clamped to it, so a stall
/// never teleports gameplay.
/// </summary>
public sealed class Time
{
    public const float MaxDeltaTime = 1f / 3f;
    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of the current frame, ignoring the time scale (still clamped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene started: the game time.</summary>
    public double GameTime { get; private set; }

    /// <summary>Unscaled seconds since the scene started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Seconds since start as the host measured them, unclamped and unscaled.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>Multiplies game time; 0 freezes gameplay (pause). Negative values are read as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Frames per second the host should aim for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Moves the clock on by one frame of <paramref name="realSeconds"/>.</summary>
    public void Advance(float realSeconds)
    {
        if (!(realSeconds >= 0f) || float.IsInfinity(realSeconds)) realSeconds = 0f;
        RealtimeSinceStartup += realSeconds;
        UnscaledDeltaTime = MathF.Min(realSeconds, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * timeScale;
        UnscaledTime += UnscaledDeltaTime;
        GameTime += DeltaTime;
        FrameCount++;
    }
}
