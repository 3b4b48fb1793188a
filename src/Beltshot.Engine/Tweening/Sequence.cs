using Beltshot.Engine.Timing;

namespace Beltshot.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. A tween put into a sequence leaves the
/// manager's top level: the sequence owns it and advances it on its own clock (the child's own unscaled
/// flag no longer counts; its delay and loops stay part of its length). Its length is the end of the last
/// thing on the timeline. It has no ease of its own. Killing it kills its children; completing it completes
/// every child in timeline order. Build it in the frame it is made: once it has begun to play, it cannot
/// be changed. A sequence has no target unless it is given one, so Kill(target) and node.KillTweens() do
/// not stop it through the targets of its children.
/// </summary>
public sealed class Sequence : Tween
{
    // Children sorted by start time (stable): whatever a frame crosses is played in timeline order, so a
    // tween that starts where another ends reads that one's end value as its start.
    private readonly List<Tween> children = new();
    private double lastPlacedStart;
    private long pass;
    private double timelineTime;

    internal Sequence()
        : base(0d)
    {
    }

    /// <summary>The tweens and callbacks on the timeline, in start order.</summary>
    public IReadOnlyList<Tween> Children => children;

    /// <summary>Puts <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Adopt(tween, "Append")) lastPlacedStart = Place(tween, Duration);
        return this;
    }

    /// <summary>Puts <paramref name="tween"/> beside the last one appended or inserted: both start together.</summary>
    public Sequence Join(Tween tween)
    {
        if (Adopt(tween, "Join")) Place(tween, lastPlacedStart);
        return this;
    }

    /// <summary>Puts <paramref name="tween"/> at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (Adopt(tween, "Insert")) lastPlacedStart = Place(tween, NonNegative(atTime));
        return this;
    }

    /// <summary>Lengthens the timeline by a pause.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanBuild("AppendInterval")) Duration += NonNegative(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (CanBuild("AppendCallback")) Place(MakeCallback(callback), Duration);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (CanBuild("InsertCallback")) Place(MakeCallback(callback), NonNegative(atTime));
        return this;
    }

    // ---- building ----------------------------------------------------------------------------------------

    private bool CanBuild(string operation)
    {
        if (IsActive && !HasBegunPlaying) return true;
        Manager?.Warn($"Sequence.{operation}: the sequence has already begun playing or has ended; it is left as it is.", this);
        return false;
    }

    private bool Adopt(Tween tween, string operation)
    {
        if (!CanBuild(operation)) return false;
        string? refusal = tween switch
        {
            null => "no tween was given",
            { IsActive: false } => "the tween has already ended",
            { Parent: not null } => "the tween already belongs to a sequence",
            { HasBegunPlaying: true } => "the tween has already begun playing",
            _ when tween.Manager != Manager => "the tween belongs to another scene",
            _ when tween == this || IsWithin(tween) => "a sequence cannot contain itself",
            _ => null,
        };
        if (refusal is not null || tween is null)
        {
            Manager?.Warn($"Sequence.{operation}: {refusal}; it is left out.", this);
            return false;
        }
        if (tween.IsEndless)
        {
            Manager?.Warn($"Sequence.{operation}: a tween looping forever would never let the sequence end; it plays once.", this);
            tween.Loops = 1;
        }
        return true;
    }

    private bool IsWithin(Tween tween)
    {
        for (Sequence? s = Parent; s is not null; s = s.Parent)
            if (s == tween) return true;
        return false;
    }

    private Tween MakeCallback(Action callback) => new CallbackTween(0f, callback) { Manager = Manager };

    private double Place(Tween tween, double start)
    {
        tween.Parent = this;
        tween.SequenceStart = start;
        int at = children.Count;
        while (at > 0 && children[at - 1].SequenceStart > start) at--;
        children.Insert(at, tween);
        Duration = Math.Max(Duration, start + tween.TotalSpan);
        return start;
    }

    private static float NonNegative(float seconds) => seconds > 0f ? seconds : 0f;

    // ---- playing -----------------------------------------------------------------------------------------

    private bool IsForwardPass => LoopType == LoopType.Restart || pass % 2 == 0;

    private protected override void Begin()
    {
        if (Duration <= 0d) Loops = 1;
    }

    private protected override void ApplyAt(double playTime)
    {
        double loop = Math.Floor(playTime / Duration);
        AdvanceTo((long)loop, playTime - loop * Duration);
    }

    private protected override void ApplyFinal() => AdvanceTo(IsEndless ? pass : Loops - 1, Duration);

    /// <summary>Plays on to <paramref name="time"/> seconds into loop <paramref name="loop"/>, finishing every loop on the way.</summary>
    private void AdvanceTo(long loop, double time)
    {
        while (pass < loop)
        {
            PlayPassTo(Duration);
            if (!IsPlaying) return;
            pass++;
            if (IsForwardPass) RewindChildren();
        }
        PlayPassTo(time);
    }

    private void PlayPassTo(double time)
    {
        double target = IsForwardPass ? time : Duration - time;
        if (IsForwardPass) PlayForwards(target);
        else DrawTimeline(timelineTime, target);
        timelineTime = target;
    }

    /// <summary>Advances every child the timeline has reached, in start order, with all their callbacks.</summary>
    private void PlayForwards(double time)
    {
        for (int i = 0; i < children.Count; i++)
        {
            Tween child = children[i];
            if (!DueTime.IsReached(time, child.SequenceStart)) break;
            if (!child.IsPlaying) continue;
            if (child.IsTargetGone)
            {
                child.Drop();
                continue;
            }
            double local = time - child.SequenceStart;
            child.GoTo(DueTime.IsReached(local, child.TotalSpan) ? child.TotalSpan : local);
            if (!IsPlaying) return; // a child's callback ended this sequence
        }
    }

    /// <summary>
    /// Draws the timeline moving from <paramref name="from"/> to <paramref name="to"/> without callbacks:
    /// every started child whose span the move crosses is drawn where the move ends, the children met
    /// last drawn last, so they win on a shared property.
    /// </summary>
    private void DrawTimeline(double from, double to)
    {
        bool backwards = to < from;
        double low = backwards ? to : from;
        double high = backwards ? from : to;
        for (int n = 0; n < children.Count; n++)
        {
            Tween child = children[backwards ? children.Count - 1 - n : n];
            if (!child.IsActive || !child.IsStarted) continue;
            double start = child.SequenceStart;
            double span = child.TotalSpan;
            if (start > high || start + span < low) continue;
            if (child.IsTargetGone)
            {
                child.Drop();
                continue;
            }
            child.Seek(Math.Clamp(to - start, 0d, span));
        }
    }

    internal override void Seek(double time)
    {
        if (!IsActive || !IsStarted || !DueTime.IsReached(time, Delay)) return;
        double target;
        if (DueTime.IsReached(time, TotalSpan) && !IsEndless)
        {
            bool endsAtStart = LoopType == LoopType.Yoyo && Loops % 2 == 0;
            target = endsAtStart ? 0d : Duration;
        }
        else
        {
            double playTime = time - Delay;
            double loop = Math.Floor(playTime / Duration);
            double inLoop = playTime - loop * Duration;
            bool forward = LoopType == LoopType.Restart || loop % 2d == 0d;
            target = forward ? inLoop : Duration - inLoop;
        }
        DrawTimeline(timelineTime, target);
        timelineTime = target;
    }

    private void RewindChildren()
    {
        for (int i = 0; i < children.Count; i++) children[i].Rewind();
        timelineTime = 0d;
    }

    internal override void Rewind()
    {
        base.Rewind();
        pass = 0;
        RewindChildren();
    }

    internal override void ResetForReplay()
    {
        base.ResetForReplay();
        pass = 0;
        timelineTime = 0d;
        for (int i = 0; i < children.Count; i++) children[i].ResetForReplay();
    }

    private protected override void KillChildren()
    {
        for (int i = 0; i < children.Count; i++) children[i].Kill();
    }

    internal override void Drop()
    {
        base.Drop();
        for (int i = 0; i < children.Count; i++) children[i].Drop();
    }
}
