using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Game.Board;

public sealed partial class BoardManager
{
    // Pops that have ended, to be played again on the next cube that is hit.
    private readonly Stack<CubePop> idlePops = new();

    /// <summary>
    /// Plays the pop of <paramref name="cube"/>: up to <see cref="PixelCube.PopPeakScale"/> and down to
    /// <see cref="PixelCube.PopEndScale"/>, <paramref name="half"/> seconds each, targeted at the cube's node, and
    /// the cube's end of the pop when it completes. The pops are the board's own and are played again and again;
    /// the cube is told to let go of its handle whenever one ends, before the pop can serve another cube.
    /// </summary>
    internal Sequence PlayCubePop(PixelCube cube, float half)
    {
        TweenManager tweens = Scene!.Tweens;
        while (idlePops.Count > 0)
        {
            CubePop pop = idlePops.Pop();
            if (pop.Plays(tweens, half)) return pop.Play(cube);
        }
        return new CubePop(tweens, half, idlePops).Play(cube);
    }

    /// <summary>Makes shelved pops of <paramref name="half"/> seconds a half until <paramref name="count"/> of them wait.</summary>
    internal void PrepareCubePops(float half, int count)
    {
        TweenManager tweens = Scene!.Tweens;
        int have = 0;
        foreach (CubePop pop in idlePops)
            if (pop.Plays(tweens, half)) have++;
        for (; have < count; have++) new CubePop(tweens, half, idlePops).Shelve();
    }

    private sealed class CubePop
    {
        private readonly TweenManager tweens;
        private readonly float half;
        private readonly Stack<CubePop> idle;
        private readonly Tween grow;
        private readonly Tween shrink;
        private readonly Sequence sequence;
        private PixelCube? cube;
        private Node? node;
        private bool isNew = true;

        public CubePop(TweenManager tweens, float half, Stack<CubePop> idle)
        {
            this.tweens = tweens;
            this.half = half;
            this.idle = idle;
            Func<Vector3> get = () => node!.LocalScale;
            Action<Vector3> set = scale => node!.LocalScale = scale;
            // Absolute scales: a cube of any size grows to the peak and ends at the end scale.
            grow = tweens.TweenVector3(get, set, new Vector3(PixelCube.PopPeakScale), half).SetEase(Ease.OutQuad);
            shrink = tweens.TweenVector3(get, set, new Vector3(PixelCube.PopEndScale), half).SetEase(Ease.InQuad);
            sequence = tweens.Sequence().Append(grow).Append(shrink).OnComplete(Completed).OnKill(Ended);
        }

        public bool Plays(TweenManager manager, float halfDuration) => manager == tweens && halfDuration == half;

        /// <summary>Shelves a pop just made, for no cube; it waits with the others and plays as one that has played.</summary>
        public void Shelve()
        {
            isNew = false;
            sequence.Shelve();
            idle.Push(this);
        }

        public Sequence Play(PixelCube target)
        {
            cube = target;
            node = target.Node;
            grow.SetTarget(node);
            shrink.SetTarget(node);
            sequence.SetTarget(node);
            // A pop just made is already playing; one played before starts again.
            if (!isNew) sequence.Restart();
            isNew = false;
            return sequence;
        }

        private void Completed() => cube?.FinishDestroyPop();

        // Every end of a play, completed or killed, comes here once: the cube lets go, and the pop is free again.
        private void Ended()
        {
            cube?.ForgetDestroyPop(sequence);
            cube = null;
            node = null;
            grow.SetTarget(null);
            shrink.SetTarget(null);
            sequence.SetTarget(null);
            idle.Push(this);
        }
    }
}
