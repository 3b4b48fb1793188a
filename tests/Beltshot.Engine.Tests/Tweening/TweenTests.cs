/*
 * Pins down when tweens start, what value they hold on a given frame, which callbacks they run and
 * how they end. A test begins its tween inside one frame through TweenWorld.InFrame, plays a known
 * number of frames with Frames, then checks the value, the handle's state or the recorded events.
 * Time moves in steps of 1/60 s, so lengths read as frame counts: 0.1 s is 6 frames and 0.25 s is
 * 15. The frame that begins a tween does not count towards it, and the expected frame numbers rely
 * on that.
 */
using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no tween, event or frame
    /// count carries over from one case to the next.
    /// </summary>
    private readonly TweenWorld world = new();

    /// <summary>A tween of some kind, and a check that reads what it animates against its exact end value.</summary>
    public sealed record EndCase(string Name, Func<TweenWorld, Node, (Tween Tween, Func<bool> AtEnd)> Make)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print the delegate too, so a failing
        /// case is listed by its short name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A case holds a delegate instead of a tween because the data is built without a world; the
    /// test calls Make later, inside a frame of its own. The setter and AtEnd share one captured
    /// local, so AtEnd sees the last value written and compares it with no tolerance.
    /// </summary>
    public static TheoryData<EndCase> EndCases() => new()
    {
        // Start and end pairs for which start + (end - start) * 1 misses the end by a rounding step.
        new("float", (w, _) =>
        {
            float value = 3.3f;
            return (w.Tweens.TweenFloat(() => value, v => value = v, 0.1f, 0.25f), () => value == 0.1f);
        }),
        new("vector", (w, _) =>
        {
            var value = new Vector3(3.3f, 0.3f, -2.3f);
            var end = new Vector3(0.1f, 0.1f, 0.9f);
            return (w.Tweens.TweenVector3(() => value, v => value = v, end, 0.25f), () => value == end);
        }),
        new("colour", (w, _) =>
        {
            var value = new Color(0.3f, 0.3f, 0.3f, 0.3f);
            var end = new Color(0.1f, 0.1f, 0.1f, 0.1f);
            return (w.Tweens.TweenColor(() => value, v => value = v, end, 0.25f), () => value == end);
        }),
        new("int with out-cubic", (w, _) =>
        {
            int value = 7;
            return (w.Tweens.TweenInt(() => value, v => value = v, 1234, 0.25f).SetEase(Ease.OutCubic), () => value == 1234);
        }),
        new("local position with out-back", (_, n) =>
        {
            var end = new Vector3(0.1f, 0.1f, 0.9f);
            return (n.TweenLocalPosition(end, 0.25f).SetEase(Ease.OutBack), () => n.LocalPosition == end);
        }),
        new("local scale with out-bounce", (_, n) =>
        {
            var end = new Vector3(0.1f, 0.1f, 0.1f);
            return (n.TweenLocalScale(end, 0.25f).SetEase(Ease.OutBounce), () => n.LocalScale == end);
        }),
        new("local rotation", (_, n) =>
        {
            // The node is compared with the normalized quaternion, as the raw conversion may
            // differ from unit length in its last bits and the check is exact.
            Quaternion end = Euler.ToQuaternion(new Vector3(10f, 200f, 30f));
            return (n.TweenLocalRotation(new Vector3(10f, 200f, 30f), 0.25f), () => n.LocalRotation == Quaternion.Normalize(end));
        }),
        new("yoyo back to its start", (w, _) =>
        {
            // Two loops of 0.1 s take 12 frames, within the 15 the test plays, and the second runs
            // backwards, so the exact end value here is the start.
            float value = 3.3f;
            return (w.Tweens.TweenFloat(() => value, v => value = v, 0.1f, 0.1f).SetLoops(2, LoopType.Yoyo), () => value == 3.3f);
        }),
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void EveryKindOfTweenEndsExactlyAtItsTarget(EndCase endCase)
    {
        // Position and scale start away from the targets of the node cases, so a tween that wrote
        // nothing would fail the check.
        Node node = world.CreateNode("Cube", new Vector3(3.3f, 0.3f, -2.3f));
        node.LocalScale = new Vector3(3.3f, 0.3f, 0.3f);
        (Tween tween, Func<bool> atEnd) = world.InFrame(() => endCase.Make(world, node));

        // Exactly 0.25 s, the length of the longest cases: one frame of lateness would already
        // fail here.
        world.Frames(15);
        Assert.True(tween.IsComplete);
        Assert.True(atEnd());
        Assert.False(tween.IsActive);
        Assert.Equal(0, world.Tweens.RunningCount);
    }

    /// <summary>
    /// The length is 0.2 s, or 12 frames, and out-quad gives 1 - (1 - t)². Frame 3 is t = 0.25, so
    /// 1 - 0.75² = 0.4375; frame 11 leaves 1/12, so 1 - 1/144 = 0.99305556.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)] // begun this frame: it counts from the next
    [InlineData(3, 0.4375f)] // a quarter of the way in time, out-quad (the default) at 0.25
    [InlineData(6, 0.75f)]
    [InlineData(11, 0.99305556f)]
    [InlineData(12, 1f)]
    public void TheValueIsComputedFromTheClockWithOutQuadByDefault(int frames, float expected)
    {
        float value = 0f;
        Tween tween = world.InFrame(() => world.Tweens.TweenFloat(() => value, v => value = v, 1f, 0.2f));

        world.Frames(frames);
        Assert.Equal(expected, value, 5);
        // The product is taken in double because nine decimals are compared, finer than float
        // arithmetic would hold.
        Assert.Equal(Math.Min(frames * (double)TweenWorld.Frame, 0.2f), tween.Elapsed, 9); // held at its end
    }

    [Fact]
    public void ATweenReadsItsStartValueWhenItsDelayEnds()
    {
        float value = 0f;
        world.InFrame(() => world.Watch(world.Tweens.TweenFloat(() => value, v => value = v, 10f, 0.1f), "fade")
            .SetEase(Ease.Linear).SetDelay(0.1f));

        // The delay is 6 frames, so after 5 the tween has neither started nor read the value, and
        // the 5 written next becomes its start.
        world.Frames(5);
        value = 5f; // someone else moves the value during the delay
        Assert.Empty(world.Events);

        // Frame 6 uses up the delay exactly: the tween starts with no time played, so the value is
        // still 5. Three frames later it is halfway through 0.1 s, at 5 + (10 - 5) * 0.5 = 7.5.
        world.Frames(1);
        Assert.Equal("fade:start", world.EventLine);
        Assert.Equal(5f, value, 4);
        world.Frames(3);
        Assert.Equal(7.5f, value, 4);
    }

    [Fact]
    public void AFinishedTweenRunsItsLastUpdateThenCompleteThenKillOnceAndLeaves()
    {
        float value = 0f;
        Tween tween = world.InFrame(() => world.Watch(world.Tweens.TweenFloat(() => value, v => value = v, 1f, 0.1f), "move")
            .OnUpdate(() => world.Events.Add("update " + value.ToString("0.##", CultureInfo.InvariantCulture))));

        // The tween needs 6 frames and the other 4 would expose a late update or a repeated
        // callback. The record shows out-quad at sixths, the first being 1 - (5/6)² = 0.31, and
        // the start callback ahead of the first update.
        world.Frames(10);
        Assert.Equal(
            "move:start update 0.31 update 0.56 update 0.75 update 0.89 update 0.97 update 1 move:complete move:kill",
            world.EventLine);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, world.Tweens.RunningCount);
    }

    [Theory]
    [InlineData(false, 1, "kill", 0f)] // still in its delay: never starts
    [InlineData(true, 1, "start complete kill", 1f)] // starts (reads its start) and jumps to the end
    [InlineData(false, 6, "start kill", 0.5f)] // stays where it was
    [InlineData(true, 6, "start complete kill", 1f)]
    public void KillingRunsTheRightCallbacksInOrder(bool complete, int framesBeforeKill, string expectedEvents, float expectedValue)
    {
        float value = 0f;
        Tween tween = world.InFrame(() => world.Tweens.TweenFloat(() => value, v => value = v, 1f, 0.1f)
            .SetEase(Ease.Linear).SetDelay(0.05f)
            .OnStart(world.Note("start")).OnComplete(world.Note("complete")).OnKill(world.Note("kill")));
        // The delay takes 3 frames. One frame therefore stops inside it, while six leave 3 of the
        // tween's own 6 frames played, which is 0.5 with linear easing.
        world.Frames(framesBeforeKill);

        tween.Kill(complete);
        tween.Kill(complete); // a second kill of an ended tween does nothing
        // Plays on past the tween's natural end, so a killed tween that still moved its value or
        // recorded an event would be caught.
        world.Frames(10);

        Assert.Equal(expectedEvents, world.EventLine);
        Assert.Equal(expectedValue, value, 5);
        Assert.False(tween.IsActive);
        // Only a kill that asks for completion leaves the tween marked complete; a plain kill ends
        // it as inactive and incomplete.
        Assert.Equal(complete, tween.IsComplete);
    }

    [Fact]
    public void ATweenOfNoLengthCompletesOnItsFirstUpdate()
    {
        float value = 0f;
        world.InFrame(() => world.Watch(world.Tweens.TweenFloat(() => value, v => value = v, 1f, 0f), "snap"));
        // Even with no length, nothing is written in the frame that begins the tween; the jump to
        // the end comes with the next one.
        Assert.Equal(0f, value);

        world.Frames(1);
        Assert.Equal(1f, value);
        Assert.Equal("snap:start snap:complete snap:kill", world.EventLine);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.05f, 3)] // due exactly on frame 3: fires on it, not a frame late
    [InlineData(0.0501f, 4)]
    [InlineData(0.1f, 6)]
    [InlineData(1f, 60)]
    public void ADelayedCallFiresOnTheFrameItsTimeIsReached(float delay, int framesAfterItWasBegun)
    {
        // Stays at -1 if the call never fires, which makes the difference below negative and fails
        // the check.
        int firedOnFrame = -1;
        world.InFrame(() => world.Tweens.DelayedCall(delay, () => firedOnFrame = world.FrameCount));
        // Read after InFrame returns, so it is the number of the frame in which the call was
        // begun. A zero delay thus still gives 1, and 0.0501 s, just past three frames, gives 4.
        int begunOnFrame = world.FrameCount;

        world.Frames(70);
        Assert.Equal(framesAfterItWasBegun, firedOnFrame - begunOnFrame);
    }

    [Theory]
    [InlineData(2, LoopType.Restart, 1f / 3f, 12, 1f)]
    [InlineData(2, LoopType.Yoyo, 2f / 3f, 12, 0f)]
    [InlineData(3, LoopType.Yoyo, 2f / 3f, 18, 1f)]
    [InlineData(-1, LoopType.Yoyo, 2f / 3f, -1, 0f)] // forever: never completes
    public void LoopsPlayAsAsked(int loops, LoopType loopType, float valueAtFrame8, int completesOnFrame, float endValue)
    {
        // 0 to 1 over 6 frames, linear; frame 8 is a third of the way into the second loop.
        float value = 0f;
        Tween tween = world.InFrame(() => world.Tweens.TweenFloat(() => value, v => value = v, 1f, 0.1f)
            .SetEase(Ease.Linear).SetLoops(loops, loopType));

        world.Frames(8);
        // Two frames into the second loop is t = 1/3: Restart plays forwards again and gives 1/3,
        // while Yoyo plays backwards and gives 1 - 1/3 = 2/3.
        Assert.Equal(valueAtFrame8, value, 4);

        if (completesOnFrame < 0)
        {
            // A hundred more loops of 6 frames, after which the endless tween must still be
            // active.
            world.Frames(600);
            Assert.True(tween.IsActive);
            return;
        }
        // Eight frames are already played, so this stops one short of the end: for 12 it plays 3
        // more and reaches frame 11. The single frame that follows must be the one that completes.
        world.Frames(completesOnFrame - 9);
        Assert.False(tween.IsComplete);
        world.Frames(1);
        Assert.True(tween.IsComplete);
        Assert.Equal(endValue, value);
    }

    [Fact]
    public void ACountUpWritesEachNewWholeNumberOnce()
    {
        int shown = 0;
        var written = new List<int>();
        world.InFrame(() => world.Tweens.TweenInt(() => shown, v => { shown = v; written.Add(v); }, 50, 0.35f)
            .SetEase(Ease.OutCubic));

        world.Frames(30);
        Assert.Equal(50, written[^1]);
        // Out-cubic slows until a frame moves the value by less than one, so neighbouring frames
        // give the same whole number. Strictly rising entries show that such repeats are not
        // written.
        for (int i = 1; i < written.Count; i++) Assert.True(written[i] > written[i - 1], $"{written[i - 1]} then {written[i]}");
    }

    [Fact]
    public void AStaleHandleNeverStopsAnotherTween()
    {
        Node node = world.CreateNode("Card");
        Tween first = world.InFrame(() => node.TweenLocalPosition(Vector3.UnitX, 0.05f));
        // Uses up the 3 frames of the first tween, so its handle is stale before the second begins
        // on the same node and property.
        world.Frames(3);
        Assert.False(first.IsActive);

        Tween second = world.InFrame(() => node.TweenLocalPosition(Vector3.UnitY, 0.1f));
        first.Kill();
        first.Complete();
        // Two frames here and four below make the 6 frames of the second tween, so it must finish
        // on time despite the calls on the old handle.
        world.Frames(2);

        Assert.True(second.IsActive);
        Assert.True(world.Tweens.IsTweening(node));
        world.Frames(4);
        Assert.Equal(Vector3.UnitY, node.LocalPosition);
    }
}
