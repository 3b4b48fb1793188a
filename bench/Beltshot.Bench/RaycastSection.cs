/*
 * Times the same seeded rays through the grid and through the brute-force scan, for a short and a
 * long ray, and reports the ratio between them. A last case times nearest-hit rays from a raised
 * camera. Each workload gives its operation count and a delegate returning the hits found, and the
 * figures are read back in the order the workloads were passed.
 */
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Bench;

/// <summary>The cost of one cast on a full board, through the grid and by putting every collider through the exact test.</summary>
internal sealed class RaycastSection : IBenchSection
{
    private const double TargetSpeedUp = 20.0;
    /// <summary>
    /// A 30-unit ray can cross 31 cubes in a row, from the one centred at 10 to the one at 40, so a
    /// longer ray length needs a larger buffer.
    /// </summary>
    private const int HitBufferSize = 32;
    private const int ScanBatch = 64;

    public string Name => "Ray casts";

    public void Run(ResultTable table)
    {
        var scene = new Scene();
        Board.Build(scene);
        PhysicsWorld physics = scene.Physics;
        Ray[] rays = Board.AimingRays(4096, seed: 1);
        var hits = new RaycastHit[HitBufferSize];
        table.Note($"{Name}: {Board.Side} x {Board.Side} unit boxes in the x-z plane ({Board.CubeCount:N0} colliders, cell size "
            + $"{physics.CellSize}); 4,096 seeded rays from over and around the board along the board axes, cycled so "
            + "that caches stay cold; grid and scan timed in turns, medians.");

        foreach (float length in new[] { 2.5f, 30f })
        {
            // Lives outside the scan's delegate so each batch carries on where the last stopped:
            // rays 0 to 63, then 64 to 127, through all 4096 in 64 batches.
            int next = 0;
            double[] figures = Stopwatches.NanosecondsPerOperation(
                new Workload(rays.Length, () =>
                {
                    long found = 0;
                    for (int i = 0; i < rays.Length; i++) found += physics.Raycast(rays[i], length, hits);
                    return found;
                }),
                // The scan is slow enough that a slice of the rays makes a batch.
                new Workload(ScanBatch, () =>
                {
                    long found = 0;
                    for (int i = 0; i < ScanBatch; i++, next = (next + 1) % rays.Length)
                        found += physics.RaycastBruteForce(rays[next], length, hits);
                    return found;
                }));
            // Scan time over grid time, so larger is better: 4000 ns against 100 ns gives 40x and
            // meets the target of 20.
            double speedUp = figures[1] / figures[0];
            table.Add(new BenchResult(Name, $"{length}-unit ray, all hits ({HitBufferSize} slots)",
                $"{figures[0]:N0} ns/cast", $"scan {figures[1]:N0} ns/cast", $"{speedUp:N0}x",
                $"grid >= {TargetSpeedUp:N0}x faster than the scan", speedUp >= TargetSpeedUp));
        }

        Ray[] taps = TapRays(rays);
        double tap = Stopwatches.NanosecondsPerOperation(new Workload(taps.Length, () =>
        {
            long found = 0;
            for (int i = 0; i < taps.Length; i++) found += physics.Raycast(taps[i], float.PositiveInfinity, out _) ? 1 : 0;
            return found;
        }))[0];
        table.Add(new BenchResult(Name, "tap ray from the camera, nearest hit, no length limit", $"{tap:N0} ns/cast"));
    }

    /// <summary>Rays from a camera high above one end of the board through points on it, as a tap would cast.</summary>
    private static Ray[] TapRays(Ray[] aiming)
    {
        var camera = new System.Numerics.Vector3(Board.Side / 2f, 60f, -40f);
        var taps = new Ray[aiming.Length];
        for (int i = 0; i < aiming.Length; i++) taps[i] = new Ray(camera, aiming[i].Origin - camera);
        // Only the aiming ray's origin is used, as the point to look at: (50, 0, 60) gives the
        // direction (0, -60, 100). Some origins lie just outside the board, so not every tap is
        // aimed at a cube.
        return taps;
    }
}
