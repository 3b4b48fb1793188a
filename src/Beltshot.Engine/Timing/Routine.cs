using System.Collections;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Timing;

/// <summary>
/// A running iterator routine. It counts as running from its start until its iterator ends, it is stopped,
/// or its owner is destroyed or disabled; a stopped routine is never resumed.
/// </summary>
public sealed class Routine
{
    internal Routine(IEnumerator steps, Component? owner)
    {
        Steps = steps;
        Owner = owner;
    }

    internal IEnumerator Steps { get; }
    internal Component? Owner { get; }
    internal double WaitLeft { get; set; }
    internal bool WaitUnscaled { get; set; }
    internal Func<bool>? WaitCondition { get; set; }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    internal void Finish() => IsRunning = false;
}
