/*
 * Checks that one ReplayableTween can be played over and over, on different nodes, with its
 * callbacks running for each play. The tween reaches its node through the current field, so a test
 * sets that field before it calls Play and passes the same node as the target. A play takes 6
 * frames: 3 growing to 2 and 3 shrinking to 0.5. The callbacks add "complete" and "kill" to the
 * world's events, and the tests compare that line with the scales.
 */
using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Engine.Tests.Tweening;

public class ReplayableTweenTests
{
    private readonly TweenWorld world = new();
    /// <summary>
    /// The getters and setters made in MakePop read this field each time they run, so changing it
    /// sends the next play to another node. It must not be null while a play runs.
    /// </summary>
    private Node? current;

    // A grow-and-shrink on whichever node it is played on, made once; it records its ends.
    private ReplayableTween MakePop() => new(world.Tweens.Sequence()
            .Append(world.Tweens.TweenVector3(() => current!.LocalScale, s => current!.LocalScale = s, Vector3.One * 2f, 0.05f))
            .Append(world.Tweens.TweenVector3(() => current!.LocalScale, s => current!.LocalScale = s, Vector3.One * 0.5f, 0.05f)),
        world.Note("complete"), world.Note("kill"));

    /// <summary>
    /// The second play must use the same Tween object, and its new target must reach the children
    /// of the sequence as well, not just the sequence.
    /// </summary>
    [Fact]
    public void OnePopPlaysOnNodeAfterNodeWithItsOwnCallbacksAndTargets()
    {
        Node a = world.CreateNode("A"), b = world.CreateNode("B");
        ReplayableTween pop = world.InFrame(() =>
        {
            ReplayableTween made = MakePop();
            current = a;
            made.Play(a);
            return made;
        });
        world.Frames(10);
        Assert.Equal(Vector3.One * 0.5f, a.LocalScale);
        Assert.Equal("complete kill", world.EventLine);
        Tween first = pop.Tween;

        world.Events.Clear();
        world.InFrame(() =>
        {
            current = b;
            return pop.Play(b);
        });
        Assert.True(pop.IsPlaying);
        Assert.Same(b, pop.Tween.Target);
        Assert.All(((Sequence)pop.Tween).Children, child => Assert.Same(b, child.Target));
        world.Frames(10);

        Assert.Same(first, pop.Tween);
        Assert.Equal(Vector3.One * 0.5f, b.LocalScale);
        Assert.Equal("complete kill", world.EventLine);
    }

    /// <summary>
    /// Shelving in the frame of its making keeps the animation from starting by itself: ten frames,
    /// more than a whole play, pass without a change or an event.
    /// </summary>
    [Fact]
    public void AShelvedReplayWaitsUnplayedAndItsFirstPlayRunsInFull()
    {
        Node a = world.CreateNode("A");
        ReplayableTween pop = world.InFrame(() =>
        {
            ReplayableTween made = MakePop();
            made.Shelve();
            return made;
        });
        world.Frames(10);
        Assert.False(pop.IsPlaying);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Empty(world.Events);

        world.InFrame(() =>
        {
            current = a;
            return pop.Play(a);
        });
        world.Frames(10);
        Assert.Equal(Vector3.One * 0.5f, a.LocalScale);
        Assert.Equal("complete kill", world.EventLine);
    }

    /// <summary>
    /// Two of the 6 frames have run when Play is called again. The running play is cut short, so it
    /// notes "kill" without "complete"; the new one runs in full and notes both. Nothing may be
    /// logged, as this is allowed use.
    /// </summary>
    [Fact]
    public void PlayedAgainWhileRunningItEndsTheRunningPlayFirst()
    {
        Node a = world.CreateNode("A");
        current = a;
        ReplayableTween pop = world.InFrame(() =>
        {
            ReplayableTween made = MakePop();
            made.Play(a);
            return made;
        });
        world.Frames(2);
        world.InFrame(() => pop.Play(a));
        Assert.Equal("kill", world.EventLine);
        world.Frames(10);
        Assert.Equal("kill complete kill", world.EventLine);
        Assert.Equal(Vector3.One * 0.5f, a.LocalScale);
        Assert.Empty(world.Log.Entries);
    }
}
