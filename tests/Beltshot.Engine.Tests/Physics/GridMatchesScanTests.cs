/*
 * Sends random casts through the grid queries and the brute-force ones and demands the same
 * colliders in the same order, with distances equal within a small tolerance. For each scene
 * Populate creates the boxes, and after half the casts Disturb changes some of them in place. One
 * seeded Random feeds the scene, the changes and the casts in turn, which makes a failure
 * repeatable but also means that one draw more or less changes what follows it.
 */
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tests.Physics;

/// <summary>
/// Random scenes of turned, stretched, nested, layered boxes, some of them triggers, some switched off, some
/// moved after the grid was built, crossed by random casts: the grid must answer exactly what testing every
/// collider answers.
/// </summary>
public class GridMatchesScanTests
{
    private const int ScenesPerRun = 75;
    private const int CastsPerScene = 40;

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 1f)]
    [InlineData(4, 3.7f)]
    public void RayAndSphereCastsThroughTheGridMatchTheFullScan(int seed, float cellSize)
    {
        var random = new Random(seed);
        // Reused by each cast, so entries from the count on may be left from an earlier one and
        // must not be read.
        var grid = new RaycastHit[64];
        var scan = new RaycastHit[64];
        int totalHits = 0;
        int nearestHits = 0;

        for (int sceneIndex = 0; sceneIndex < ScenesPerRun; sceneIndex++)
        {
            var world = new BoxWorld();
            world.Physics.CellSize = cellSize;
            List<BoxCollider> boxes = Populate(world, random);
            for (int cast = 0; cast < CastsPerScene; cast++)
            {
                // Halfway through, some boxes move, turn or switch, so the rest runs on a re-gridded world.
                if (cast == CastsPerScene / 2) Disturb(boxes, random);

                // Snapping uses the world's own cell size here, so some casts start on a border
                // between cells.
                Vector3 origin = RandomPoint(random, 12f, cellSize);
                // Most casts are aimed near a box, so that they meet something.
                Vector3 direction = random.Next(3) == 0
                    ? RandomDirection(random)
                    : Aim(origin, boxes[random.Next(boxes.Count)].Node.Position + RandomPoint(random, 1f, cellSize));
                // A third of the casts have no end, a sixth are shorter than 2 and the rest
                // shorter than 40.
                float length = random.Next(6) switch
                {
                    0 or 1 => float.PositiveInfinity,
                    2 => random.NextSingle() * 2f,
                    _ => random.NextSingle() * 40f,
                };
                // Values 1 to 15 cover the four layers, 0 to 3, that Populate hands out; zero is
                // left out because it would select nothing.
                int mask = random.Next(3) == 0 ? LayerRegistry.AllLayers : random.Next(1, 16);
                bool triggers = random.Next(2) == 0;
                // Room for only 1 or 3 hits lets the buffer fill up, so the grid must also choose
                // the same nearest hits to keep.
                int capacity = random.Next(4) switch { 0 => 1, 1 => 3, _ => 64 };
                bool sphere = random.Next(2) == 0;
                // Drawn for rays as well, so the choice of shape does not shift the later draws.
                float radius = random.NextSingle() * 0.8f;
                string context = $"seed {seed}, scene {sceneIndex}, cast {cast}: {(sphere ? $"sphere r={radius}" : "ray")} "
                    + $"from {origin} along {direction} for {length}, mask {mask}, triggers {triggers}, capacity {capacity}";

                int gridCount, scanCount;
                bool gridFound;
                RaycastHit gridNearest;
                if (sphere)
                {
                    gridCount = world.Physics.SphereCast(origin, radius, direction, length, grid.AsSpan(0, capacity), mask, triggers);
                    scanCount = world.Physics.SphereCastBruteForce(origin, radius, direction, length, scan.AsSpan(0, capacity), mask, triggers);
                    gridFound = world.Physics.SphereCast(origin, radius, direction, length, out gridNearest, mask, triggers);
                }
                else
                {
                    var ray = new Ray(origin, direction);
                    gridCount = world.Physics.Raycast(ray, length, grid.AsSpan(0, capacity), mask, triggers);
                    scanCount = world.Physics.RaycastBruteForce(ray, length, scan.AsSpan(0, capacity), mask, triggers);
                    gridFound = world.Physics.Raycast(ray, length, out gridNearest, mask, triggers);
                }

                Assert.True(scanCount == gridCount, $"{context}: scan found {scanCount}, grid {gridCount}");
                for (int i = 0; i < scanCount; i++)
                {
                    // Position counts as well as content, so hits at equal distance must come out
                    // in the same order on both sides.
                    Assert.True(scan[i].Collider == grid[i].Collider,
                        $"{context}: hit {i} is {scan[i]} by the scan, {grid[i]} by the grid");
                    Assert.True(MathF.Abs(scan[i].Distance - grid[i].Distance) <= 1e-4f, $"{context}: hit {i} distance");
                }
                // Capacity is at least 1, so a scan count of zero really means that the scan hit
                // nothing.
                bool scanFound = scanCount > 0;
                Assert.True(scanFound == gridFound, $"{context}: nearest found by the scan {scanFound}, by the grid {gridFound}");
                if (scanFound) Assert.True(scan[0].Collider == gridNearest.Collider, $"{context}: nearest is {scan[0]}, grid says {gridNearest}");
                totalHits += scanCount;
                if (scanFound) nearestHits++;
            }
        }

        // The casts must actually meet boxes, often and several at a time, for the comparison to mean anything.
        Assert.True(nearestHits > ScenesPerRun * CastsPerScene / 4, $"only {nearestHits} casts hit anything, {totalHits} hits");
        // More than 1.5 hits per successful cast on average: 1000 successful casts need at least
        // 1501 hits, although casts with room for one hit pull the average down.
        Assert.True(totalHits > nearestHits * 3 / 2, $"{totalHits} hits over {nearestHits} casts");
    }

    /// <summary>
    /// Fills a world with 10 to 79 boxes and returns them all, switched-off ones included, so that
    /// Disturb can switch those back on and Aim may target them.
    /// </summary>
    private static List<BoxCollider> Populate(BoxWorld world, Random random)
    {
        var boxes = new List<BoxCollider>();
        Node? parent = null;
        int count = random.Next(10, 80);
        for (int i = 0; i < count; i++)
        {
            // Now and then a turned, stretched parent, so that some boxes are skewed.
            if (random.Next(8) == 0)
            {
                parent = world.Scene.CreateNode($"parent{i}");
                parent.LocalPosition = RandomPoint(random, 6f, 1f);
                parent.LocalRotation = RandomRotation(random);
                parent.LocalScale = new Vector3(0.5f + random.NextSingle() * 2f, 0.5f + random.NextSingle() * 2f, 0.5f + random.NextSingle() * 2f);
            }
            bool nested = parent is not null && random.Next(3) == 0;
            // One box in ten is long, 8 to 18 units before scaling, so that it can reach across
            // several cells.
            Vector3 size = random.Next(10) == 0
                ? new Vector3(8f + random.NextSingle() * 10f, 0.2f + random.NextSingle(), 0.2f + random.NextSingle())
                : new Vector3(0.1f + random.NextSingle() * 3f, 0.1f + random.NextSingle() * 3f, 0.1f + random.NextSingle() * 3f);
            BoxCollider box = world.Box($"box{i}", RandomPoint(random, nested ? 3f : 8f, 1f), size,
                scale: random.Next(3) == 0 ? new Vector3(0.3f + random.NextSingle() * 2f, 0.3f + random.NextSingle() * 2f, 0.3f + random.NextSingle() * 2f) : null,
                layer: random.Next(4), trigger: random.Next(5) == 0, parent: nested ? parent : null);
            // Must follow the call to Box, which sets the rotation itself.
            if (random.Next(2) == 0) box.Node.LocalRotation = RandomRotation(random);
            if (random.Next(4) == 0) box.Center = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            if (random.Next(12) == 0) box.Enabled = false;
            boxes.Add(box);
        }
        return boxes;
    }

    private static void Disturb(List<BoxCollider> boxes, Random random)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            BoxCollider box = boxes[i];
            // Draws 5 to 7 leave the box as it is, so changed and unchanged boxes are mixed in the
            // second half.
            switch (random.Next(8))
            {
                case 0: box.Node.LocalPosition += RandomPoint(random, 4f, 1f); break;
                case 1: box.Node.LocalRotation = RandomRotation(random); break;
                case 2: box.Enabled = !box.Enabled; break;
                case 3: box.Node.SetActive(!box.Node.ActiveSelf); break;
                case 4: box.Size *= 0.5f + random.NextSingle(); break;
            }
        }
    }

    /// <summary>A point in the cube of this half-width; a third of the time snapped to cell borders on some axes.</summary>
    private static Vector3 RandomPoint(Random random, float halfWidth, float cellSize)
    {
        // Each axis decides for itself whether to snap. With a cell size of 2, 4.7 becomes
        // Round(2.35) * 2 = 4.
        float Coordinate()
        {
            float c = (random.NextSingle() * 2f - 1f) * halfWidth;
            return random.Next(3) == 0 ? MathF.Round(c / cellSize) * cellSize : c;
        }
        return new Vector3(Coordinate(), Coordinate(), Coordinate());
    }

    /// <summary>Any direction; often along an axis or flat in a plane, with components that are exactly zero.</summary>
    private static Vector3 RandomDirection(Random random)
    {
        var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
        switch (random.Next(4))
        {
            // The factor random.Next(2) * 2 - 1 is -1 or 1, so both ways along an axis occur.
            case 0: v = random.Next(3) switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * (random.Next(2) * 2 - 1); break;
            case 1: v.Y = 0f; break;
        }
        // Normalizing a zero vector would give NaN, so it is replaced by a fixed direction.
        return v == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(v);
    }

    private static Vector3 Aim(Vector3 origin, Vector3 target) =>
        target == origin ? Vector3.UnitX : Vector3.Normalize(target - origin);

    /// <summary>
    /// Angles run to 7 radians, a little over a full turn of about 6.28, so the whole circle is
    /// covered.
    /// </summary>
    private static Quaternion RandomRotation(Random random) =>
        Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 7f, random.NextSingle() * 7f, random.NextSingle() * 7f);
}
