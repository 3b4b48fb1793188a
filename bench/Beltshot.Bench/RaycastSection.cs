using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Bench;

/// <summary>The cost of one cast on a full board, through the grid and by testing every collider.</summary>
internal sealed class RaycastSection : IBenchSection
{
    private const double TargetSpeedUp = 20.0;
    private const int HitBufferSize = 32;

    public string Name => "Ray casts";

    public void Run(ResultTable table)
    {
        var scene = new Scene();
        Board.Build(scene);
        PhysicsWorld physics = scene.Physics;
        Ray[] rays = Board.AimingRays(4096, seed: 1);
        var hits = new RaycastHit[HitBufferSize];
        string boxes = $"{Board.Side} x {Board.Side} boxes";

        foreach (float length in new[] { 2.5f, 30f })
        {
            // The scan is slow enough that a slice of the rays makes a batch.
            const int scanBatch = 64;
            int next = 0;
            double[] figures = Stopwatches.NanosecondsPerOperation(
                new Workload(rays.Length, () =>
                {
                    long found = 0;
                    for (int i = 0; i < rays.Length; i++) found += physics.Raycast(rays[i], length, hits);
                    return found;
                }),
                new Workload(scanBatch, () =>
                {
                    long found = 0;
                    for (int i = 0; i < scanBatch; i++, next = (next + 1) % rays.Length)
                        found += physics.RaycastBruteForce(rays[next], length, hits);
                    return found;
                }));
            double grid = figures[0];
            double scan = figures[1];
            double speedUp = scan / grid;
            table.Add(new BenchResult(Name, $"ray of {length} units, all hits into {HitBufferSize} slots, {boxes}",
                $"{grid:N0} ns/cast", $"scan {scan:N0} ns/cast", $"{speedUp:N0}x",
                $"grid >= {TargetSpeedUp:N0}x faster at {Board.CubeCount:N0} boxes", speedUp >= TargetSpeedUp));
        }

        Ray[] taps = TapRays(rays);
        double tap = Stopwatches.NanosecondsPerOperation(new Workload(taps.Length, () =>
        {
            long found = 0;
            for (int i = 0; i < taps.Length; i++) found += physics.Raycast(taps[i], float.PositiveInfinity, out _) ? 1 : 0;
            return found;
        }))[0];
        table.Add(new BenchResult(Name, $"tap ray from the camera, nearest hit, no length limit, {boxes}", $"{tap:N0} ns/cast"));
    }

    /// <summary>Rays from a camera high above one end of the board through points on it, as a tap would cast.</summary>
    private static Ray[] TapRays(Ray[] aiming)
    {
        var camera = new System.Numerics.Vector3(Board.Side / 2f, 60f, -40f);
        var taps = new Ray[aiming.Length];
        for (int i = 0; i < aiming.Length; i++) taps[i] = new Ray(camera, aiming[i].Origin - camera);
        return taps;
    }
}
