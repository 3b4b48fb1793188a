/*
 * Checks everything that waits on scene time: named calls, routines, tween timers, pausing and the
 * limit on long frames. No real clock is involved: a test sets up its waits on a component, ticks
 * the scene by hand and looks at which frame things happened. The shared scene lets exceptions
 * through, while the test of failing calls builds its own scene that logs them.
 */
using System.Collections;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tests.Scenes;
using Beltshot.Engine.Timing;

namespace Beltshot.Engine.Tests.Timing;

public class SchedulerTests
{
    private const float Frame = 1f / 60f;
    private readonly Scene scene = new() { CatchComponentExceptions = false };
    private readonly Recorder owner;

    public SchedulerTests()
    {
        owner = scene.CreateNode("owner").AddComponent<Recorder>();
    }

    /// <summary>
    /// Ticks first and checks afterwards, so the result counts from 1, and -1 means max frames
    /// passed without success. A condition that is never true simply runs max frames.
    /// </summary>
    private int FramesUntil(Func<bool> condition, int max = 1000)
    {
        for (int i = 1; i <= max; i++)
        {
            scene.Tick(Frame);
            if (condition()) return i;
        }
        return -1;
    }

    [Theory]
    [InlineData(0.05f, 3)]   // exactly on its due frame, not one late
    [InlineData(0.1f, 6)]
    [InlineData(0f, 1)]
    public void ANamedCallFiresOnItsDueFrame(float delay, int expectedFrame)
    {
        bool fired = false;
        owner.Invoke("Fire", delay, () => fired = true);
        // 0.05 s is three frames of 1/60 s. A delay of 0 still waits for the next tick and does
        // not fire inside Invoke.
        Assert.Equal(expectedFrame, FramesUntil(() => fired));
    }

    [Fact]
    public void NamedCallsCanBeCancelledByNameEvenFromInsideAnotherCall()
    {
        var fired = new List<string>();
        // Both calls are due on the same frame, so the cancel must also stop a call whose time has
        // already come.
        owner.Invoke("First", 0.05f, () => { fired.Add("First"); owner.CancelInvoke("Second"); });
        owner.Invoke("Second", 0.05f, () => fired.Add("Second"));
        owner.Invoke("Third", 0.2f, () => fired.Add("Third"));
        Assert.True(owner.IsInvoking("Third"));
        owner.CancelInvoke("Third");
        Assert.False(owner.IsInvoking("Third"));

        // 30 frames are half a second, well past the 0.2 s at which Third would have fired.
        FramesUntil(() => false, 30);
        Assert.Equal(["First"], fired);
    }

    [Fact]
    public void GameTimeWaitsStandStillWhilePausedAndRealTimeWaitsDoNot()
    {
        bool game = false, real = false;
        owner.Invoke("game", 0.1f, () => game = true);
        owner.Invoke("real", 0.1f, () => real = true, unscaled: true);
        scene.Time.TimeScale = 0f;
        // 20 frames are about 0.33 s of real time, enough for the unscaled call, while game time
        // does not advance.
        FramesUntil(() => false, 20);
        Assert.True(real);
        Assert.False(game);

        scene.Time.TimeScale = 1f;
        // The full 0.1 s is still to run, six frames, so the pause used up none of the wait.
        Assert.Equal(6, FramesUntil(() => game));
    }

    [Fact]
    public void ARoutineRunsItsFirstStepAtOnceAndThenWaitsAsItYields()
    {
        var steps = new List<string>();
        IEnumerator Waves()
        {
            var interval = Wait.Seconds(0.05f); // one wait object reused for every wave
            for (int wave = 1; wave <= 3; wave++)
            {
                steps.Add($"wave {wave} at frame {scene.Time.FrameCount}");
                yield return interval;
            }
            steps.Add("done");
        }

        Routine routine = owner.StartRoutine(Waves());
        // StartRoutine runs up to the first yield before it returns, hence frame 0 without a tick.
        Assert.Equal(["wave 1 at frame 0"], steps);
        Assert.True(routine.IsRunning);

        FramesUntil(() => !routine.IsRunning);
        // Each yield starts the reused wait afresh for 0.05 s, or three frames, so the waves fall
        // on frames 0, 3 and 6.
        Assert.Equal(["wave 1 at frame 0", "wave 2 at frame 3", "wave 3 at frame 6", "done"], steps);
    }

    [Fact]
    public void ARoutineThatEndsInItsFirstStepIsNotRunning()
    {
        static IEnumerator Empty() { yield break; }
        Assert.False(owner.StartRoutine(Empty()).IsRunning);
    }

    [Fact]
    public void AStoppedRoutineIsNeverResumedAndNeitherIsOneWhoseOwnerIsDestroyed()
    {
        int stepsA = 0, stepsB = 0;
        // Never ends by itself: it steps once per frame until something stops it.
        IEnumerator Count(Action step) { while (true) { step(); yield return null; } }
        Routine a = owner.StartRoutine(Count(() => stepsA++));
        var other = scene.CreateNode("other").AddComponent<Recorder>();
        other.StartRoutine(Count(() => stepsB++));

        scene.Tick(Frame);
        a.Stop();
        other.Node.Destroy();
        scene.Tick(Frame);
        scene.Tick(Frame);

        // One step at the start and one on the first tick. Stop prevents the rest.
        Assert.Equal(2, stepsA);
        Assert.Equal(2, stepsB); // the first step, one frame, then nothing once its owner is asked to go
        Assert.Equal(0, scene.Scheduler.RunningRoutineCount);
    }

    [Fact]
    public void ALongFrameIsClampedToAThirdOfASecond()
    {
        scene.Time.TimeScale = 2f;
        scene.Tick(5f);
        // The 5 s frame is cut to 1/3 s first and then scaled by 2, which gives 2/3 s of game
        // time. The real-time clock keeps the full 5 s.
        Assert.Equal(1f / 3f, scene.Time.UnscaledDeltaTime, 5);
        Assert.Equal(2f / 3f, scene.Time.DeltaTime, 5);
        Assert.Equal(5.0, scene.Time.RealtimeSinceStartup, 5);
    }

    [Theory]
    [InlineData(1f / 60f, 0.05f, 3)]
    [InlineData(1f / 50f, 0.1f, 5)]   // 1/50 rounds down as a float: the sum falls a hair short of 0.1
    [InlineData(0.1f, 0.3f, 3)]
    public void TimersAndTweenTimersFireOnTheirDueFrameWhateverTheFrameTime(float frame, float delay, int dueFrame)
    {
        int callFired = -1, tweenFired = -1;
        owner.Invoke("call", delay, () => callFired = scene.Time.FrameCount);
        scene.Tweens.DelayedCall(delay, () => tweenFired = scene.Time.FrameCount);
        // Ten ticks go beyond the latest due frame, 5, so a late timer shows up as a wrong number
        // and not as -1.
        for (int i = 0; i < 10; i++) scene.Tick(frame);
        Assert.Equal((dueFrame, dueFrame), (callFired, tweenFired));
    }

    [Fact]
    public void AFailingCallOrRoutineIsLoggedAndTheFrameGoesOn()
    {
        var sink = new MemoryLogSink();
        // This scene keeps the default handling of component exceptions, so failures go to its log
        // and do not leave Tick.
        var lenient = new Scene(new SceneServices { Log = new Logger(sink) });
        var r = lenient.CreateNode("n").AddComponent<Recorder>();
        // Yields once before throwing, so the failure comes during the tick and not inside
        // StartRoutine.
        static IEnumerator Failing() { yield return null; throw new InvalidOperationException("boom"); }
        Routine routine = r.StartRoutine(Failing());
        r.Invoke("boom", 0f, () => throw new InvalidOperationException("boom"));
        // The press is a marker that the end of the frame clears, so finding it gone shows that
        // the tick was not cut short.
        lenient.Input.PressPrimary(System.Numerics.Vector2.Zero);

        lenient.Tick(Frame);

        Assert.False(lenient.Input.PrimaryButtonDown); // the frame ran to its end
        Assert.False(routine.IsRunning);
        Assert.Equal(2, sink.Count(LogLevel.Error));
        Assert.Contains(r.Journal, s => s == "r.LateUpdate");
    }

    [Fact]
    public void CallsOfAnOwnerAskedToGoThisFrameDoNotFire()
    {
        bool fired = false;
        owner.Invoke("x", 0f, () => fired = true);
        // The call is due on this same tick, so it would fire if it ran before Update or ignored
        // the destroy request.
        owner.OnUpdateAction = self => self.Destroy();
        scene.Tick(Frame);
        Assert.False(fired);
    }
}
