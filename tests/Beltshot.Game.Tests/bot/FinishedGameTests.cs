using System.Runtime.CompilerServices;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Bot;
using Beltshot.Game.Tests.Setup;

namespace Beltshot.Game.Tests.Bot;

public class FinishedGameTests
{
    // Only a weak reference leaves the helper: the scene holds its services, so they live exactly as long as it does.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayedServices()
    {
        var resources = new ResourceRegistry();
        resources.RegisterText("levels/1", LevelPlayTests.RingLevel(LevelPlayTests.Red, LevelPlayTests.Blue,
            $"{LevelPlayTests.Shooter(LevelPlayTests.Red, 8)},{LevelPlayTests.Shooter(LevelPlayTests.Blue, 1)}"));
        var services = new SceneServices { Log = new Logger(), Resources = resources };
        BotRunner.PlayLevel(1, services, naiveSeed: 3);
        return new WeakReference(services);
    }

    [Fact]
    public void NothingKeepsAFinishedGameAlive()
    {
        // The level tool plays thousands of games in one process; each must be collectable once played.
        WeakReference services = PlayedServices();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(services.IsAlive, "a finished game's scene is still reachable");
    }
}
