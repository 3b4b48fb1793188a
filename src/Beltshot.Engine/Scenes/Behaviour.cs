using System.Collections;
using Beltshot.Engine.Timing;

namespace Beltshot.Engine.Scenes;

/// <summary>
/// A component with per-frame steps. Only types that override <see cref="Update"/> or
/// <see cref="LateUpdate"/> are visited each frame; <see cref="UpdateOrder"/> sorts them (lower first,
/// then in order of waking).
/// </summary>
public abstract class Behaviour : Component
{
    internal bool HasStarted { get; set; }
    /// <summary>The scene whose update list holds this behaviour, if any.</summary>
    internal Scene? UpdaterScene { get; set; }
    internal bool IsInStartQueue { get; set; }

    /// <summary>Frame order among behaviours: lower values update first. Read once, when the behaviour first wakes.</summary>
    public virtual int UpdateOrder => 0;

    /// <summary>Runs once, before the first <see cref="Update"/>, in the frame after the component woke (or the same frame when it woke before the start phase).</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    /// <summary>Starts a routine owned by this behaviour; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator steps) => Scene!.Scheduler.StartRoutine(steps, this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time under a name that <see cref="CancelInvoke"/> can cancel.</summary>
    public void Invoke(string name, float delaySeconds, Action action, bool unscaled = false) =>
        Scene!.Scheduler.Invoke(this, name, delaySeconds, action, unscaled);

    public void CancelInvoke(string name) => Scene?.Scheduler.CancelInvoke(this, name);

    public bool IsInvoking(string name) => Scene?.Scheduler.IsInvoking(this, name) ?? false;
}
