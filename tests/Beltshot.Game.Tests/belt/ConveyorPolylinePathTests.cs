/*
 * Lays out waypoints through ConveyorFixture and checks what ConveyorPolylinePath answers about
 * length, position, tangent, segment and nearest distance. SetWaypoints only stores the points and
 * marks the cache dirty; the first query bakes the segments, so the bulge settings have to be set
 * between the two. closedLoop adds the closing edge, while loopMovement decides whether a distance
 * past the ends wraps or is clamped. Many expected numbers come from a square of side 5, whose
 * joints lie at 5, 10 and 15.
 */
using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Belt;
using Beltshot.Game.Play.Shooters;
using static Beltshot.Game.Tests.Belt.ConveyorFixture;

namespace Beltshot.Game.Tests.Belt;

public class ConveyorPolylinePathTests
{
    private readonly ConveyorFixture world = new();

    private ConveyorPolylinePath Path => world.Path;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void APathShortOfWaypointsAnswersWithItsOwnPose(int waypointCount)
    {
        Path.Node.Position = new Vector3(1, 2, 3);
        Path.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // forward turns to +x
        world.SetWaypoints([.. ConveyorFixture.Square.Take(waypointCount)], curvedSegmentsMask: 42);

        Assert.Equal(0f, Path.TotalLength);
        Assert.Equal(0, Path.SegmentCount);
        AssertNear(new Vector3(1, 2, 3), Path.GetPointAtDistance(4f));
        AssertNear(Vector3.UnitX, Path.GetTangentAtDistance(4f));
        Assert.Equal(0, Path.GetSegmentIndexAtDistance(4f));
        Assert.Equal(0f, Path.GetClosestDistanceAlongPath(new Vector3(7, 0, 7)));
        Assert.Equal(0, Path.NextVertexIndex(0));
    }

    [Fact]
    public void APathShortOfWaypointsPicksUpOneAssignedLater()
    {
        world.SetWaypoints([new Vector3(0, 0, 0)], closedLoop: false);
        // This query runs while only one waypoint exists. Its empty result must not be kept as a
        // finished bake, because the Add below does not mark the cache dirty.
        Assert.Equal(0f, Path.TotalLength);

        Node second = world.Scene.CreateNode("Late Waypoint");
        second.Position = new Vector3(0, 0, 6);
        Path.waypoints.Add(second);

        Assert.Equal(6f, Path.TotalLength, 4);
    }

    [Fact]
    public void EmptyAndDestroyedWaypointEntriesAreSkippedKeepingTheOthersInOrder()
    {
        Node[] nodes = world.SetWaypoints([new(0, 0, 0), new(9, 9, 9), new(3, 0, 0), new(3, 0, 4)], closedLoop: false);
        nodes[1].Destroy();
        world.Host.Step();
        // Three null entries and the destroyed node drop out, leaving (0,0,0), (3,0,0) and
        // (3,0,4): the length is 3 + 4 = 7, and distance 5 lies 2 into the second edge.
        Path.waypoints = [null, nodes[0], nodes[1], null, nodes[2], nodes[3], null];
        Path.MarkCacheDirty();

        Assert.Equal(2, Path.SegmentCount);
        Assert.Equal(7f, Path.TotalLength, 4);
        AssertNear(new Vector3(3, 0, 0), Path.GetPointAtDistance(3f));
        AssertNear(new Vector3(3, 0, 2), Path.GetPointAtDistance(5f));
    }

    [Theory]
    [InlineData(false, 3, 15f, 1f, 5f, 0f, 5f)] // runs out at the last waypoint
    [InlineData(true, 4, 20f, 0f, 1f, 0f, 0f)]  // the closing edge leads back to the first
    public void AnOpenPathEndsAtItsLastWaypointAndALoopClosesOnItsFirst(
        bool closedLoop, int segments, float length, float nearEndX, float nearEndZ, float endX, float endZ)
    {
        world.SetWaypoints(ConveyorFixture.Square, closedLoop);
        // With wrapping on, distance 15 on the open path would come back to the start instead of
        // staying on the last waypoint (0, 0, 5).
        Path.loopMovement = false;

        Assert.Equal(segments, Path.SegmentCount);
        Assert.Equal(length, Path.TotalLength, 4);
        AssertNear(new Vector3(nearEndX, 0, nearEndZ), Path.GetPointAtDistance(length - 1f));
        AssertNear(new Vector3(endX, 0, endZ), Path.GetPointAtDistance(length));
    }

    [Theory]
    [InlineData(true, -1f, 9f)]
    [InlineData(true, 25f, 5f)]
    [InlineData(true, 10f, 0f)]
    [InlineData(false, -1f, 0f)]
    [InlineData(false, 25f, 10f)]
    public void DistancesWrapOnALoopingPathAndAreClampedOtherwise(bool loopMovement, float distance, float expected)
    {
        world.SetWaypoints([new(0, 0, 0), new(10, 0, 0)], closedLoop: false);
        // The belt is open in both modes, so wrapping depends on loopMovement alone: -1 becomes 9,
        // 25 becomes 5 and the full length 10 becomes 0, while clamping holds the range 0 to 10.
        Path.loopMovement = loopMovement;

        Assert.Equal(expected, Path.NormalizeDistance(distance), 4);
        AssertNear(new Vector3(expected, 0, 0), Path.GetPointAtDistance(distance));
    }

    [Theory]
    [InlineData(0f, 0, 1f, 0f)]
    [InlineData(5f, 0, 1f, 0f)]     // on the joint: still the first edge
    [InlineData(5.01f, 1, 0f, 1f)]
    [InlineData(10f, 1, 0f, 1f)]
    [InlineData(19.99f, 3, 0f, -1f)]
    [InlineData(20f, 0, 1f, 0f)]    // a whole lap wraps back to the start
    public void ADistanceOnAJointBelongsToTheEarlierSegment(float distance, int segment, float tangentX, float tangentZ)
    {
        // loopMovement keeps the value the component starts with, and the case at 20 needs it to
        // wrap; clamped, 20 would fall on segment 3.
        world.SetWaypoints(ConveyorFixture.Square);

        Assert.Equal(segment, Path.GetSegmentIndexAtDistance(distance));
        AssertNear(new Vector3(tangentX, 0, tangentZ), Path.GetTangentAtDistance(distance));
    }

    [Theory]
    [InlineData(33, int.MinValue, 32f)] // bit 31 would bend the 32nd segment of a long belt
    [InlineData(33, -1, -1f)]           // every bit: segments 0 to 30 bend, the 32nd stays straight
    [InlineData(2, 2, 1f)]              // bit 1 on a belt of one segment
    public void MaskBitsBeyondBit30OrBeyondTheLastSegmentBendNothing(int waypointCount, int mask, float expectedLength)
    {
        var points = new Vector3[waypointCount];
        for (int i = 0; i < waypointCount; i++) points[i] = new Vector3(i, 0, 0);
        world.SetWaypoints(points, closedLoop: false, curvedSegmentsMask: mask);
        Path.bulgeAwayFromLoopCentroid = false; // on a straight row only a sideways push bends an arc

        Assert.False(Path.SegmentIsCurved(31));
        Assert.Equal(1f, Path.Baked[waypointCount - 2].length, 4);
        // A negative expectation marks the case where segments do bend. The total is then no round
        // number, so segment 30 is checked for being longer than its chord of 1.
        if (expectedLength > 0f) Assert.Equal(expectedLength, Path.TotalLength, 3);
        else Assert.True(Path.Baked[30].length > 1.01f, "segment 30 is bent");
    }

    [Fact]
    public void ACurvedSegmentWithAVerticalChordRunsStraight()
    {
        // The chord (0, 4, 0) has no extent in x or z and so offers no sideways direction for a
        // bulge; the curved bit must then leave a plain straight line.
        world.SetWaypoints([new(2, 0, 1), new(2, 4, 1)], closedLoop: false, curvedSegmentsMask: 1);

        Assert.Equal(4f, Path.TotalLength, 3);
        AssertNear(new Vector3(2, 1, 1), Path.GetPointAtDistance(1f));
        AssertNear(new Vector3(2, 3, 1), Path.GetPointAtDistance(3f));
    }

    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, false, true)]   // the centroid tells outward whatever the winding
    [InlineData(false, false, false, true)] // counter-clockwise, the right-hand perpendicular points out
    [InlineData(true, false, false, false)] // clockwise, it points in
    [InlineData(true, false, true, true)]
    public void CornerArcsBulgeOutwardFromTheLoopCentroid(bool clockwise, bool awayFromCentroid, bool invert, bool outward)
    {
        // The spread makes a copy, since Array.Reverse works in place and BoardLoop is a static
        // array shared with other tests.
        Vector3[] points = [.. ConveyorFixture.BoardLoop];
        if (clockwise) Array.Reverse(points);
        // Bits 1, 3, 5 and 7 pick the corners. Reversed, the loop starts with the edge from (-5,
        // 0, -3) to (-5, 0, 3), so the corners still have the odd indices.
        world.SetWaypoints(points, curvedSegmentsMask: 0b1010_1010);
        Path.bulgeAwayFromLoopCentroid = awayFromCentroid;
        Path.invertCurveBulge = invert;

        float start = 0f;
        for (int i = 0; i < Path.SegmentCount; i++)
        {
            BakedSegment segment = Path.Baked[i];
            if (i % 2 == 1)
            {
                Vector3 chordMiddle = (segment.a + segment.b) * 0.5f;
                Vector3 arcMiddle = Path.GetPointAtDistance(start + segment.length * 0.5f);
                Assert.Equal(outward, arcMiddle.Length() > chordMiddle.Length());
            }
            start += segment.length;
        }
    }

    [Theory]
    [InlineData(true, false, -0.88f)]
    [InlineData(true, true, -0.88f)] // the inversion is not honoured on the centroid's fallback
    [InlineData(false, false, -0.88f)]
    [InlineData(false, true, 0.88f)]
    public void AChordCentredOnTheCentroidFallsBackToThePerpendicular(bool awayFromCentroid, bool invert, float expectedZ)
    {
        // Two closed waypoints give one segment out and one back. The centroid and the first
        // chord's middle are both the origin, so there is no outward direction and the
        // perpendicular decides. The control point lies 0.22 of the chord away: 0.22 x 4 = 0.88.
        world.SetWaypoints([new(-2, 0, 0), new(2, 0, 0)], curvedSegmentsMask: 1);
        Path.bulgeAwayFromLoopCentroid = awayFromCentroid;
        Path.invertCurveBulge = invert;

        Assert.Equal(2, Path.SegmentCount);
        AssertNear(new Vector3(0, 0, expectedZ), Path.Baked[0].c);
        AssertNear(new Vector3(0, 0, expectedZ * 0.5f), Path.GetPointAtDistance(Path.Baked[0].length * 0.5f));
    }

    [Fact]
    public void ACornerArcIsSampledByArcLength()
    {
        world.SetWaypoints(ConveyorFixture.BoardLoop, curvedSegmentsMask: 0b10);
        float edge = Path.Baked[0].length;
        BakedSegment corner = Path.Baked[1];
        // The chord runs from (3, 0, -5) to (5, 0, -3), 2 in x and 2 in z. The upper bound of 4
        // below is the way round by the square corner, 2 + 2.
        float chord = MathF.Sqrt(8f);

        // A symmetric arc is halved by length where it is halved by parameter: a quarter of each end, half the control.
        Assert.InRange(corner.length, chord, 4f);
        AssertNear(0.25f * corner.a + 0.5f * corner.c + 0.25f * corner.b, Path.GetPointAtDistance(edge + corner.length * 0.5f));
        // The chord's middle (4, 0, -4) moves out by half the control point's offset, 0.5 x 0.22 x
        // 2.83 = 0.31, which is 0.22 along +x and 0.22 along -z.
        AssertNear(new Vector3(4.22f, 0, -4.22f), Path.GetPointAtDistance(edge + corner.length * 0.5f), 0.01f);
        AssertNear(corner.b, Path.GetPointAtDistance(edge + corner.length));
        // The probe sits just past the joint, because distance 6 itself belongs to the straight
        // edge before it. The arc leaves its first point towards the control point.
        AssertNear(Vector3.Normalize(corner.c - corner.a), Path.GetTangentAtDistance(edge + 0.001f), 0.01f);
        Assert.Equal(edge + corner.length, Path.GetClosestDistanceAlongPath(corner.b), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]     // the first waypoint of a loop is its start, not its end
    [InlineData(5f, 0f, 5f)]     // an interior waypoint: both edges touch it, the earlier answers
    [InlineData(5f, 5f, 10f)]
    [InlineData(2f, -1f, 2f)]
    [InlineData(6f, 2f, 7f)]
    [InlineData(-1f, 2.5f, 17.5f)]
    [InlineData(-1f, -1f, 0f)]
    public void TheClosestDistanceIsTheNearestPointOfTheBelt(float x, float z, float expected)
    {
        // For (6, 2) the nearest point is (5, 0, 2), 5 + 2 = 7 along the belt; for (-1, 2.5) it is
        // halfway down the closing edge, 15 + 2.5 = 17.5.
        world.SetWaypoints(ConveyorFixture.Square);
        Path.loopMovement = false; // so a lap's end would not wrap back to its start

        Assert.Equal(expected, Path.GetClosestDistanceAlongPath(new Vector3(x, 0.5f, z)), 3);
    }

    [Fact]
    public void TheBeltIsBakedFromWhereTheWaypointsStandAtTheFirstQueryAfterEachLevelStart()
    {
        Node[] nodes = world.SetWaypoints([new(0, 0, 0), new(4, 0, 0)], closedLoop: false);
        nodes[1].Position = new Vector3(6, 0, 0); // a board rescaled before the first query
        Assert.Equal(6f, Path.TotalLength, 4);

        nodes[1].Position = new Vector3(9, 0, 0);
        Path.loopMovement = false;
        Assert.Equal(6f, Path.TotalLength, 4);
        AssertNear(new Vector3(6, 0, 0), Path.GetPointAtDistance(100f));

        // Initialization only marks the cache dirty; the next query does the baking and finds the
        // waypoint at 9.
        Path.InitializeConveyorSystem();
        Assert.True(Path.IsCacheDirty);
        Assert.Equal(9f, Path.TotalLength, 4);
    }

    [Theory]
    [InlineData(true, 3, 0)]
    [InlineData(true, -1, 0)]
    [InlineData(false, 3, 3)]
    [InlineData(false, 1, 2)]
    public void NextVertexIndexWrapsOnALoopAndStopsAtTheEndOtherwise(bool closedLoop, int segment, int expected)
    {
        world.SetWaypoints(ConveyorFixture.Square, closedLoop);
        // No distance query comes first here, so the bake is asked for directly. Segment 3 leads
        // back to vertex 0 on the loop; the open path has segments 0 to 2 and stops at vertex 3.
        Path.RebuildCacheIfNeeded();

        Assert.Equal(expected, Path.NextVertexIndex(segment));
    }
}
