using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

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
        FrameCost cost = FrameCost.Measure(host, MeasuredFrames);
        table.Note($"{Name}: a scene ticking through the headless host with {Board.CubeCount:N0} static colliders and one "
            + $"behaviour casting {RaysPerFrame} aiming rays a frame; running tweens: "
            + $"{tweens} of {WantedRunningTweens} wanted (moves, scales, turns and two-step sequences, looping).");
        table.Add(cost.AllocationResult(Name, "managed allocation in steady state"));
        table.Add(new BenchResult(Name, "frame time", $"{cost.MicrosecondsPerFrame:N1} us/frame",
            $"{shooters.HitsSeen / (double)(WarmUpFrames + MeasuredFrames):N0} hits/frame"));
    }

    /// <summary>
    /// Starts <paramref name="count"/> endless tweens of the kinds the game runs (moves, scales, turns and
    /// two-step sequences, several eases, some on unscaled time) on nodes of their own; returns how many run.
    /// </summary>
    private static int StartRunningTweens(Scene scene, int count)
    {
        Node holder = scene.CreateNode("Tweened");
        Ease[] eases = [Ease.Linear, Ease.OutQuad, Ease.InOutQuad, Ease.OutCubic, Ease.OutBack, Ease.OutBounce];
        for (int i = 0; i < count; i++)
        {
            Node node = scene.CreateNode($"Tweened {i}", holder);
            node.LocalPosition = new Vector3(i, 2f, -5f);
            Ease ease = eases[i % eases.Length];
            Tween tween = (i % 4) switch
            {
                0 => node.TweenLocalPosition(node.LocalPosition + new Vector3(0f, 1f, 0f), 0.7f),
                1 => node.TweenLocalScale(new Vector3(1.5f), 0.4f),
                2 => node.TweenLocalRotation(new Vector3(0f, 90f, 0f), 0.9f),
                _ => scene.Tweens.Sequence()
                    .Append(node.TweenLocalScale(new Vector3(1.5f), 0.15f).SetEase(Ease.OutQuad))
                    .Append(node.TweenLocalScale(new Vector3(0.5f), 0.15f).SetEase(Ease.InQuad))
                    .SetTarget(node),
            };
            tween.SetEase(ease).SetLoops(-1, LoopType.Yoyo).SetUnscaled(i % 5 == 0);
        }
        return scene.Tweens.RunningCount;
    }
}
