using System.Collections;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Timing;

/// <summary>
/// Routines and named delayed calls of one scene. Both advance once per frame, after the per-frame steps.
/// A due time is compared after the frame's time has been added, so a call due on this frame runs on it.
/// Work begun during a frame starts counting in the next one (see <see cref="BeginFrame"/>).
/// Owners that are destroyed, or disabled, silently drop their routines and calls.
/// </summary>
public sealed class Scheduler
{
    private readonly Logger? log;
    private readonly List<Routine> routines = new();
    private readonly List<NamedCall> calls = new();
    private readonly List<Routine> startedThisFrame = new();
    private readonly List<NamedCall> queuedThisFrame = new();

    /// <param name="log">Where a failing call or routine is reported; the frame goes on either way.</param>
    public Scheduler(Logger? log = null)
    {
        this.log = log;
    }

    public int RunningRoutineCount => CountRunning(routines) + CountRunning(startedThisFrame);

    private static int CountRunning(List<Routine> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsRunning) n++;
        return n;
    }

    /// <summary>Starts a routine; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator steps, Component? owner = null)
    {
        var routine = new Routine(steps, owner);
        if (Step(routine)) startedThisFrame.Add(routine);
        return routine;
    }

    public void Invoke(Component owner, string name, float delaySeconds, Action action, bool unscaled = false) =>
        queuedThisFrame.Add(new NamedCall(owner, name, MathF.Max(0f, delaySeconds), action, unscaled));

    /// <summary>Cancels every pending call of this owner with this name.</summary>
    public void CancelInvoke(Component owner, string name)
    {
        CancelMatching(calls, owner, name);
        CancelMatching(queuedThisFrame, owner, name);
    }

    public bool IsInvoking(Component owner, string name) =>
        AnyPending(calls, owner, name) || AnyPending(queuedThisFrame, owner, name);

    /// <summary>Stops every routine and call of an owner (its destruction or disabling).</summary>
    public void StopAll(Component owner)
    {
        StopOwned(routines, owner);
        StopOwned(startedThisFrame, owner);
        CancelMatching(calls, owner, null);
        CancelMatching(queuedThisFrame, owner, null);
    }

    private static void CancelMatching(List<NamedCall> list, Component owner, string? name)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Owner == owner && (name is null || list[i].Name == name)) list[i].Cancelled = true;
    }

    private static bool AnyPending(List<NamedCall> list, Component owner, string name)
    {
        for (int i = 0; i < list.Count; i++)
            if (!list[i].Cancelled && list[i].Owner == owner && list[i].Name == name) return true;
        return false;
    }

    private static void StopOwned(List<Routine> list, Component owner)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Owner == owner) list[i].Stop();
    }

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            NamedCall call = calls[i];
            if (call.Cancelled || !OwnerAlive(call.Owner)) { call.Cancelled = true; continue; }
            call.TimeLeft -= call.Unscaled ? unscaledDeltaTime : deltaTime;
            if (!DueTime.IsReached(0.0, call.TimeLeft)) continue;
            call.Cancelled = true;
            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                log?.Error($"Scheduler: the call '{call.Name}' of {call.Owner} failed: {e}", call.Owner);
            }
        }
        calls.RemoveAll(static c => c.Cancelled);

        for (int i = 0; i < routines.Count; i++)
        {
            Routine r = routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner is not null && !OwnerAlive(r.Owner)) { r.Finish(); continue; }
            if (r.WaitCondition is not null)
            {
                if (!Guarded(r, static x => x.WaitCondition!())) continue;
                r.WaitCondition = null;
            }
            else if (r.WaitLeft > 0.0)
            {
                r.WaitLeft -= r.WaitUnscaled ? unscaledDeltaTime : deltaTime;
                if (!DueTime.IsReached(0.0, r.WaitLeft)) continue;
            }
            Step(r);
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// Called as a frame begins: calls and routines begun since the last frame began (during it, or between
    /// frames) start counting now. So a call made in frame N with a delay of three frames fires in frame N + 3.
    /// </summary>
    internal void BeginFrame()
    {
        MoveRange(queuedThisFrame, calls);
        MoveRange(startedThisFrame, routines);
    }

    private static void MoveRange<T>(List<T> from, List<T> to)
    {
        for (int i = 0; i < from.Count; i++) to.Add(from[i]);
        from.Clear();
    }

    /// <summary>Runs one step; false when the routine has ended (or failed, which ends it).</summary>
    private bool Step(Routine r)
    {
        if (!r.IsRunning) return false;
        if (!Guarded(r, static x => x.Steps.MoveNext()))
        {
            r.Finish();
            return false;
        }
        if (!r.IsRunning) return false; // stopped from inside its own step
        switch (r.Steps.Current)
        {
            case WaitSeconds w:
                r.WaitLeft = w.Duration;
                r.WaitUnscaled = w.Unscaled;
                break;
            case WaitUntil u:
                r.WaitCondition = u.Condition;
                break;
            default:
                r.WaitLeft = 0.0; // null or anything else: the next frame
                break;
        }
        return true;
    }

    /// <summary>A routine's step or wait condition; one that throws is logged and ends the routine.</summary>
    private bool Guarded(Routine r, Func<Routine, bool> part)
    {
        try
        {
            return part(r);
        }
        catch (Exception e)
        {
            log?.Error($"Scheduler: a routine of {r.Owner?.ToString() ?? "no owner"} failed: {e}", r.Owner);
            r.Finish();
            return false;
        }
    }

    // An owner asked to be destroyed this frame is already gone as far as its calls and routines go.
    private static bool OwnerAlive(Component? owner) => owner is null || (owner.IsActiveAndEnabled && !owner.IsDestroyPending);

    private sealed class NamedCall(Component owner, string name, float delay, Action action, bool unscaled)
    {
        public Component Owner { get; } = owner;
        public string Name { get; } = name;
        public double TimeLeft { get; set; } = delay;
        public Action Action { get; } = action;
        public bool Unscaled { get; } = unscaled;
        public bool Cancelled { get; set; }
    }
}
