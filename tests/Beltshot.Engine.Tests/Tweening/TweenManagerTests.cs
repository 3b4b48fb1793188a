/*
 * Checks the manager's list of running tweens: killing and looking up by target, timers, scaled
 * and unscaled time, and what happens when callbacks, setters or destroyed nodes disturb a frame.
 * The tests start several tweens at once, step the world and compare the event line, the running
 * count and the number of log entries. Two of them take their cases from records that hold a name,
 * a delegate setting up the disturbance and the events expected afterwards. Tweens are updated in
 * the order they were begun, and the expected event lines depend on that order.
 */
using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Engine.Tests.Tweening;

public class TweenManagerTests
{
    private readonly TweenWorld world = new();

    /// <summary>
    /// Three of the five running tweens have the shooter as target: two through its own methods and
    /// the float through the target argument. After 3 of 30 frames the default ease has reached 1 -
    /// 0.9² = 0.19, where a plain kill leaves the values; a completing kill takes them to their
    /// ends.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillByTargetStopsEveryTweenOfThatTargetAndNoOther(bool complete)
    {
        Node shooter = world.CreateNode("Shooter");
        Node other = world.CreateNode("Other");
        float alpha = 0f;
        var end = new Vector3(4f, 0f, 0f);
        world.InFrame(() =>
        {
            shooter.TweenLocalPosition(end, 0.5f);
            shooter.TweenLocalScale(Vector3.One * 2f, 0.5f);
            world.Tweens.TweenFloat(() => alpha, v => alpha = v, 1f, 0.5f, target: shooter);
            other.TweenLocalPosition(end, 0.5f);
            return world.Tweens.DelayedCall(0.5f, world.Note("timer"));
        });
        world.Frames(3);
        Assert.Equal(5, world.Tweens.RunningCount);

        Assert.Equal(3, world.Tweens.Kill(shooter, complete));
        Assert.False(world.Tweens.IsTweening(shooter));
        Assert.Equal(complete ? end : new Vector3(4f * 0.19f, 0f, 0f), shooter.LocalPosition, new Vector3Comparer(1e-4f));
        Assert.Equal(complete ? 1f : 0.19f, alpha, 4);

        Vector3 otherBefore = other.LocalPosition;
        world.Frames(1);
        Assert.NotEqual(otherBefore, other.LocalPosition);
        Assert.True(world.Tweens.IsTweening(other));
        // The other node's tween and the timer, which has no part in the shooter.
        Assert.Equal(2, world.Tweens.RunningCount);
        Assert.Equal(1, other.KillTweens());
        Assert.Equal(0, world.Tweens.Kill(shooter));
    }

    /// <summary>
    /// Lookups and kills do not wait for the next tween update: the count is one right after the
    /// call. The 20 frames that follow show that a tween killed in the frame it began does not move
    /// the card.
    /// </summary>
    [Fact]
    public void TweensBegunThisFrameAreAlreadyRunningForKillAndLookups()
    {
        Node card = world.CreateNode("Card");
        int killed = world.InFrame(() =>
        {
            card.TweenPosition(Vector3.One, 0.2f);
            Assert.True(world.Tweens.IsTweening(card));
            Assert.Equal(1, world.Tweens.RunningCount);
            return world.Tweens.Kill(card);
        });

        Assert.Equal(1, killed);
        world.Frames(20);
        Assert.Equal(Vector3.Zero, card.LocalPosition);
        Assert.Equal(0, world.Tweens.RunningCount);
    }

    /// <summary>
    /// The timer is started outside InFrame, so no frame is under way. In a new world 0.05 seconds
    /// are 3 frames, which makes 3 the frame of the call; five frames are run to show that it fires
    /// once.
    /// </summary>
    [Fact]
    public void ATimerBegunBetweenFramesCountsFromTheNextFrameLikeTheSchedulersCalls()
    {
        // A world of its own, hiding the field of the same name, so the frame count starts from
        // the beginning.
        var world = new TweenWorld();
        var fired = new List<int>();
        world.Tweens.DelayedCall(0.05f, () => fired.Add(world.FrameCount));
        world.Frames(5);
        Assert.Equal([3], fired);
    }

    [Fact]
    public void UnscaledTweensAndTimersPlayWhilePausedAndScaledOnesStandStill()
    {
        float scaled = 0f, unscaled = 0f;
        Node popup = world.CreateNode("Popup");
        popup.LocalScale = Vector3.Zero;
        world.InFrame(() =>
        {
            world.Tweens.TweenFloat(() => scaled, v => scaled = v, 1f, 0.25f);
            world.Tweens.TweenFloat(() => unscaled, v => unscaled = v, 1f, 0.25f).SetUnscaled();
            world.Tweens.DelayedCall(0.1f, world.Note("game timer"));
            world.Tweens.DelayedCall(0.1f, world.Note("real timer"), unscaled: true);
            return world.Tweens.Sequence().SetUnscaled()
                .Append(popup.TweenLocalScale(Vector3.One * 1.2f, 0.1f))
                .Append(popup.TweenLocalScale(Vector3.One, 0.1f))
                .OnComplete(world.Note("popup shown"));
        });
        // Set after the tweens were begun, and before any time has counted for them.
        world.Scene.Time.TimeScale = 0f;

        world.Frames(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.Equal(Vector3.One, popup.LocalScale);
        Assert.Equal("real timer popup shown", world.EventLine);

        // The scaled tween needs 15 frames and gets exactly 15 now, so it can finish only if none
        // of the paused frames were lost or counted. The steps of the popup sequence were not made
        // unscaled themselves; they follow the sequence.
        world.Scene.Time.TimeScale = 1f;
        world.Frames(15);
        Assert.Equal(1f, scaled);
        Assert.Equal("real timer popup shown game timer", world.EventLine);
    }

    /// <summary>
    /// Three linear 0-to-1 tweens begun in this order: "first" ends after 3 frames, "self" and "last" after 6.
    /// Each case does something re-entrant from a callback; the frame must go on safely around it.
    /// </summary>
    public sealed record ReentryCase(string Name, Action<TweenWorld, Tween, Tween, Tween> Install, string ExpectedEvents)
    {
        /// <summary>
        /// xunit shows an argument by its ToString, so the test list gives the case's name and not
        /// the delegate.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The test calls Watch first and Install second, and a callback set here replaces the one
    /// Watch set. So the cases that set OnComplete on "self" note "self:complete" themselves, and
    /// those that set it on "first" have no "first:complete" in their line. When one callback ends
    /// another tween, the other's events come first, before the kill of the tween whose callback it
    /// is. "last" has no target, so killing by target leaves it running.
    /// </summary>
    public static TheoryData<ReentryCase> ReentryCases() => new()
    {
        new("kill itself in its OnUpdate",
            (_, _, self, _) => self.OnUpdate(() => { if (self.Elapsed >= 0.05) self.Kill(); }),
            "first:complete first:kill self:kill last:complete last:kill"),
        new("complete itself in its OnUpdate",
            (_, _, self, _) => self.OnUpdate(() => { if (self.Elapsed >= 0.05) self.Complete(); }),
            "first:complete first:kill self:complete self:kill last:complete last:kill"),
        new("kill itself in its OnComplete",
            (w, _, self, _) => self.OnComplete(() => { w.Events.Add("self:complete"); self.Kill(); }),
            "first:complete first:kill self:complete self:kill last:complete last:kill"),
        new("complete itself in its OnComplete",
            (w, _, self, _) => self.OnComplete(() => { w.Events.Add("self:complete"); self.Complete(); }),
            "first:complete first:kill self:complete self:kill last:complete last:kill"),
        new("kill the tweens before and after it in its OnUpdate",
            (_, first, self, last) => self.OnUpdate(() => { if (self.Elapsed >= 0.02) { first.Kill(); last.Kill(); } }),
            "first:kill last:kill self:complete self:kill"),
        new("complete another in an OnComplete",
            (_, first, self, _) => first.OnComplete(self.Complete),
            "self:complete self:kill first:kill last:complete last:kill"),
        new("kill everything by target in an OnComplete",
            (w, first, _, _) => first.OnComplete(() => w.Tweens.Kill(w.Scene.Root, complete: true)),
            "first:kill self:complete self:kill last:complete last:kill"),
        new("kill all in an OnUpdate",
            (w, first, _, _) => first.OnUpdate(() => w.Tweens.KillAll()),
            "first:kill self:kill last:kill"),
        new("begin a tween in an OnComplete: it counts from the next frame",
            (w, first, _, _) => first.OnComplete(() =>
            {
                // Taken inside the tween update. A delay of one frame must then fire one frame
                // later, not in the update that is still going through the list.
                int begunOnFrame = w.FrameCount;
                w.Tweens.DelayedCall(1f / 60f, () => w.Events.Add($"late:call-after-{w.FrameCount - begunOnFrame}-frame"));
            }),
            "first:kill late:call-after-1-frame self:complete self:kill last:complete last:kill"),
    };

    [Theory]
    [MemberData(nameof(ReentryCases))]
    public void CallbacksMayKillOrCompleteTweensSafely(ReentryCase reentry)
    {
        float a = 0f, b = 0f, c = 0f;
        (Tween first, Tween self, Tween last) = world.InFrame(() => (
            world.Tweens.TweenFloat(() => a, v => a = v, 1f, 0.05f, target: world.Scene.Root).SetEase(Ease.Linear),
            world.Tweens.TweenFloat(() => b, v => b = v, 1f, 0.1f, target: world.Scene.Root).SetEase(Ease.Linear),
            world.Tweens.TweenFloat(() => c, v => c = v, 1f, 0.1f).SetEase(Ease.Linear)));
        world.Watch(first, "first");
        world.Watch(self, "self");
        world.Watch(last, "last");
        // Has to come after the Watch calls, or they would overwrite the callbacks of the case.
        reentry.Install(world, first, self, last);

        world.Frames(10);
        // Start events are left out, as the cases differ only in how the tweens end.
        Assert.Equal(reentry.ExpectedEvents, string.Join(" ", world.Events.Where(e => !e.EndsWith(":start"))));
        Assert.Equal(0, world.Tweens.RunningCount);
        // An exception from a callback is caught and logged as an error, so the event line alone
        // could hide one; the count shows it.
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
    }

    public sealed record DestroyCase(string Name, Func<TweenWorld, Node, Tween> Begin, string ExpectedEvents)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// When the destroyed node is the target of a top-level tween or sequence, the whole is dropped
    /// without even a kill event. In the last case the sequence has no target of its own: just its
    /// step is dropped, and the callback placed after 12 frames still comes, followed by the
    /// sequence's normal end.
    /// </summary>
    public static TheoryData<DestroyCase> DestroyCases() => new()
    {
        new("a tween of the node", (w, n) => Throwing(w, n, n.TweenLocalPosition(Vector3.One, 0.2f)), ""),
        new("a sequence with the node as its target", (w, n) =>
            Throwing(w, n, w.Tweens.Sequence().SetTarget(n)
                .Append(Throwing(w, n, n.TweenLocalScale(Vector3.One * 2f, 0.1f)))
                .Append(n.TweenLocalScale(Vector3.One, 0.1f))), ""),
        new("a step of a sequence without a target: the sequence goes on", (w, n) =>
            w.Watch(w.Tweens.Sequence()
                .Append(Throwing(w, n, n.TweenLocalScale(Vector3.One * 2f, 0.2f)))
                .AppendCallback(w.Note("seq:callback")), "seq"), "seq:callback seq:complete seq:kill"),
    };

    [Theory]
    [MemberData(nameof(DestroyCases))]
    public void ATweenOnANodeDestroyedMidFlightIsDroppedSilently(DestroyCase destroyCase)
    {
        Node cube = world.CreateNode("Cube");
        world.InFrame(() => destroyCase.Begin(world, cube));
        world.Frames(3);
        // Drops the start events, so the line holds only what happens after the node is gone.
        world.Events.Clear();

        cube.Destroy();
        world.Frames(20);

        Assert.True(cube.IsDestroyed);
        Assert.Equal(destroyCase.ExpectedEvents, world.EventLine);
        Assert.Equal(0, world.Tweens.RunningCount);
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
    }

    /// <summary>Callbacks that throw if they ever run once the node is gone.</summary>
    private static T Throwing<T>(TweenWorld w, Node node, T tween) where T : Tween
    {
        // The same check serves for update, completion and kill. It looks at the node when it
        // runs, so it lets the frames before the destruction pass.
        Action check = () =>
        {
            if (node.IsDestroyed) throw new InvalidOperationException("callback ran on a destroyed node");
        };
        return tween.OnUpdate(check).OnComplete(check).OnKill(check);
    }

    /// <summary>
    /// The healthy tween is begun after the failing one and so is updated after it in each frame;
    /// it gets to its end only if the exception does not stop the update. A throwing OnUpdate
    /// leaves its tween running for all of its 6 frames, which makes 6 errors, against one for the
    /// setter.
    /// </summary>
    [Theory]
    [InlineData("callback")]
    [InlineData("setter")]
    public void AFailingTweenIsLoggedAndTheFrameGoesOn(string whatThrows)
    {
        float broken = 0f, fine = 0f;
        world.InFrame(() =>
        {
            // The discard is there because a conditional expression cannot stand as a statement by
            // itself.
            _ = whatThrows == "setter"
                ? world.Tweens.TweenFloat(() => broken, _ => throw new InvalidOperationException("no label"), 1f, 0.1f)
                : world.Tweens.TweenFloat(() => broken, v => broken = v, 1f, 0.1f)
                    .OnUpdate(() => throw new InvalidOperationException("no label"));
            return world.Watch(world.Tweens.TweenFloat(() => fine, v => fine = v, 1f, 0.1f), "fine");
        });

        world.Frames(10);
        Assert.Equal(1f, fine);
        Assert.Equal("fine:start fine:complete fine:kill", world.EventLine);
        Assert.Equal(0, world.Tweens.RunningCount);
        // A throwing setter ends its tween at once; a throwing callback is reported each time it throws.
        Assert.Equal(whatThrows == "setter" ? 1 : 6, world.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Lets Assert.Equal accept positions that differ by rounding.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance count as equal and equal values must share a hash code,
        /// so the code is the same for every vector.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
