/*
 * Checks that actions queued from another thread run in order on the scene's next tick, and that
 * one queued by a running action waits for the tick after.
 */
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tests.Timing;

public class MainThreadQueueTests
{
    [Fact]
    public async Task WorkFromOtherThreadsRunsAtTheNextFrameInOrderAndWorkItQueuesWaitsAFrameMore()
    {
        var scene = new Scene { CatchComponentExceptions = false };
        var ran = new List<string>();
        // Awaited, so both actions are queued before the first tick.
        await Task.Run(() =>
        {
            scene.MainThread.Enqueue(() => ran.Add("first"));
            scene.MainThread.Enqueue(() =>
            {
                ran.Add("second");
                scene.MainThread.Enqueue(() => ran.Add("queued while running"));
            });
        });
        Assert.Empty(ran);

        scene.Tick(1f / 60f);
        Assert.Equal(["first", "second"], ran);
        scene.Tick(1f / 60f);
        Assert.Equal(["first", "second", "queued while running"], ran);
    }
}
