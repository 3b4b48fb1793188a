namespace Beltshot.Desktop.Hosting;

/// <summary>
/// The moment the window's first frame is on screen: work the first frame does not need (the game's sounds, the
/// full-size icons) waits for it, so that it does not take the processor from the window while it opens.
/// </summary>
public static class FirstFrame
{
    private static readonly TaskCompletionSource shown = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static Task Shown => shown.Task;

    public static void MarkShown() => shown.TrySetResult();

    /// <summary>Starts <paramref name="work"/> on a worker once the first frame is shown.</summary>
    public static Task<T> Then<T>(Func<Task<T>> work) => Shown.ContinueWith(_ => work(), TaskScheduler.Default).Unwrap();
}
