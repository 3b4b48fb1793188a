/*
 * Checks how a sequence lays out its pieces in time and how it plays, loops, completes and kills
 * them. The tests place tweens, intervals, callbacks and inner sequences, step the world by
 * frames, and compare values and event order with the timeline. A step reads its start value when
 * it begins, so it goes on from where the step before it ended. Once in a sequence, a tween
 * belongs to it: it runs, completes and is killed with it, and the manager no longer counts it
 * separately.
 */
using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Engine.Tests.Tweening;

public class SequenceTests
{
    private readonly TweenWorld world = new();

    /// <summary>
    /// The whole lasts 12 frames, so it is still active after 11 and gone after one more. All the
    /// completions come before the first kill, and the children are killed before the sequence.
    /// </summary>
    [Fact]
    public void ATwoStepPopAddsUpAndPassesThroughTheJoint()
    {
        Node cube = world.CreateNode("Cube");
        Sequence pop = world.InFrame(() => world.Watch(world.Tweens.Sequence().SetTarget(cube)
            .Append(world.Watch(cube.TweenLocalScale(Vector3.One * 1.5f, 0.1f).SetEase(Ease.OutQuad), "grow"))
            .Append(world.Watch(cube.TweenLocalScale(Vector3.One * 0.5f, 0.1f).SetEase(Ease.InQuad), "shrink")), "pop"));
        Assert.Equal(0.2, pop.Duration, 6);

        world.Frames(6);
        Assert.Equal(1.5f, cube.LocalScale.X, 4); // the joint: the shrink has just read its start from the grow's end
        Assert.Equal("pop:start grow:start grow:complete shrink:start", world.EventLine);

        world.Frames(5);
        Assert.True(pop.IsActive);
        world.Frames(1);
        Assert.Equal(Vector3.One * 0.5f, cube.LocalScale);
        Assert.Equal(
            "pop:start grow:start grow:complete shrink:start shrink:complete pop:complete grow:kill shrink:kill pop:kill",
            world.EventLine);
        Assert.Equal(0, world.Tweens.RunningCount);
    }

    [Fact]
    public void EveryPieceOfTheTimelinePlaysWhereItWasPlaced()
    {
        // 0.00 a (0.1) and b (0.2, joined); 0.05 callback e; 0.10 d (0.3, inserted) and the inner sequence
        // (two steps of 0.05, joined to d); 0.20 interval of 0.05; 0.25 callback c; the end at 0.40.
        float a = 0, b = 0, d = 0, inner1 = 0, inner2 = 0;
        var started = new Dictionary<string, int>();
        var completed = new Dictionary<string, int>();
        int begunOnFrame = 0;
        // Makes a piece that goes from 0 to 1 and notes the frames of its start and its
        // completion, counted from the frame in which the timeline was made.
        Tween Step(string name, Func<float> get, Action<float> set, float duration) =>
            world.Tweens.TweenFloat(get, set, 1f, duration)
                .OnStart(() => started[name] = world.FrameCount - begunOnFrame)
                .OnComplete(() => completed[name] = world.FrameCount - begunOnFrame);

        Sequence timeline = world.InFrame(() =>
        {
            begunOnFrame = world.FrameCount;
            Sequence inner = world.Tweens.Sequence()
                .Append(Step("inner1", () => inner1, v => inner1 = v, 0.05f))
                .Append(Step("inner2", () => inner2, v => inner2 = v, 0.05f));
            // Append places a piece at the end reached so far, while Join places it at the start
            // of the piece added last. After the Insert at 0.1 that piece is d, so the inner
            // sequence starts at 0.1 as well. It ends at 0.2, and d, ending at 0.4, sets the
            // length of the whole.
            return world.Tweens.Sequence()
                .Append(Step("a", () => a, v => a = v, 0.1f))
                .Join(Step("b", () => b, v => b = v, 0.2f))
                .AppendInterval(0.05f)
                .AppendCallback(() => completed["c"] = world.FrameCount - begunOnFrame)
                .Insert(0.1f, Step("d", () => d, v => d = v, 0.3f))
                .Join(inner)
                .InsertCallback(0.05f, () => completed["e"] = world.FrameCount - begunOnFrame)
                .OnComplete(() => completed["timeline"] = world.FrameCount - begunOnFrame);
        });
        Assert.Equal(0.4, timeline.Duration, 6);

        // Times turn into frames at 60 a second: the callback at 0.05 falls on frame 3, the one at
        // 0.25 on frame 15 and the end at 0.4 on frame 24. The six frames left over would show a
        // piece playing past its end.
        world.Frames(30);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 1, ["d"] = 6, ["inner1"] = 6, ["inner2"] = 9 }, started);
        Assert.Equal(new Dictionary<string, int>
        {
            ["e"] = 3, ["a"] = 6, ["inner1"] = 9, ["inner2"] = 12, ["b"] = 12, ["c"] = 15, ["d"] = 24, ["timeline"] = 24,
        }, completed);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 1f }, new[] { a, b, d, inner1, inner2 });
    }

    /// <summary>
    /// Of the 0.3 seconds, 0.1 finish the grow and 0.2 go to the shrink, which loses one unit of
    /// scale in a second: 1.5 - 0.2 = 1.3. Had the shrink read its start before the grow ended, the
    /// result would be different.
    /// </summary>
    [Fact]
    public void AFrameThatCrossesAWholeStepStillPlaysItInTimelineOrder()
    {
        // One long frame (a stall) jumps past the grow: it still ends at 1.5 before the shrink reads its start.
        Node cube = world.CreateNode("Cube");
        world.InFrame(() => world.Tweens.Sequence()
            .Append(cube.TweenLocalScale(Vector3.One * 1.5f, 0.1f))
            .Append(cube.TweenLocalScale(Vector3.One * 0.5f, 1f).SetEase(Ease.Linear)));

        world.Scene.Tick(0.3f);
        Assert.Equal(1.5f - 0.2f, cube.LocalScale.X, 4);
    }

    /// <summary>
    /// A plain kill leaves the values as they stand, skips the callback and notes only kills, even
    /// for pieces that had not started. A completing kill first plays the rest in timeline order,
    /// callback and inner sequence included, and then kills in the same order, children before
    /// their sequence.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KillingASequenceKillsItsChildrenAndCompletingItCompletesThemInOrder(bool complete)
    {
        float first = 0f, nested = 0f, last = 0f;
        Sequence sequence = world.InFrame(() => world.Watch(world.Tweens.Sequence()
            .Append(world.Watch(world.Tweens.TweenFloat(() => first, v => first = v, 1f, 0.1f), "first"))
            .Append(world.Watch(world.Tweens.Sequence()
                .Append(world.Watch(world.Tweens.TweenFloat(() => nested, v => nested = v, 1f, 0.1f), "nested")), "inner"))
            .AppendCallback(world.Note("callback"))
            .Append(world.Watch(world.Tweens.TweenFloat(() => last, v => last = v, 1f, 0.1f), "last")), "seq"));
        world.Frames(3);
        world.Events.Clear();

        sequence.Kill(complete);
        world.Frames(30);

        Assert.Equal(complete
                ? "first:complete inner:start nested:start nested:complete inner:complete callback last:start last:complete "
                    + "seq:complete first:kill nested:kill inner:kill last:kill seq:kill"
                : "first:kill nested:kill inner:kill last:kill seq:kill",
            world.EventLine);
        // Half of the first step has run, and its default ease gives 1 - (1 - 0.5)² = 0.75. The
        // two later steps had not begun, so they are still at 0.
        Assert.Equal(complete ? new[] { 1f, 1f, 1f } : new[] { 0.75f, 0f, 0f }, new[] { first, nested, last });
        Assert.Equal(0, world.Tweens.RunningCount);
    }

    [Theory]
    [InlineData(false, "a:complete a:kill b:kill seq:kill")] // b never starts
    [InlineData(true, "a:complete b:start b:complete seq:complete a:kill b:kill seq:kill")]
    public void ACallbackThatKillsItsOwnSequenceStopsItAtOnce(bool complete, string expectedEvents)
    {
        float a = 0f, b = 0f;
        // Declared before the sequence is built because the callback captures it. The callback
        // runs in a later frame, when the variable has been assigned.
        Sequence sequence = null!;
        world.InFrame(() => sequence = world.Watch(world.Tweens.Sequence()
            .Append(world.Watch(world.Tweens.TweenFloat(() => a, v => a = v, 1f, 0.05f), "a"))
            .AppendCallback(() => sequence.Kill(complete))
            .Append(world.Watch(world.Tweens.TweenFloat(() => b, v => b = v, 1f, 0.05f), "b")), "seq"));
        world.Events.Clear();

        world.Frames(10);
        // The start events of the sequence and its first step are the same in both cases and are
        // left out; a start of b stays in, as it tells the cases apart.
        Assert.Equal(expectedEvents, string.Join(" ", world.Events.Where(e => e is not ("seq:start" or "a:start"))));
        Assert.Equal(complete ? 1f : 0f, b);
    }

    /// <summary>
    /// With Restart the first step begins at 0 again, giving 4/6; reading its start anew at 0.5
    /// would give 5/6. With Yoyo the sequence has gone back 4 frames into the second step, which
    /// leaves 2 of its 6 frames: 1 - 0.5 * 2/6 = 5/6. Two loops take 24 frames, so the sequence is
    /// still active after 23.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2f / 3f, 0.5f, 2)] // four frames into the first step again
    [InlineData(LoopType.Yoyo, 5f / 6f, 0f, 1)] // four frames back from the end: in the second step, drawn without callbacks
    public void ASequencePlaysItsLoops(LoopType loopType, float valueAtFrame16, float endValue, int stepCompletions)
    {
        // Two linear steps of 6 frames each: 0 to 1, then 1 to 0.5. A loop is 12 frames.
        float value = 0f;
        int completions = 0;
        Sequence sequence = world.InFrame(() => world.Tweens.Sequence()
            .Append(world.Tweens.TweenFloat(() => value, v => value = v, 1f, 0.1f).SetEase(Ease.Linear)
                .OnComplete(() => completions++))
            .Append(world.Tweens.TweenFloat(() => value, v => value = v, 0.5f, 0.1f).SetEase(Ease.Linear))
            .SetLoops(2, loopType));

        world.Frames(16);
        Assert.Equal(valueAtFrame16, value, 4);
        world.Frames(7);
        Assert.True(sequence.IsActive);
        world.Frames(1);
        Assert.True(sequence.IsComplete);
        Assert.Equal(endValue, value);
        Assert.Equal(stepCompletions, completions);
    }

    /// <summary>
    /// Appending takes the tween off the top level, so only the sequence is counted and a search by
    /// target does not find the card. The tween still plays: after 12 frames the card has arrived.
    /// </summary>
    [Fact]
    public void ATweenInASequenceBelongsToItAndNotToTheTopLevel()
    {
        Node card = world.CreateNode("Card");
        Tween fly = null!;
        Sequence sequence = world.InFrame(() =>
        {
            fly = card.TweenPosition(Vector3.One, 0.2f);
            return world.Tweens.Sequence().Append(fly);
        });

        Assert.Equal(1, world.Tweens.RunningCount);
        Assert.False(world.Tweens.IsTweening(card));
        Assert.Equal(0, card.KillTweens()); // the sequence owns it; stop the sequence instead
        world.Frames(12);
        Assert.Equal(Vector3.One, card.Position);
        Assert.True(sequence.IsComplete);
    }

    /// <summary>
    /// The refused tween adds no length to the sequence, logs one warning and goes on by itself to
    /// its own end.
    /// </summary>
    [Fact]
    public void ATweenThatHasBegunPlayingIsNotTakenIntoASequence()
    {
        float value = 0f;
        Tween running = world.InFrame(() => world.Tweens.TweenFloat(() => value, v => value = v, 1f, 0.5f));
        world.Frames(1);

        Sequence sequence = world.InFrame(() => world.Tweens.Sequence().Append(running));
        Assert.Equal(0.0, sequence.Duration);
        Assert.Equal(1, world.Log.Count(LogLevel.Warning));
        world.Frames(30);
        Assert.True(running.IsComplete);
    }
}
