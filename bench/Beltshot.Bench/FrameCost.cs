using System.Diagnostics;
using Beltshot.Engine.Hosting;

namespace Beltshot.Bench;

/// <summary>What a run of frames through the headless host cost: the managed bytes this thread allocated and the time.</summary>
internal readonly record struct FrameCost(int Frames, long Bytes, long Ticks)
{
    public double BytesPerFrame => (double)Bytes / Math.Max(Frames, 1);

    public double MicrosecondsPerFrame => Ticks * 1e6 / Stopwatch.Frequency / Math.Max(Frames, 1);

    /// <summary>
    /// Steps <paramref name="frames"/> frames, or fewer when <paramref name="keepGoing"/> (asked before each frame)
    /// turns false. Make the delegate before the call: only the frames are counted.
    /// </summary>
    public static FrameCost Measure(HeadlessHost host, int frames, Func<bool>? keepGoing = null)
    {
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int run = 0;
        while (run < frames && (keepGoing is null || keepGoing()))
        {
            host.Step();
            run++;
        }
        long ticks = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return new FrameCost(run, bytes, ticks);
    }

    /// <summary>
    /// The allocation row against a target of none: bytes per frame in <paramref name="figureFormat"/>, the bytes and
    /// frames counted (and <paramref name="alsoCounted"/>), met when nothing was allocated and <paramref name="alsoMet"/>.
    /// </summary>
    public BenchResult AllocationResult(string section, string @case, string figureFormat = "N1", string alsoCounted = "", bool alsoMet = true) =>
        new(section, @case, $"{BytesPerFrame.ToString(figureFormat)} B/frame", $"{Bytes:N0} B in {Frames} frames{alsoCounted}", "",
            "0 B/frame", Bytes == 0 && alsoMet);
}
