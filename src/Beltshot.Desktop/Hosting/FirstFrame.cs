namespace Beltshot.Desktop.Hosting;

/// <summary>
/// The moment the window's first frame is on screen: work the first frame does not need (the game's sounds, the
/// full-size icons) waits for it, so that it does not take the processor from the window while it opens.
/// </summary>
public static class FirstFrame
{
    private static readonly TaskCompletionSource shown = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private static readonly List<Action> onWindowThread = [];

    public static Task Shown => shown.Task;

    /// <summary>Runs <paramref name="action"/> on the window's thread right after its first frame (before the second).</summary>
    public static void OnWindowThread(Action action)
    {
        lock (onWindowThread) onWindowThread.Add(action);
    }

    /// <summary>Called by the window after its first frame: runs what waits on its thread, then lets the workers go.</summary>
    public static void MarkShown()
    {
        Action[] actions;
        lock (onWindowThread)
        {
            actions = [.. onWindowThread];
            onWindowThread.Clear();
        }
        foreach (Action action in actions) action();
        shown.TrySetResult();
    }

    /// <summary>Starts <paramref name="work"/> on a worker once the first frame is shown.</summary>
    public static Task<T> Then<T>(Func<Task<T>> work) => Shown.ContinueWith(_ => work(), TaskScheduler.Default).Unwrap();
}
