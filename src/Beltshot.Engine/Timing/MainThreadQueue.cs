using System.Collections.Concurrent;
using Beltshot.Engine.Logging;

namespace Beltshot.Engine.Timing;

/// <summary>
/// Work handed to the main thread from anywhere (HTTP and web view completions). It runs at the start of
/// the next frame, in the order it was queued; work queued while the queue runs waits for the frame after.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    public int PendingCount => pending.Count;

    public void Enqueue(Action work) => pending.Enqueue(work);

    internal void RunPending(Logger log)
    {
        int n = pending.Count;
        for (int i = 0; i < n && pending.TryDequeue(out Action? work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                log.Error($"MainThreadQueue: queued work failed: {e}");
            }
        }
    }
}
