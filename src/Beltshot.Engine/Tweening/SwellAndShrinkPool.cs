using System.Numerics;
using System.Runtime.CompilerServices;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tweening;

/// <summary>Which of a pool's ended animations plays next.</summary>
public enum ReplayOrder
{
    /// <summary>
    /// The last to end, even one that has not left its manager's lists yet (it keeps its place among the running
    /// ones); one of another length met on the way is let go.
    /// </summary>
    LastEnded,

    /// <summary>
    /// The first to end of those that have left their manager's lists, so that it runs where a tween just made would
    /// run; those passed over go to the back of the line, in their order.
    /// </summary>
    FirstSettled,
}

/// <summary>
/// A node's scale swelling to one size and then shrinking away to another, each over the same half of the time
/// (easing out, then in), for owners that are gone for good once it ends: a popped cube, a spent shooter. The
/// animations are kept for each tween manager and played again for the next owner there, so that a play makes no new
/// tweens once enough have been made (<see cref="Prepare"/>). The owner is told when its play completes, and then at
/// every end of a play, completed or killed, before the animation can serve another owner.
/// </summary>
/// <typeparam name="TOwner">Whose animation it is while it plays.</typeparam>
public sealed class SwellAndShrinkPool<TOwner> where TOwner : class
{
    private readonly ConditionalWeakTable<TweenManager, EndedAnimations> endedByManager = new();
    private readonly Vector3 swell;
    private readonly Vector3 shrink;
    private readonly ReplayOrder order;
    private readonly Action<TOwner, Sequence> completed;
    private readonly Action<TOwner, Sequence> ended;

    /// <param name="swell">The scale the first half goes to.</param>
    /// <param name="shrink">The scale the second half ends at.</param>
    /// <param name="order">Which ended animation plays next.</param>
    /// <param name="completed">Runs as a play reaches its end, with its owner and the animation.</param>
    /// <param name="ended">Runs at every end of a play, completed (after <paramref name="completed"/>) or killed.</param>
    public SwellAndShrinkPool(Vector3 swell, Vector3 shrink, ReplayOrder order, Action<TOwner, Sequence> completed,
        Action<TOwner, Sequence> ended)
    {
        ArgumentNullException.ThrowIfNull(completed);
        ArgumentNullException.ThrowIfNull(ended);
        this.swell = swell;
        this.shrink = shrink;
        this.order = order;
        this.completed = completed;
        this.ended = ended;
    }

    /// <summary>
    /// Plays an animation of <paramref name="halfDuration"/> seconds a half for <paramref name="owner"/>: the sequence
    /// targeted at <paramref name="target"/>, its two scales at <paramref name="scaled"/>. An ended one of that length
    /// plays again (<see cref="ReplayOrder"/>), else one is made, and plays as a tween just made does.
    /// </summary>
    public Sequence Play(TweenManager tweens, float halfDuration, TOwner owner, object target, Node scaled)
    {
        ArgumentNullException.ThrowIfNull(owner);
        EndedAnimations idle = EndedOf(tweens);
        SwellAndShrink animation = idle.Take(halfDuration) ?? new SwellAndShrink(this, tweens, halfDuration, idle);
        return animation.PlayFor(owner, target, scaled);
    }

    /// <summary>Makes shelved animations of <paramref name="halfDuration"/> seconds a half until <paramref name="count"/> of them wait.</summary>
    public void Prepare(TweenManager tweens, float halfDuration, int count)
    {
        EndedAnimations idle = EndedOf(tweens);
        for (int have = idle.CountOf(halfDuration); have < count; have++)
        {
            var animation = new SwellAndShrink(this, tweens, halfDuration, idle);
            // Shelved before it has an owner: it waits for the first play.
            animation.Shelve();
            idle.Add(animation);
        }
    }

    private EndedAnimations EndedOf(TweenManager tweens)
    {
        if (!endedByManager.TryGetValue(tweens, out EndedAnimations? idle))
            endedByManager.Add(tweens, idle = new EndedAnimations(order));
        return idle;
    }

    private sealed class SwellAndShrink
    {
        private readonly SwellAndShrinkPool<TOwner> pool;
        private readonly EndedAnimations idle;
        private readonly ReplayableTween replay;
        private TOwner? owner;
        private Node? scaled;

        public SwellAndShrink(SwellAndShrinkPool<TOwner> pool, TweenManager tweens, float halfDuration, EndedAnimations idle)
        {
            this.pool = pool;
            this.idle = idle;
            HalfDuration = halfDuration;
            Func<Vector3> get = () => scaled!.LocalScale;
            Action<Vector3> set = scale => scaled!.LocalScale = scale;
            Sequence sequence = tweens.Sequence()
                .Append(tweens.TweenVector3(get, set, pool.swell, halfDuration).SetEase(Ease.OutQuad))
                .Append(tweens.TweenVector3(get, set, pool.shrink, halfDuration).SetEase(Ease.InQuad));
            replay = new ReplayableTween(sequence, Completed, Ended);
        }

        public float HalfDuration { get; }

        public bool IsSettled => replay.IsSettled;

        private Sequence Sequence => (Sequence)replay.Tween;

        public void Shelve() => replay.Shelve();

        public Sequence PlayFor(TOwner nextOwner, object target, Node node)
        {
            owner = nextOwner;
            scaled = node;
            replay.Play(target, node);
            return Sequence;
        }

        private void Completed()
        {
            if (owner is not null) pool.completed(owner, Sequence);
        }

        // Every end of a play, completed or killed, comes here once: the owner lets go, and the animation waits again.
        private void Ended()
        {
            if (owner is not null) pool.ended(owner, Sequence);
            owner = null;
            scaled = null;
            replay.SetTarget(null);
            idle.Add(this);
        }
    }

    // The ended animations of one tween manager, the first to end in front, and the pick of the next to play.
    private sealed class EndedAnimations(ReplayOrder order)
    {
        private readonly List<SwellAndShrink> waiting = new();

        public void Add(SwellAndShrink animation) => waiting.Add(animation);

        public int CountOf(float halfDuration)
        {
            int count = 0;
            for (int i = 0; i < waiting.Count; i++)
                if (waiting[i].HalfDuration == halfDuration) count++;
            return count;
        }

        public SwellAndShrink? Take(float halfDuration) =>
            order == ReplayOrder.LastEnded ? TakeLastEnded(halfDuration) : TakeFirstSettled(halfDuration);

        // From the last to end back; one of another length met on the way is let go.
        private SwellAndShrink? TakeLastEnded(float halfDuration)
        {
            while (waiting.Count > 0)
            {
                SwellAndShrink animation = waiting[^1];
                waiting.RemoveAt(waiting.Count - 1);
                if (animation.HalfDuration == halfDuration) return animation;
            }
            return null;
        }

        // From the first to end on: the first that ended is the first to have left the lists, the rest ended after it.
        // Those passed over go to the back, in their order.
        private SwellAndShrink? TakeFirstSettled(float halfDuration)
        {
            for (int i = 0; i < waiting.Count; i++)
            {
                SwellAndShrink animation = waiting[i];
                if (animation.HalfDuration != halfDuration || !animation.IsSettled) continue;
                waiting.RemoveAt(i);
                for (int passed = 0; passed < i; passed++)
                {
                    waiting.Add(waiting[0]);
                    waiting.RemoveAt(0);
                }
                return animation;
            }
            return null;
        }
    }
}
