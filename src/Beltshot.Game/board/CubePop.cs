using System.Numerics;
using System.Runtime.CompilerServices;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Game.Board;

/// <summary>
/// The pop of a hit cube: up to <see cref="PixelCube.PopPeakScale"/> and down to <see cref="PixelCube.PopEndScale"/>
/// (absolute scales, so a cube of any size ends the same), each half eased, then the cube's end. A popped cube is
/// gone for good, so the pops are kept by the scene's tween manager and played again on the next cube that is hit:
/// a hit makes no new tweens. The cube is told to let go of its handle whenever a pop ends, before the pop can serve
/// another cube.
/// </summary>
internal sealed class CubePop
{
    // The pops of each tween manager that have ended, the last to end on top.
    private static readonly ConditionalWeakTable<TweenManager, Stack<CubePop>> idleByManager = new();

    private readonly float half;
    private readonly Stack<CubePop> idle;
    private readonly ReplayableTween replay;
    private PixelCube? cube;
    private Node? node;

    private CubePop(TweenManager tweens, float half, Stack<CubePop> idle)
    {
        this.half = half;
        this.idle = idle;
        Func<Vector3> get = () => node!.LocalScale;
        Action<Vector3> set = scale => node!.LocalScale = scale;
        Sequence sequence = tweens.Sequence()
            .Append(tweens.TweenVector3(get, set, new Vector3(PixelCube.PopPeakScale), half).SetEase(Ease.OutQuad))
            .Append(tweens.TweenVector3(get, set, new Vector3(PixelCube.PopEndScale), half).SetEase(Ease.InQuad));
        replay = new ReplayableTween(sequence, Completed, Ended);
    }

    /// <summary>
    /// Plays the pop of <paramref name="target"/>, <paramref name="halfDuration"/> seconds a half, targeted at its
    /// node; an ended pop of that length is played again, else one is made.
    /// </summary>
    public static Sequence Play(PixelCube target, TweenManager tweens, float halfDuration)
    {
        Stack<CubePop> idle = IdleOf(tweens);
        while (idle.Count > 0)
        {
            CubePop pop = idle.Pop();
            if (pop.half == halfDuration) return pop.PlayOn(target);
        }
        return new CubePop(tweens, halfDuration, idle).PlayOn(target);
    }

    /// <summary>Makes shelved pops of <paramref name="halfDuration"/> seconds a half until <paramref name="count"/> of them wait.</summary>
    public static void Prepare(TweenManager tweens, float halfDuration, int count)
    {
        Stack<CubePop> idle = IdleOf(tweens);
        int have = 0;
        foreach (CubePop pop in idle)
            if (pop.half == halfDuration) have++;
        for (; have < count; have++)
        {
            var pop = new CubePop(tweens, halfDuration, idle);
            pop.replay.Shelve();
            idle.Push(pop);
        }
    }

    private static Stack<CubePop> IdleOf(TweenManager tweens)
    {
        if (!idleByManager.TryGetValue(tweens, out Stack<CubePop>? idle)) idleByManager.Add(tweens, idle = new Stack<CubePop>());
        return idle;
    }

    private Sequence PlayOn(PixelCube target)
    {
        cube = target;
        node = target.Node;
        return (Sequence)replay.Play(node);
    }

    private void Completed() => cube?.FinishDestroyPop();

    // Every end of a play, completed or killed, comes here once: the cube lets go, and the pop is free again.
    private void Ended()
    {
        cube?.ForgetDestroyPop((Sequence)replay.Tween);
        cube = null;
        node = null;
        replay.SetTarget(null);
        idle.Push(this);
    }
}
