/*
 * Checks what raycasts report against real boxes: the order, distance, point and normal of hits,
 * the ray's length, layer masks and triggers, full buffers, turned or skewed boxes, unusable rays
 * and allocation. The tests place boxes in the shared world field through Box, then query it, by
 * name with its helpers or directly on Physics when they need the buffer or the hit details. xUnit
 * builds a new instance for each test case, so each case starts with an empty world. Boxes are
 * unit cubes unless given a size or scale, so one centred at x has faces at x - 0.5 and x + 0.5,
 * and the expected distances follow from that.
 */
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;

namespace Beltshot.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// A layer is a bit position, not a mask: queries take 1 &lt;&lt; 8 = 256 for cubes and 1
    /// &lt;&lt; 9 = 512 for walls, combined with | when both are wanted.
    /// </summary>
    private const int CubeLayer = 8;
    private const int WallLayer = 9;
    private readonly BoxWorld world = new();

    [Fact]
    public void HitsComeNearestFirstWhateverOrderTheBoxesWereAddedIn()
    {
        // The order is neither rising nor falling, so hits left in insertion order fail. The
        // height and depth offsets are shared with the ray, so it meets each cube through its
        // centre.
        foreach (int x in new[] { 7, 2, 9, 4, 5 }) world.Box($"cube{x}", new Vector3(x, 0.3f, 0.2f));

        var hits = new RaycastHit[8];
        int count = world.Physics.Raycast(new Ray(new Vector3(-1, 0.3f, 0.2f), Vector3.UnitX), 100f, hits);

        Assert.Equal(5, count);
        Assert.Equal(["cube2", "cube4", "cube5", "cube7", "cube9"], Names(hits, count));
        // The nearest cube is centred at x = 2, so its face is at 1.5, and 1.5 - (-1) = 2.5 from
        // the ray's start.
        Assert.Equal(2.5f, hits[0].Distance, 1e-5f);
        AssertNear(new Vector3(1.5f, 0.3f, 0.2f), hits[0].Point);
        AssertNear(-Vector3.UnitX, hits[0].Normal);
        Assert.Equal("cube2", world.Nearest(new Vector3(-1, 0.3f, 0.2f), Vector3.UnitX));
        // Seen from the other end the order flips: nearest is measured along the ray, not by
        // rising x.
        Assert.Equal("cube9", world.Nearest(new Vector3(12, 0.3f, 0.2f), -Vector3.UnitX));
    }

    [Fact]
    public void TheRayEndsAtItsLength()
    {
        world.Box("near", new Vector3(2, 0, 0));
        world.Box("far", new Vector3(6, 0, 0));

        // The far box is centred at 6, so its face is at 5.5. A length of 5.4 stops short of it,
        // and 5.5 reaches it exactly, which counts as a hit.
        Assert.Equal(["near"], world.Names(Vector3.Zero, Vector3.UnitX, maxDistance: 5.4f));
        Assert.Equal(["near", "far"], world.Names(Vector3.Zero, Vector3.UnitX, maxDistance: 5.5f));
        Assert.Equal(["near", "far"], world.Names(Vector3.Zero, Vector3.UnitX, maxDistance: float.PositiveInfinity));
        // Even an endless ray must not find boxes behind its start.
        Assert.Empty(world.Names(Vector3.Zero, -Vector3.UnitX, maxDistance: float.PositiveInfinity));
    }

    /// <summary>
    /// Each row holds a reason, a mask, whether triggers are included and the names expected from
    /// near to far. The reason doubles as the failure message. Mask and trigger flag must both let
    /// a box through, so the sensor on the cube layer needs the cube bit and triggers set to true.
    /// </summary>
    public static TheoryData<string, int, bool, string[]> MaskCases => new()
    {
        { "everything but triggers", LayerRegistry.AllLayers, false, ["wall", "red", "blue"] },
        { "everything", LayerRegistry.AllLayers, true, ["sensor", "wall", "red", "blue"] },
        { "cubes only: the wall no longer shields them", 1 << CubeLayer, false, ["red", "blue"] },
        { "walls only", 1 << WallLayer, false, ["wall"] },
        { "cubes and their triggers", 1 << CubeLayer, true, ["sensor", "red", "blue"] },
        { "no layer", 0, true, [] },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void LayerMasksAndTriggersChooseWhatTheRaySees(string why, int mask, bool triggers, string[] expected)
    {
        world.Box("sensor", new Vector3(1, 0, 0), layer: CubeLayer, trigger: true);
        world.Box("wall", new Vector3(2, 0, 0), layer: WallLayer);
        world.Box("red", new Vector3(3, 0, 0), layer: CubeLayer);
        world.Box("blue", new Vector3(4, 0, 0), layer: CubeLayer);

        Assert.True(expected.SequenceEqual(world.Names(Vector3.Zero, Vector3.UnitX, mask: mask, triggers: triggers)), why);
        // The single-hit query must agree with the first name of the full list. With no names
        // expected, FirstOrDefault gives null, which is also what Nearest returns on a miss.
        Assert.Equal(expected.FirstOrDefault(), world.Nearest(Vector3.Zero, Vector3.UnitX, mask: mask, triggers: triggers));
    }

    [Fact]
    public void ALayerChangeCountsFromTheNextQuery()
    {
        BoxCollider cube = world.Box("cube", new Vector3(3, 0, 0), layer: CubeLayer);
        // This query runs before the change on purpose: a layer remembered from it would make the
        // second query still find the cube.
        Assert.Equal("cube", world.Nearest(Vector3.Zero, Vector3.UnitX, mask: 1 << CubeLayer));

        cube.Node.Layer = WallLayer;

        Assert.Null(world.Nearest(Vector3.Zero, Vector3.UnitX, mask: 1 << CubeLayer));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    public void AFullBufferKeepsTheNearestHitsAndWritesNothingPastItsEnd(int capacity)
    {
        // Added far to near, so a buffer that kept the first ones found would keep the wrong ones.
        for (int x = 10; x >= 1; x--) world.Box($"cube{x}", new Vector3(x * 1.5f, 0, 0));
        // One slot more than the query may use. It starts as a default hit with a null Collider,
        // so any write past the span shows up there.
        var buffer = new RaycastHit[capacity + 1];

        int count = world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), 100f, buffer.AsSpan(0, capacity));

        Assert.Equal(capacity, count);
        // There are ten cubes and at most nine slots, so the buffer is full in each case. With
        // capacity 3 it must hold cube1, cube2 and cube3.
        for (int i = 0; i < capacity; i++) Assert.Equal($"cube{i + 1}", buffer[i].Node.Name);
        Assert.Null(buffer[capacity].Collider);
        Assert.Equal(0, world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), 100f, Span<RaycastHit>.Empty));
    }

    [Fact]
    public void ARayThatStartsInsideABoxHitsItAtDistanceZero()
    {
        world.Box("shooter", Vector3.Zero, size: new Vector3(1, 2, 1));
        world.Box("cube", new Vector3(3, 0, 0));
        var hits = new RaycastHit[4];

        // The start (0.2, 0.3, 0) lies inside the shooter, which spans -0.5 to 0.5 in x and -1 to
        // 1 in y.
        int count = world.Physics.Raycast(new Ray(new Vector3(0.2f, 0.3f, 0), Vector3.UnitX), 10f, hits);

        Assert.Equal(["shooter", "cube"], Names(hits, count));
        Assert.Equal(0f, hits[0].Distance);
        AssertNear(new Vector3(0.2f, 0.3f, 0), hits[0].Point);
        // The ray starts past the face it would have entered by, and the expected normal points
        // back against its direction.
        AssertNear(-Vector3.UnitX, hits[0].Normal);
        // The cube's face is at 2.5 and the ray starts at 0.2, so 2.3 remains.
        Assert.Equal(2.3f, hits[1].Distance, 1e-5f);
    }

    public enum Shape
    {
        TurnedCube,
        StretchedBox,
        StretchedAndTurned,
        /// <summary>
        /// The parent's stretch is applied after the child's turn, which skews the box. No single
        /// rotation and scale describe that shape.
        /// </summary>
        TurnedChildOfStretchedParent,
    }

    /// <summary>
    /// Each row holds a shape, a ray, the expected distance and the expected normal. A distance of
    /// -1 means a miss, and a null normal means it is not compared, as where the ray meets a tip
    /// shared by two faces.
    /// </summary>
    public static TheoryData<Shape, Vector3, Vector3, float, Vector3?> OrientedCases
    {
        get
        {
            // Half the diagonal of a unit square, about 0.7071. At z = 0.2 the diamond's slanted
            // face is at x = -(0.7071 - 0.2) = -0.5071, so a ray from x = -5 travels 4.4929. At z
            // = 0.75 it passes beyond the tip.
            float half = MathF.Sqrt(0.5f);
            return new()
            {
                // A unit cube turned 45°: a diamond reaching √½ from its centre; the ray meets a slanted face.
                { Shape.TurnedCube, new Vector3(-5, 0, 0.2f), Vector3.UnitX, 5f - (half - 0.2f), Vector3.Normalize(new Vector3(-1, 0, 1)) },
                { Shape.TurnedCube, new Vector3(-5, 0, 0.75f), Vector3.UnitX, -1f, null },
                // Stretched four times along x: ends at ±2, still half a unit deep.
                { Shape.StretchedBox, new Vector3(-5, 0, 0), Vector3.UnitX, 3f, -Vector3.UnitX },
                { Shape.StretchedBox, new Vector3(1.5f, 0, 5), -Vector3.UnitZ, 4.5f, Vector3.UnitZ },
                { Shape.StretchedBox, new Vector3(2.5f, 0, 5), -Vector3.UnitZ, -1f, null },
                // The same box turned 90°: its long side now runs along z.
                { Shape.StretchedAndTurned, new Vector3(-5, 0, 1.5f), Vector3.UnitX, 4.5f, -Vector3.UnitX },
                { Shape.StretchedAndTurned, new Vector3(0, 0, -5), Vector3.UnitZ, 3f, -Vector3.UnitZ },
                { Shape.StretchedAndTurned, new Vector3(-5, 0, 2.5f), Vector3.UnitX, -1f, null },
                // A diamond under a parent stretched twice along x is a rhombus (a skewed box): tips at x = ±2√½, z = ±√½.
                { Shape.TurnedChildOfStretchedParent, new Vector3(-5, 0, 0), Vector3.UnitX, 5f - 2f * half, null },
                { Shape.TurnedChildOfStretchedParent, new Vector3(0, 0, -5), Vector3.UnitZ, 5f - half, null },
                { Shape.TurnedChildOfStretchedParent, new Vector3(1.5f, 0, -5), Vector3.UnitZ, -1f, null },
            };
        }
    }

    [Theory]
    [MemberData(nameof(OrientedCases))]
    public void TurnedAndStretchedBoxesAreHitWhereTheyReallyAre(
        Shape shape, Vector3 origin, Vector3 direction, float expectedDistance, Vector3? expectedNormal)
    {
        switch (shape)
        {
            case Shape.TurnedCube:
                world.Box("box", Vector3.Zero, yawDegrees: 45f);
                break;
            case Shape.StretchedBox:
                world.Box("box", Vector3.Zero, scale: new Vector3(4, 1, 1));
                break;
            case Shape.StretchedAndTurned:
                world.Box("box", Vector3.Zero, scale: new Vector3(4, 1, 1), yawDegrees: 90f);
                break;
            case Shape.TurnedChildOfStretchedParent:
                var parent = world.Scene.CreateNode("parent");
                parent.LocalScale = new Vector3(2, 1, 1);
                world.Box("box", Vector3.Zero, yawDegrees: 45f, parent: parent);
                break;
        }

        bool hit = world.Physics.Raycast(new Ray(origin, direction), 20f, out RaycastHit nearest);

        // Checked before the miss rows return, so the grid must also agree with the full scan that
        // nothing was hit.
        world.AssertGridMatchesScan(origin, direction, 20f);
        if (expectedDistance < 0f)
        {
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Assert.Equal(expectedDistance, nearest.Distance, 1e-4f);
        // The directions in the rows have length one, so multiplying by the distance lands on the
        // hit point.
        AssertNear(origin + direction * expectedDistance, nearest.Point);
        if (expectedNormal is { } normal) AssertNear(normal, nearest.Normal);
    }

    [Fact]
    public void ARayWithNoDirectionOrABrokenLengthHitsNothing()
    {
        // The cube surrounds the origin, so a valid ray from there would hit at distance zero. A
        // count of 0 therefore comes from the rejected input, not from the ray missing.
        world.Box("cube", Vector3.Zero);
        var hits = new RaycastHit[4];

        Assert.Equal(0, world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), 10f, hits));
        Assert.Equal(0, world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), float.NaN, hits));
        Assert.Equal(0, world.Physics.Raycast(new Ray(new Vector3(float.NaN, 0, 0), Vector3.UnitX), 10f, hits));
        Assert.Equal(0, world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), -1f, hits));
    }

    [Fact]
    public void WarmedUpQueriesAllocateNothingEvenWhileBoxesMove()
    {
        // Fills 10 rows of 20 touching cubes, x from 0 to 19 and z from 0 to 9. The ray at z = 4.2
        // runs through the row at z = 4 alone, and the mover at z = -3 stays clear of it.
        for (int i = 0; i < 200; i++) world.Box($"cube{i}", new Vector3(i % 20, 0, i / 20));
        BoxCollider mover = world.Box("mover", new Vector3(5, 0, -3));
        var hits = new RaycastHit[32];
        var ray = new Ray(new Vector3(-1, 0, 4.2f), Vector3.UnitX);

        // Called directly and not turned into a delegate, so the call adds no allocation of its
        // own to the measurement.
        void Queries(int frame)
        {
            // Back and forth across cells, so every query re-grids it.
            mover.Node.LocalPosition = new Vector3(5 + (frame % 2) * 6, 0, -3);
            world.Physics.Raycast(ray, 30f, hits);
            world.Physics.Raycast(ray, 30f, out _);
            world.Physics.SphereCast(ray.Origin, 0.1f, Vector3.UnitX, 30f, hits);
            world.Physics.SphereCast(ray.Origin, 0.1f, Vector3.UnitX, 30f, out _, 1, true);
        }

        // Warm-up: first-time work such as compiling methods and growing reused storage happens
        // here, outside the count. Both mover positions, x = 5 and x = 11, are visited.
        for (int frame = 0; frame < 10; frame++) Queries(frame);
        // The fewest bytes of three rounds: a query that allocates does so in every round, while the runtime's own
        // one-off work on this thread (its methods being compiled again, faster, on a busy machine) shows in one.
        long allocated = long.MaxValue;
        // Stops as soon as one round allocates nothing, since the minimum can't fall lower.
        for (int round = 0; round < 3 && allocated > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 100; frame++) Queries(frame);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        // Guards against an empty success: the ray really finds its whole row of 20 cubes, so the
        // measured queries had work to do.
        Assert.Equal(20, world.Physics.Raycast(ray, 30f, hits));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Only the first count entries were filled by the query. The rest are default hits with no
    /// node to name, so they must be cut off before the names are read.
    /// </summary>
    private static string[] Names(RaycastHit[] hits, int count) => hits.Take(count).Select(h => h.Node.Name).ToArray();
}
