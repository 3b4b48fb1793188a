using System.Diagnostics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Scenes;

namespace Beltshot.Bench;

/// <summary>
/// Whole frames of a scene ticking through the headless host: managed bytes allocated per frame in steady
/// state, which must be none, and the time a frame takes.
/// </summary>
internal sealed class FrameSection : IBenchSection
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;
    private const int RaysPerFrame = 100;
    private const int WantedRunningTweens = 50;

    public string Name => "Frames";

    public void Run(ResultTable table)
    {
        var scene = new Scene();
        Board.Build(scene);
        var shooters = scene.CreateNode("Shooters").AddComponent(new AimingShooters { RaysPerFrame = RaysPerFrame });
        int tweens = StartRunningTweens(scene, WantedRunningTweens);
        var host = new HeadlessHost(scene);

        host.RunFrames(WarmUpFrames);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.RunFrames(MeasuredFrames);
        long ticks = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        double bytesPerFrame = (double)bytes / MeasuredFrames;
        double microsecondsPerFrame = ticks * 1e6 / Stopwatch.Frequency / MeasuredFrames;
        table.Note($"{Name}: a scene ticking through the headless host with {Board.CubeCount:N0} static colliders and one "
            + $"behaviour casting {RaysPerFrame} aiming rays a frame; running tweens: "
            + (tweens > 0 ? $"{tweens}." : $"none yet (0 of {WantedRunningTweens}; they join once the tween system is in)."));
        table.Add(new BenchResult(Name, "managed allocation in steady state", $"{bytesPerFrame:N1} B/frame",
            $"{bytes:N0} B in {MeasuredFrames} frames", "", "0 B/frame", bytes == 0));
        table.Add(new BenchResult(Name, "frame time", $"{microsecondsPerFrame:N1} us/frame",
            $"{shooters.HitsSeen / (double)(WarmUpFrames + MeasuredFrames):N0} hits/frame"));
    }

    /// <summary>
    /// Where the frame gets its 50 running tweens once the tween system is in the engine: start them here on nodes
    /// of this scene (looping or long enough to outlast the measured frames) and return how many are running.
    /// Until then it starts none, and the table says so.
    /// </summary>
    private static int StartRunningTweens(Scene scene, int count) => 0;
}
