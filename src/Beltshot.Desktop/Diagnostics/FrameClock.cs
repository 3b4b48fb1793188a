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
    private int frames = -1;

    public void FrameEnded()
    {
        lastTicks = Stopwatch.GetTimestamp();
        if (frames < 0) startTicks = lastTicks;
        frames++;
    }

    /// <summary>Frames timed (the first one excluded), the seconds they took, and the rate.</summary>
    public string Summary()
    {
        int timed = Math.Max(frames, 0);
        double seconds = (double)(lastTicks - startTicks) / Stopwatch.Frequency;
        double fps = seconds > 0 ? timed / seconds : 0;
        return string.Create(CultureInfo.InvariantCulture, $"frames: {timed}, seconds: {seconds:F2}, fps: {fps:F1}");
    }
}
