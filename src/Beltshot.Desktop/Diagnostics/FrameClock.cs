using System.Diagnostics;
using System.Globalization;

namespace Beltshot.Desktop.Diagnostics;

/// <summary>
/// Times a window's frames for a timed run. The clock starts when the first frame ends, so that loading
/// and the first frame's one-off work (shader compiles, JIT) stay out of the figure. Given the frame count of
/// the run, it also times its second half alone: what a screen costs once it has settled (a level in play after
/// the home screen, its entrance over).
/// </summary>
public sealed class FrameClock(int? frameLimit = null)
{
    private readonly int halfway = frameLimit is { } limit && limit >= 4 ? limit / 2 : -1;
    private long halfTicks;
    private TimeSpan halfProcessorTime;
    private long halfBytes;
    private int halfFramesThatAllocated;
    private long startTicks;
    private long lastTicks;
    private long startBytes;
    private long lastBytes;
    private int framesThatAllocated;
    private int frames = -1;

    public void FrameEnded()
    {
        lastTicks = Stopwatch.GetTimestamp();
        // Read before the bytes, in case reading it allocates.
        if (frames + 1 == halfway) halfProcessorTime = Environment.CpuUsage.TotalTime;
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
            if (halfway >= 0 && frames >= halfway) halfFramesThatAllocated++;
        }
        lastBytes = bytes;
        frames++;
        if (frames == halfway)
        {
            halfTicks = lastTicks;
            halfBytes = bytes;
        }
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
        return Line(timed, seconds, lastBytes - startBytes, framesThatAllocated);
    }

    /// <summary>
    /// The same figures for the run's second half, and the processor time the whole process spent a frame (the
    /// software renderer's threads included: on a busy machine a steadier figure than the seconds), or null when the
    /// run was not given its length or ended before it.
    /// </summary>
    public string? SecondHalfSummary()
    {
        if (halfway < 0 || frames <= halfway) return null;
        int timed = frames - halfway;
        double processor = (Environment.CpuUsage.TotalTime - halfProcessorTime).TotalMilliseconds / timed;
        return "second half: " + Line(timed, (double)(lastTicks - halfTicks) / Stopwatch.Frequency, lastBytes - halfBytes, halfFramesThatAllocated)
            + string.Create(CultureInfo.InvariantCulture, $", processor: {processor:F2} ms/frame");
    }

    private static string Line(int timed, double seconds, long bytes, int allocating)
    {
        double fps = seconds > 0 ? timed / seconds : 0;
        double perFrame = timed > 0 ? (double)bytes / timed : 0;
        return string.Create(CultureInfo.InvariantCulture, $"frames: {timed}, seconds: {seconds:F2}, fps: {fps:F1}, allocated: {perFrame:0.#} B/frame, in {allocating} of the frames");
    }
}
