/*
 * Checks Restart, Shelve and IsSettled: when an ended, running or waiting tween may play again,
 * and which calls are refused with a warning. Most of the tests use a pop, a sequence of two steps
 * of 6 frames each, and compare its scales frame by frame and its start, complete and kill events
 * in order. A restart counts from the next frame, even when it is asked for inside the tween
 * update. Shelving takes a tween that has not begun off the running list until it is restarted.
 */
using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Engine.Tests.Tweening;

public class RestartTests
{
    private readonly TweenWorld world = new();

    /// <summary>
    /// Grows the cube to 1.5 and then shrinks it to 0.5, in 12 frames altogether. Watch hands back
    /// the tween it is given and notes its events under the name, which lets it wrap the steps and
    /// the whole alike.
    /// </summary>
    private Sequence Pop(Node cube) => world.Watch(world.Tweens.Sequence().SetTarget(cube)
        .Append(world.Watch(cube.TweenLocalScale(Vector3.One * 1.5f, 0.1f).SetEase(Ease.OutQuad), "grow"))
        .Append(world.Watch(cube.TweenLocalScale(Vector3.One * 0.5f, 0.1f).SetEase(Ease.InQuad), "shrink")), "pop");

    /// <summary>
    /// Reads the scale after each frame, so two plays can be compared step by step and not just at
    /// their ends.
    /// </summary>
    private List<float> PlayOut(Node cube, int frames)
    {
        var scales = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            world.Frames(1);
            scales.Add(cube.LocalScale.X);
        }
        return scales;
    }

    [Fact]
    public void ASequenceRestartedFromItsOwnKillPlaysAgainExactlyAsTheFirstTime()
    {
        Node cube = world.CreateNode("Cube");
        Sequence pop = world.InFrame(() => Pop(cube));
        // Also the guard against endless restarts: it is empty for the first kill and filled after
        // it, so the second kill returns early and the sequence stays ended.
        string firstEvents = "";
        // Restarted the moment it ends, inside the frame's tween update: it must wait for the next frame.
        pop.OnKill(() =>
        {
            if (firstEvents.Length > 0) return;
            firstEvents = world.EventLine;
            world.Events.Clear();
            cube.LocalScale = Vector3.One;
            pop.Restart();
        });
        List<float> first = PlayOut(cube, 12);
        // The 12th frame ended the first play and restarted it. The scale of exactly one shows
        // that the new play has not moved yet.
        Assert.True(pop.IsActive);
        Assert.Equal(Vector3.One, cube.LocalScale);

        List<float> second = PlayOut(cube, 12);
        // The first play's last frame shows the scale its kill put back.
        Assert.Equal(first[..^1], second[..^1]);
        Assert.Equal(0.5f, second[^1]);
        Assert.Equal("pop:start grow:start grow:complete shrink:start shrink:complete pop:complete grow:kill shrink:kill", firstEvents);
        Assert.Equal(firstEvents, world.EventLine);
        Assert.False(pop.IsActive);
        Assert.Equal(0, world.Tweens.RunningCount);
    }

    /// <summary>
    /// The move covers one unit a frame and is restarted at x = 3. The new play has 3 units left
    /// and 6 whole frames for them, so its first frame adds 0.5 and reaches 3.5. Starting from the
    /// old start would give 1 there.
    /// </summary>
    [Fact]
    public void RestartingARunningTweenKillsItAndStartsAfreshFromWhereItStoodOnTheNextFrame()
    {
        Node node = world.CreateNode("Mover");
        Tween move = world.InFrame(() => world.Watch(node.TweenLocalPosition(new Vector3(6f, 0f, 0f), 0.1f).SetEase(Ease.Linear), "move"));
        world.Frames(3);
        float reached = node.LocalPosition.X;
        Assert.Equal(3f, reached, 3);

        world.InFrame(() =>
        {
            move.Restart();
            return move;
        });
        // Killed at once, and not moved in the frame of the restart.
        Assert.Equal("move:start move:kill", world.EventLine);
        Assert.Equal(reached, node.LocalPosition.X);
        // The killed play and the new one are the same tween, so it counts once.
        Assert.Equal(1, world.Tweens.RunningCount);

        world.Frames(1);
        Assert.Equal(reached + (6f - reached) / 6f, node.LocalPosition.X, 3);
        world.Frames(5);
        Assert.Equal(6f, node.LocalPosition.X);
        Assert.Equal("move:start move:kill move:start move:complete move:kill", world.EventLine);
    }

    /// <summary>
    /// The names both label the cases and choose the branch in the test, so a name changed here has
    /// to be changed there too.
    /// </summary>
    public static TheoryData<string> Refusals() => ["a child of a sequence", "from its own OnComplete"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ATweenThatCannotBeRestartedIsLeftAsItIsWithAWarning(string which)
    {
        Node cube = world.CreateNode("Cube");
        Sequence pop = world.InFrame(() => Pop(cube));
        if (which == "a child of a sequence") pop.Children[0].Restart();
        else pop.OnComplete(pop.Restart);
        // One frame more than the pop needs. Had the restart in OnComplete been accepted, the
        // sequence would still be active now.
        world.Frames(13);

        Assert.False(pop.IsActive);
        Assert.Equal(Vector3.One * 0.5f, cube.LocalScale);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Tween.Restart"));
    }

    /// <summary>
    /// A second world plays an ordinary pop as the model, and the shelved one must match it exactly
    /// in scales and events. It is written out here because Pop works on the world field only.
    /// </summary>
    [Fact]
    public void AShelvedSequenceWaitsUnlistedAndSilentThenPlaysWhenRestartedExactlyAsOneJustMade()
    {
        var fresh = new TweenWorld();
        Node freshCube = fresh.CreateNode("Cube");
        fresh.InFrame(() => fresh.Watch(fresh.Tweens.Sequence().SetTarget(freshCube)
            .Append(fresh.Watch(freshCube.TweenLocalScale(Vector3.One * 1.5f, 0.1f).SetEase(Ease.OutQuad), "grow"))
            .Append(fresh.Watch(freshCube.TweenLocalScale(Vector3.One * 0.5f, 0.1f).SetEase(Ease.InQuad), "shrink")), "pop"));
        var freshScales = new List<float>();
        for (int i = 0; i < 13; i++)
        {
            fresh.Frames(1);
            freshScales.Add(freshCube.LocalScale.X);
        }

        Node cube = world.CreateNode("Cube");
        // Made and shelved between frames, so no tween update comes between the two calls.
        Sequence pop = Pop(cube);
        pop.Shelve();
        Assert.False(pop.IsActive);
        Assert.True(pop.IsSettled);
        Assert.Equal(0, world.Tweens.RunningCount);
        world.Frames(5);
        Assert.Equal(Vector3.One, cube.LocalScale);
        Assert.Empty(world.Events);

        world.InFrame(() =>
        {
            pop.Restart();
            return pop;
        });
        // The 13th frame lies after the end, so the comparison also shows that the scale stays
        // where the play left it.
        Assert.Equal(freshScales, PlayOut(cube, 13));
        Assert.Equal(fresh.EventLine, world.EventLine);
        Assert.Equal("pop:start grow:start grow:complete shrink:start shrink:complete pop:complete grow:kill shrink:kill pop:kill", world.EventLine);
    }

    /// <summary>
    /// Kill ends a tween at once, but settling needs the tween update to take it off the list.
    /// InFrame runs that update after the callback, so IsSettled changes between the check inside
    /// and the one after it.
    /// </summary>
    [Fact]
    public void ATweenKilledInAFrameIsSettledOnlyOnceTheTweenUpdateHasLetItGo()
    {
        Node node = world.CreateNode("Mover");
        Tween move = world.InFrame(() => node.TweenLocalPosition(new Vector3(6f, 0f, 0f), 1f));
        world.Frames(2);
        world.InFrame(() =>
        {
            move.Kill();
            // Ended, but still in the running list until this frame's tween update.
            Assert.False(move.IsSettled);
            return move;
        });
        Assert.True(move.IsSettled);
    }

    /// <summary>
    /// The OnUpdate notes reveal the order of the running list. "early" is restarted while still
    /// listed and keeps its place at the front; "shelved" was not listed, so it joins behind
    /// "later".
    /// </summary>
    [Fact]
    public void ARestartedShelvedTweenRunsAfterTheTweensAlreadyRunningWhereOneRestartedBeforeItLeftKeepsItsPlace()
    {
        Node node = world.CreateNode("Mover");
        Tween Mover(string name) => node.TweenLocalPosition(Vector3.UnitX, 1f).OnUpdate(world.Note(name));
        Tween early = world.InFrame(() => Mover("early"));
        Tween shelved = Mover("shelved");
        shelved.Shelve();
        world.InFrame(() => Mover("later"));
        world.Frames(2);

        world.InFrame(() =>
        {
            early.Restart();
            shelved.Restart();
            return shelved;
        });
        // The tween update of the restart frame may leave notes of its own, so they are dropped
        // and one whole frame is looked at.
        world.Events.Clear();
        world.Frames(1);
        Assert.Equal("early later shelved", world.EventLine);
    }

    public static TheoryData<string> ShelveRefusals() => ["begun playing", "a child of a sequence", "ended"];

    [Theory]
    [MemberData(nameof(ShelveRefusals))]
    public void ATweenThatCannotBeShelvedIsLeftAsItIsWithAWarning(string which)
    {
        Node cube = world.CreateNode("Cube");
        Sequence pop = world.InFrame(() => Pop(cube));
        Tween tween = which == "a child of a sequence" ? pop.Children[0] : pop;
        if (which == "begun playing") world.Frames(3);
        if (which == "ended") world.Frames(13);
        // Taken after the pop has been brought to the state the case needs, since the refused call
        // has to keep exactly this state: active for two cases, ended for the third.
        bool wasActive = pop.IsActive;
        Vector3 scale = cube.LocalScale;

        tween.Shelve();

        Assert.Equal(wasActive, pop.IsActive);
        Assert.Equal(scale, cube.LocalScale);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Tween.Shelve"));
        // Enough for a whole play from any of the three states, so a pop that was refused shelving
        // must still reach its end, or stay there.
        world.Frames(13);
        Assert.Equal(Vector3.One * 0.5f, cube.LocalScale);
    }
}
