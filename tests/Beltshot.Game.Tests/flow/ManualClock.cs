using Beltshot.Game.Session;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Tests.Flow;

/// <summary>A wall clock that stands still until the test moves it.</summary>
internal sealed class ManualClock
{
    /// <summary>An arbitrary moment (November 2023) far from both ends of the range.</summary>
    public const long T = 1_700_000_000;

    public ManualClock(long unixSeconds = T)
    {
        UnixSeconds = unixSeconds;
        Clock = new WallClock(() => DateTimeOffset.FromUnixTimeSeconds(UnixSeconds));
    }

    public long UnixSeconds { get; set; }

    public WallClock Clock { get; }
}
