namespace Beltshot.Engine.Tweening;

/// <summary>
/// An animation made once and played again and again, so that playing it makes nothing new: a turn, a bounce, a pop.
/// It holds one tween of its own (a sequence with its children, or a single tween), owns that tween's completion and
/// kill callbacks, and points the tween and every child at the object of the moment on each play.
/// <list type="bullet">
/// <item>Made, it is already playing, as any tween just made is; <see cref="Shelve"/> puts it aside unplayed instead.</item>
/// <item><see cref="Play"/> plays it: the first play of one just made leaves it running, a later play restarts it as
/// if it had just been made (one still running is killed first, and its OnKill runs).</item>
/// <item>Every end of a play, completed or killed, runs the kill callback once; a completed one runs the completion
/// callback before it. The callbacks are made once, by whoever makes the animation.</item>
/// </list>
/// </summary>
public sealed class ReplayableTween
{
    private readonly Tween tween;
    private bool fresh = true;

    /// <param name="tween">The animation, just made and still of its own (not inside a sequence).</param>
    /// <param name="onComplete">Runs as a play reaches its end.</param>
    /// <param name="onKill">Runs at every end of a play, completed or killed.</param>
    public ReplayableTween(Tween tween, Action? onComplete = null, Action? onKill = null)
    {
        ArgumentNullException.ThrowIfNull(tween);
        this.tween = tween;
        if (onComplete is not null) tween.OnComplete(onComplete);
        if (onKill is not null) tween.OnKill(onKill);
    }

    /// <summary>The tween played; a handle to compare with, to ease or to stop, never to restart by hand.</summary>
    public Tween Tween => tween;

    /// <summary>The manager that runs it; a replay made for another manager is another animation.</summary>
    public TweenManager? Manager => tween.Manager;

    /// <summary>Playing now: not ended and not killed (one that is shelved or has ended is not).</summary>
    public bool IsPlaying => tween.IsActive;

    /// <summary>Ended and out of its manager's lists: played now, it runs exactly where a tween just made would run.</summary>
    public bool IsSettled => tween.IsSettled;

    /// <summary>Puts one just made aside without playing it; the next <see cref="Play"/> plays it as a later play does.</summary>
    public void Shelve()
    {
        if (!fresh) return;
        fresh = false;
        tween.Shelve();
    }

    /// <summary>Plays the animation about <paramref name="target"/> (set on the tween and every child), from its start.</summary>
    public Tween Play(object? target) => Play(target, target);

    /// <summary>Plays a sequence about <paramref name="target"/>, its children about <paramref name="childTarget"/>.</summary>
    public Tween Play(object? target, object? childTarget)
    {
        SetTarget(target, childTarget);
        return Play();
    }

    /// <summary>Plays the animation from its start, about the target it was last given.</summary>
    public Tween Play()
    {
        if (fresh) fresh = false;
        else tween.Restart();
        return tween;
    }

    /// <summary>
    /// Points the tween, and every child of a sequence, at <paramref name="target"/>: what a kill by target finds, and
    /// whose destruction ends the play silently. Null between plays, so an animation waiting to be played holds nothing.
    /// </summary>
    public void SetTarget(object? target) => SetTarget(target, target);

    /// <summary>Points a sequence at <paramref name="target"/> and its children at <paramref name="childTarget"/>.</summary>
    public void SetTarget(object? target, object? childTarget)
    {
        if (tween is Sequence sequence)
        {
            IReadOnlyList<Tween> children = sequence.Children;
            for (int i = 0; i < children.Count; i++) children[i].SetTarget(childTarget);
        }
        tween.SetTarget(target);
    }

    /// <summary>Stops a running play (its kill callback runs); nothing on one that is not playing.</summary>
    public void Stop() => tween.Kill();
}
