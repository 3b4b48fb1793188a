using System.Numerics;
using System.Runtime.CompilerServices;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Game.Shooters;

public sealed partial class Follower
{
    /// <summary>
    /// Makes <paramref name="count"/> exit animations for the shooters of <paramref name="tweens"/>' scene, shelved, to
    /// be played by the shooters spent in that scene (see <see cref="ReleaseOut"/>); the level build calls it.
    /// </summary>
    internal void PrepareReleases(TweenManager tweens, int count)
    {
        float half = Math.Max(releaseRootScaleDuration, 0.02f) * 0.5f;
        ReleaseOut.Prepare(tweens, half, count);
    }

    /// <summary>
    /// The exit animation of a spent shooter: its rotation root swells, then shrinks to a quarter, and at the end
    /// the shooter is destroyed; targeted at the shooter, the two scales at the root. A spent shooter is gone for
    /// good, so the animations are kept by the scene's tween manager and played again for the next shooter that is
    /// spent there. One is played again only once it has left the manager's lists, so that it runs in the place a
    /// tween just made would run.
    /// </summary>
    private sealed class ReleaseOut
    {
        private static readonly ConditionalWeakTable<TweenManager, Queue<ReleaseOut>> endedByManager = new();

        private readonly float half;
        private readonly Queue<ReleaseOut> ended;
        private readonly ReplayableTween replay;
        private Follower? shooter;
        private Node? root;

        private ReleaseOut(TweenManager tweens, float half, Queue<ReleaseOut> ended)
        {
            this.half = half;
            this.ended = ended;
            Func<Vector3> get = () => root!.LocalScale;
            Action<Vector3> set = scale => root!.LocalScale = scale;
            Sequence sequence = tweens.Sequence()
                .Append(tweens.TweenVector3(get, set, releaseSwellScale, half).SetEase(Ease.OutQuad))
                .Append(tweens.TweenVector3(get, set, releaseShrinkScale, half).SetEase(Ease.InQuad));
            replay = new ReplayableTween(sequence, Completed, Ended);
        }

        private Sequence Sequence => (Sequence)replay.Tween;

        /// <summary>Plays the release of <paramref name="spent"/>, its rotation root <paramref name="rotationRoot"/>, over 2 × <paramref name="halfDuration"/> seconds.</summary>
        public static Sequence Play(Follower spent, Node rotationRoot, float halfDuration)
        {
            TweenManager tweens = spent.Scene!.Tweens;
            Queue<ReleaseOut> queue = EndedOf(tweens);
            // The one that ended first is the first to have left the lists; the rest ended after it.
            ReleaseOut? release = null;
            int n = queue.Count;
            for (int i = 0; i < n && release is null; i++)
            {
                ReleaseOut next = queue.Dequeue();
                if (next.half == halfDuration && next.replay.IsSettled) release = next;
                else queue.Enqueue(next);
            }
            // A release just made is already playing; an ended one plays again.
            release ??= new ReleaseOut(tweens, halfDuration, queue);
            release.shooter = spent;
            release.root = rotationRoot;
            release.replay.Play(spent.Node, rotationRoot);
            return release.Sequence;
        }

        /// <summary>Tops the ended releases of <paramref name="tweens"/> with this length up to <paramref name="count"/>.</summary>
        public static void Prepare(TweenManager tweens, float halfDuration, int count)
        {
            Queue<ReleaseOut> queue = EndedOf(tweens);
            int have = 0;
            foreach (ReleaseOut release in queue)
                if (release.half == halfDuration) have++;
            for (; have < count; have++)
            {
                var release = new ReleaseOut(tweens, halfDuration, queue);
                // Shelved before it has a shooter: it waits for the first shooter spent.
                release.replay.Shelve();
                queue.Enqueue(release);
            }
        }

        private static Queue<ReleaseOut> EndedOf(TweenManager tweens)
        {
            if (!endedByManager.TryGetValue(tweens, out Queue<ReleaseOut>? queue))
                endedByManager.Add(tweens, queue = new Queue<ReleaseOut>());
            return queue;
        }

        private void Completed() => shooter?.OnReleaseOutCompleted(Sequence);

        // Every end of a play, completed or killed, comes here once: the shooter lets go and the release waits again.
        private void Ended()
        {
            shooter?.OnReleaseOutKilled(Sequence);
            shooter = null;
            root = null;
            replay.SetTarget(null);
            ended.Enqueue(this);
        }
    }

    private void OnReleaseOutCompleted(Sequence release)
    {
        if (releaseRootScaleTween == release) releaseRootScaleTween = null;
        Node.Destroy();
    }

    private void OnReleaseOutKilled(Sequence release)
    {
        if (releaseRootScaleTween == release) releaseRootScaleTween = null;
    }
}
