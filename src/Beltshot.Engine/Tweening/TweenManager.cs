using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tweening;

/// <summary>
/// The running tweens of one scene, advanced once per frame after the per-frame steps. A tween begun during
/// a frame (in a per-frame step, or in a tween callback during this update) starts counting on the next
/// frame, the same rule as the scheduler's; its time is added before it is tested, with the scheduler's few
/// microseconds of slack for float rounding, so a timer due on a frame fires on that frame. A tween whose target is a destroyed node or component is dropped without
/// callbacks. Callbacks may begin, kill or complete any tween, the running one included. A callback that
/// throws is logged and the frame goes on.
/// </summary>
public sealed class TweenManager
{
    public const int DefaultSeed = 1_234_567;

    private readonly List<Tween> running = new();
    private readonly List<Tween> begunThisFrame = new();
    private readonly Logger? log;
    private bool updating;

    // Counts frames, so that a tween restarted while still listed waits for the next one like a new tween.
    private long frame;

    /// <param name="log">Where failures go; without one, the log of the scene running on this thread.</param>
    public TweenManager(Logger? log = null, int seed = DefaultSeed)
    {
        this.log = log;
        Random = new Random(seed);
    }

    /// <summary>Tweens and sequences of their own (not those inside a sequence) that have not ended.</summary>
    public int RunningCount => CountActive(running) + CountActive(begunThisFrame);

    /// <summary>The random source of shakes: the same seed and the same calls give the same shakes.</summary>
    internal Random Random { get; private set; }

    private Logger? Log => log ?? Scene.Current?.Log;

    public void SetRandomSeed(int seed) => Random = new Random(seed);

    // ---- making tweens -----------------------------------------------------------------------------------

    public Tween TweenFloat(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        AddValue(getter, setter, end, duration, target, Interpolation.Float, nameof(TweenFloat));

    public Tween TweenVector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        AddValue(getter, setter, end, duration, target, Interpolation.Vector3, nameof(TweenVector3));

    public Tween TweenColor(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        AddValue(getter, setter, end, duration, target, Interpolation.Color, nameof(TweenColor));

    /// <summary>A whole-number tween (a counter); the setter sees each new rounded value once.</summary>
    public Tween TweenInt(Func<int> getter, Action<int> setter, int end, float duration, object? target = null)
    {
        if (getter is null || setter is null) return Refuse(nameof(TweenInt), "a getter and a setter are needed");
        return Add(new IntTween(getter, setter, end, duration) { Target = target });
    }

    /// <summary>Calls <paramref name="action"/> once <paramref name="seconds"/> of game (or unscaled) time have passed.</summary>
    public Tween DelayedCall(float seconds, Action action, bool unscaled = false)
    {
        if (action is null) return Refuse(nameof(DelayedCall), "no action was given");
        return Add(new CallbackTween(seconds, action) { IsUnscaled = unscaled });
    }

    /// <summary>An empty sequence, to be filled in this frame.</summary>
    public Sequence Sequence() => Add(new Sequence());

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        tween.IsListed = true;
        begunThisFrame.Add(tween);
        return tween;
    }

    /// <summary>Lists a restarted tween as if it had just been made; one still listed is listed once and held back until the next frame.</summary>
    internal void Relist(Tween tween)
    {
        if (tween.IsListed)
        {
            tween.HoldUntilFrame = frame + 1;
            return;
        }
        Add(tween);
    }

    /// <summary>
    /// Takes a shelved tween, and the children of a shelved sequence, off the list of tweens begun this frame. Made
    /// just before, they are found at its end; one no longer there (a restarted tween that is still running) is left
    /// for the update to drop.
    /// </summary>
    internal void Unlist(Tween tween)
    {
        if (tween is Sequence sequence)
            for (int i = sequence.Children.Count - 1; i >= 0; i--) Unlist(sequence.Children[i]);
        int at = begunThisFrame.LastIndexOf(tween);
        if (at < 0) return;
        begunThisFrame.RemoveAt(at);
        tween.IsListed = false;
    }

    private Tween AddValue<T>(Func<T> getter, Action<T> setter, T end, float duration, object? target,
        Func<T, T, float, T> interpolate, string operation)
    {
        if (getter is null || setter is null) return Refuse(operation, "a getter and a setter are needed");
        return Add(new ValueTween<T>(getter, setter, end, duration, interpolate) { Target = target });
    }

    private Tween Refuse(string operation, string reason)
    {
        Warn($"TweenManager.{operation}: {reason}; no tween was made.", null);
        return CallbackTween.Inert(this);
    }

    // ---- stopping ----------------------------------------------------------------------------------------

    /// <summary>
    /// Kills every tween and sequence of its own whose target is <paramref name="target"/> (the same object),
    /// completing each first when asked; returns how many were killed. Tweens inside sequences are left to
    /// their sequence.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is null) return 0;
        return KillMatching(running, target, complete) + KillMatching(begunThisFrame, target, complete);
    }

    /// <summary>Kills every tween and sequence of its own; returns how many were killed.</summary>
    public int KillAll(bool complete = false) =>
        KillMatching(running, null, complete) + KillMatching(begunThisFrame, null, complete);

    public bool IsTweening(object target)
    {
        if (target is null) return false;
        return AnyActive(running, target) || AnyActive(begunThisFrame, target);
    }

    private static int KillMatching(List<Tween> list, object? target, bool complete)
    {
        // Completion callbacks may begin tweens (they join the list's end and are not this call's business)
        // or kill others (they are skipped below as no longer active); nothing is removed until the update.
        int count = list.Count;
        int killed = 0;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            Tween t = list[i];
            if (!t.IsActive || t.Parent is not null) continue;
            if (target is not null && !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    private static bool AnyActive(List<Tween> list, object target)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Tween t = list[i];
            if (t.IsActive && t.Parent is null && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    private static int CountActive(List<Tween> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActive && list[i].Parent is null) n++;
        return n;
    }

    // ---- the frame ---------------------------------------------------------------------------------------

    /// <summary>Advances every running tween by the frame's scaled or unscaled seconds.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (updating)
        {
            Warn("TweenManager.Update: called from inside a tween callback; ignored.", null);
            return;
        }
        float scaled = deltaTime > 0f && float.IsFinite(deltaTime) ? deltaTime : 0f;
        float unscaled = unscaledDeltaTime > 0f && float.IsFinite(unscaledDeltaTime) ? unscaledDeltaTime : 0f;
        updating = true;
        try
        {
            // Tweens begun during this update wait in begunThisFrame, so the count is fixed while the list is walked.
            for (int i = 0; i < running.Count; i++)
            {
                Tween t = running[i];
                if (!t.IsActive || t.Parent is not null || t.HoldUntilFrame > frame) continue;
                if (t.IsTargetGone)
                {
                    t.Drop();
                    continue;
                }
                t.GoTo(t.Position + (t.IsUnscaled ? unscaled : scaled));
            }
            RemoveEnded(running);
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>
    /// Called as a frame begins: tweens begun since the last frame began (during it, or between frames) join
    /// the running list and count from this frame on.
    /// </summary>
    internal void BeginFrame()
    {
        frame++;
        for (int i = 0; i < begunThisFrame.Count; i++)
        {
            Tween t = begunThisFrame[i];
            if (t.IsActive && t.Parent is null) running.Add(t);
            else t.IsListed = false;
        }
        begunThisFrame.Clear();
    }

    private static void RemoveEnded(List<Tween> list)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            Tween t = list[i];
            if (!t.IsActive || t.Parent is not null)
            {
                t.IsListed = false;
                continue;
            }
            list[kept++] = t;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    // ---- reporting ---------------------------------------------------------------------------------------

    internal void Warn(string message, object? context) => Log?.Warning(message, context);

    internal void ReportFailure(Tween tween, string step, Exception e) =>
        Log?.Error($"Tween: {step} of {tween} failed: {e}", tween.Target);
}
