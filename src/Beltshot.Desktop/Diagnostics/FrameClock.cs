using System.Diagnostics;
using System.Globalization;

namespace Beltshot.Desktop.Diagnostics;

/// <summary>
/// Times a window's frames for a timed run. The clock starts when the first frame ends, so that loading
/// and the first frame's one-off work (shader compiles, JIT) stay out of the figure.
/// </summary>
public sealed class FrameClock
{
    private long startTicks;
    private long lastTicks;
    private long startBytes;
    private long lastBytes;
    private int framesThatAllocated;
    private int frames = -1;

    public void FrameEnded()
    {
        lastTicks = Stopwatch.GetTimestamp();
        // The loop runs on one thread: what it allocates is what this thread allocates.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (frames < 0)
        {
            startTicks = lastTicks;
            startBytes = bytes;
        }
        else if (bytes != lastBytes)
        {
            framesThatAllocated++;
        }
        lastBytes = bytes;
        frames++;
    }

    /// <summary>Timed frames that allocated anything: a steady frame allocates nothing, so only one-off events count here.</summary>
    public int FramesThatAllocated => framesThatAllocated;

    /// <summary>Managed bytes allocated per timed frame, on average.</summary>
    public double BytesPerFrame => frames > 0 ? (double)(lastBytes - startBytes) / frames : 0;

    /// <summary>Frames timed (the first one excluded), the seconds they took, the rate, the managed bytes allocated per frame and the frames that allocated at all.</summary>
    public string Summary()
    {
        int timed = Math.Max(frames, 0);
        double seconds = (double)(lastTicks - startTicks) / Stopwatch.Frequency;
        double fps = seconds > 0 ? timed / seconds : 0;
        return string.Create(CultureInfo.InvariantCulture, $"frames: {timed}, seconds: {seconds:F2}, fps: {fps:F1}, allocated: {BytesPerFrame:0.#} B/frame, in {framesThatAllocated} of the frames");
    }
}
