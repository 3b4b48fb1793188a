using Beltshot.Engine.Scenes;
using Beltshot.Engine.Timing;

namespace Beltshot.Engine.Tweening;

/// <summary>
/// A running animation and the handle to it. Its life, in order:
/// <list type="number">
/// <item>made by the scene's <see cref="TweenManager"/> (or a node extension); it waits for the next frame;</item>
/// <item>its delay passes;</item>
/// <item>it starts: start values are read from what it animates, then OnStart;</item>
/// <item>each frame its value is computed from its clock and written, then OnUpdate;</item>
/// <item>at its end the end value is written exactly, then OnUpdate, OnComplete and OnKill, and it leaves the manager.</item>
/// </list>
/// Killed early it runs only OnKill (killed with completing: end value, OnComplete, then OnKill). The engine never
/// reuses a tween for another, so holding on to a finished one is harmless; only the one who made it may play it
/// again (<see cref="Restart"/>), and then the handle still names that same animation.
/// </summary>
public abstract class Tween
{
    private double position;
    private bool started;
    private bool completed;
    private bool killed;
    private bool forceFinal;
    private bool finishing;
    private bool killWhenFinished;
    private bool inert;
    private bool inGoTo;

    private protected Tween(double duration)
    {
        Duration = duration > 0d ? duration : 0d;
    }

    /// <summary>Seconds of one loop, the delay not included.</summary>
    public double Duration { get; private protected set; }

    /// <summary>Seconds to wait, from the frame after the tween was made, before it starts.</summary>
    public float Delay { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>Runs on unscaled time, so it plays while the time scale is 0.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>What the tween is about; <see cref="TweenManager.Kill"/> finds tweens by it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Number of loops; -1 loops until killed.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Not yet ended and not killed.</summary>
    public bool IsActive => !killed;

    /// <summary>Reached (or was sent to) its end.</summary>
    public bool IsComplete => completed;

    /// <summary>
    /// Ended and out of its manager's lists, which it leaves in the frame it ends or the next. Restarted now, it
    /// plays exactly as a tween just made: after every tween already running. One restarted before it has left
    /// them keeps its old place among them.
    /// </summary>
    public bool IsSettled => killed && !IsListed;

    /// <summary>Its delay has passed and its start values were read.</summary>
    public bool IsStarted => started;

    /// <summary>Seconds played since the delay ended, all loops together.</summary>
    public double Elapsed => Math.Max(0d, position - Delay);

    internal TweenManager? Manager { get; set; }
    internal Sequence? Parent { get; set; }

    /// <summary>Where the tween begins on its sequence's timeline.</summary>
    internal double SequenceStart { get; set; }

    /// <summary>Seconds on this tween's clock, its delay included.</summary>
    internal double Position => position;

    internal Action? StartCallback { get; set; }
    internal Action? UpdateCallback { get; set; }
    internal Action? CompleteCallback { get; set; }
    internal Action? KillCallback { get; set; }

    /// <summary>Loops forever; a tween of no length never does.</summary>
    internal bool IsEndless => Loops < 0 && Duration > 0d;

    /// <summary>Delay plus every loop: the point of its clock where it ends (one loop when endless).</summary>
    internal double TotalSpan => Delay + Duration * (Loops < 0 ? 1 : Loops);

    /// <summary>Its clock has moved, so its timing and its place in a sequence are settled.</summary>
    internal bool HasBegunPlaying => started || position > 0d;

    internal bool IsPlaying => !killed && !completed;

    /// <summary>In one of the manager's lists (begun this frame, or running); kept by the manager.</summary>
    internal bool IsListed { get; set; }

    /// <summary>A restarted tween still in the running list waits until this frame of its manager before it moves again.</summary>
    internal long HoldUntilFrame { get; set; }

    /// <summary>The target is a node or component that has been destroyed: the tween goes without a word.</summary>
    internal bool IsTargetGone => Target switch
    {
        Node node => node.IsDestroyed,
        Component component => component.IsDestroyed,
        _ => false,
    };

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (end value, OnComplete);
    /// OnKill runs either way. Does nothing on a tween that has already ended.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && finishing)
        {
            // Asked from a callback of its own last step: let that step complete it, then kill it.
            killWhenFinished = true;
            return;
        }
        if (complete && !completed)
        {
            forceFinal = true;
            // A tween still in its delay starts now, so that it reads its start values before its end is written.
            GoTo(Math.Max(position, Delay));
            if (killed) return; // a tween of its own ends by being killed, inside its completion
        }
        killed = true;
        KillChildren();
        Run(KillCallback, "OnKill");
    }

    /// <summary>Jumps to the end: end value, OnComplete, OnKill. The same as Kill(complete: true).</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>
    /// Plays the tween again from the start, as if it had just been made with the same settings and callbacks: one
    /// still running is killed first (OnKill runs), then it waits for the next frame, reads its start values afresh
    /// and plays. A sequence restarts with every child. Only a tween of its own can be restarted, not one inside a
    /// sequence, and not from its own OnStart, OnUpdate or OnComplete (OnKill may). This lets the one who made an
    /// animation play it again and again without making a new tween each time.
    /// </summary>
    public void Restart()
    {
        if (inert || Manager is null) return;
        if (Parent is not null || (inGoTo && !killed))
        {
            Manager.Warn($"Tween.Restart: {this} is inside a sequence or is running its own callback; it is left as it is.", this);
            return;
        }
        if (!killed) Kill();
        ResetForReplay();
        Manager.Relist(this);
    }

    /// <summary>
    /// Ends a tween that has not begun playing, at once and without a callback, and takes it (a sequence with its
    /// children) off its manager's list of tweens begun this frame: it waits, holding nothing, until
    /// <see cref="Restart"/> plays it as a tween just made. This lets an animation be made ahead, while a level is
    /// built, so that playing it later makes nothing new. A tween that has begun, has ended or is inside a sequence
    /// is left as it is.
    /// </summary>
    public void Shelve()
    {
        if (inert || Manager is null) return;
        if (killed || HasBegunPlaying || Parent is not null)
        {
            Manager.Warn($"Tween.Shelve: {this} has begun playing, has ended or is inside a sequence; it is left as it is.", this);
            return;
        }
        Drop();
        Manager.Unlist(this);
    }

    /// <summary>
    /// Moves this tween's clock forwards to <paramref name="time"/> (seconds, delay included), starting and
    /// completing it on the way. Callbacks may kill or complete this tween, so after each one the state is
    /// checked again before going on.
    /// </summary>
    internal void GoTo(double time)
    {
        if (!IsPlaying || finishing) return;
        bool outermost = !inGoTo;
        inGoTo = true;
        try
        {
            Advance(time);
        }
        finally
        {
            if (outermost) inGoTo = false;
        }
    }

    private void Advance(double time)
    {
        position = time;
        if (!forceFinal && !DueTime.IsReached(time, Delay)) return;
        if (!started)
        {
            started = true;
            if (!TryStep(Step.Begin, 0d)) return;
            Run(StartCallback, "OnStart");
            if (!IsPlaying) return;
        }
        if (forceFinal || (!IsEndless && DueTime.IsReached(time, TotalSpan)))
        {
            if (!IsEndless) position = TotalSpan;
            finishing = true;
            bool finished = TryStep(Step.Final, 0d) && IsPlaying;
            if (finished) Run(UpdateCallback, "OnUpdate");
            finishing = false;
            if (!finished || !IsPlaying) return;
            completed = true;
            OnCompleting();
            Run(CompleteCallback, "OnComplete");
            if (Parent is null || killWhenFinished) Kill();
            return;
        }
        if (!TryStep(Step.At, time - Delay) || !IsPlaying) return;
        Run(UpdateCallback, "OnUpdate");
    }

    /// <summary>
    /// Draws the tween as it stands at <paramref name="time"/> without callbacks or change of state: the way
    /// a yoyo sequence replays its children backwards.
    /// </summary>
    internal virtual void Seek(double time)
    {
        if (killed || !started || !DueTime.IsReached(time, Delay)) return;
        if (DueTime.IsReached(time, TotalSpan) && !IsEndless) TryStep(Step.Final, 0d);
        else TryStep(Step.At, time - Delay);
    }

    /// <summary>Makes a finished child of a looping sequence playable again; it keeps its start values.</summary>
    internal virtual void Rewind()
    {
        if (killed) return;
        completed = false;
        forceFinal = false;
        killWhenFinished = false;
        position = 0d;
    }

    /// <summary>Ends the tween silently: no value is written and no callback runs (its target is gone).</summary>
    internal virtual void Drop() => killed = true;

    /// <summary>A tween that could not be made: it is returned already ended, so callers need no null checks; it never restarts.</summary>
    internal void MarkInert()
    {
        killed = true;
        inert = true;
    }

    /// <summary>Back to the state of a tween just made: not started, not ended, its clock at 0.</summary>
    internal virtual void ResetForReplay()
    {
        position = 0d;
        started = false;
        completed = false;
        killed = false;
        forceFinal = false;
        finishing = false;
        killWhenFinished = false;
    }

    /// <summary>Reads the start values; runs once, when the delay has passed.</summary>
    private protected virtual void Begin()
    {
    }

    /// <summary>Writes the value at <paramref name="playTime"/> seconds after the delay, before the last loop ends.</summary>
    private protected virtual void ApplyAt(double playTime)
    {
        double loop = Math.Floor(playTime / Duration);
        float t = (float)((playTime - loop * Duration) / Duration);
        bool backwards = LoopType == LoopType.Yoyo && loop % 2d == 1d;
        Apply(Easing.Evaluate(Ease, backwards ? 1f - t : t));
    }

    /// <summary>Writes the end state: the end value, or the start value after an even number of yoyo loops.</summary>
    private protected virtual void ApplyFinal()
    {
        bool endsAtStart = LoopType == LoopType.Yoyo && !IsEndless && Loops % 2 == 0;
        Apply(endsAtStart ? 0f : 1f);
    }

    /// <summary>Writes the value for eased progress <paramref name="eased"/> (0 start, 1 end, beyond for overshoots).</summary>
    private protected virtual void Apply(float eased)
    {
    }

    /// <summary>Runs as the tween completes, before OnComplete.</summary>
    private protected virtual void OnCompleting()
    {
    }

    private protected virtual void KillChildren()
    {
    }

    private protected void Run(Action? callback, string name)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Manager?.ReportFailure(this, name, e);
        }
    }

    private bool TryStep(Step step, double playTime)
    {
        try
        {
            switch (step)
            {
                case Step.Begin: Begin(); break;
                case Step.Final: ApplyFinal(); break;
                default: ApplyAt(playTime); break;
            }
            return true;
        }
        catch (Exception e)
        {
            // A getter or setter that throws would throw again every frame: the tween goes.
            Manager?.ReportFailure(this, "value", e);
            Drop();
            return false;
        }
    }

    private enum Step
    {
        Begin,
        At,
        Final,
    }

    public override string ToString() =>
        $"{GetType().Name}({(Target is null ? "no target" : Target.ToString())}, {Duration:0.###} s{(IsActive ? "" : ", ended")})";
}
