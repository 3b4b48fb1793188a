/*
 * Builds the game's scene afresh for each test and measures it without running frames: the belt's
 * length and bends, the room inside the rails, the aiming ray, what the camera shows and what the
 * templates contain. The belt tests walk along its distance in small steps until the segment index
 * changes. They therefore rely on segments being numbered in order from distance zero, with
 * straight sides at even indices and corners at odd ones.
 */
using System.Numerics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Belt;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Setup;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Setup;

/// <summary>The scene builder's layout: what a player must be able to see and what the rules rely on.</summary>
public class GameSceneTests
{
    /// <summary>
    /// With catching turned off, an exception thrown inside a component can reach the test and fail
    /// it.
    /// </summary>
    private readonly Scene scene = new() { CatchComponentExceptions = false };
    private readonly GameScene game;

    public GameSceneTests()
    {
        // The scene is current only during the build; the tests then work on the objects the build
        // returned.
        using (scene.MakeCurrent()) game = GameSceneBuilder.Build(scene);
    }

    [Fact]
    public void ALapTakesTenToFifteenSecondsAtTheDefaultBeltSpeed()
    {
        ConveyorPolylinePath belt = game.Conveyor;
        Assert.Equal(8, belt.SegmentCount);
        // A lap ends where the last corner (segment 7) begins.
        float lap = 0f;
        while (belt.GetSegmentIndexAtDistance(lap + 0.01f) != 7) lap += 0.01f;
        // Distance over speed gives the time: a lap of 24 units at speed 2 would take 12 seconds.
        float seconds = lap / game.GameManager.GameConfig!.conveyorMoveSpeed;
        Assert.InRange(seconds, 10f, 15f);
    }

    [Theory]
    [InlineData(0, 0f, -1f)]  // the near side, facing up the board
    [InlineData(2, 1f, 0f)]   // the right side
    [InlineData(4, 0f, 1f)]   // the far side
    [InlineData(6, -1f, 0f)]  // the left side
    public void EachStraightSideRunsRoundTheBoardCounterClockwise(int segment, float sideX, float sideZ)
    {
        ConveyorPolylinePath belt = game.Conveyor;
        float start = 0f;
        while (belt.GetSegmentIndexAtDistance(start + 0.01f) != segment) start += 0.01f;
        // One unit past the start is taken as a point on the side, so each side must be longer
        // than that.
        Vector3 middle = belt.GetPointAtDistance(start + 1f);
        // A side is fixed on one axis only; on the other, zero is compared with zero. For segment
        // 0 just Z is checked, against minus BeltHalfSize.
        Assert.Equal(sideX * GameSceneBuilder.BeltHalfSize, sideX == 0 ? 0 : middle.X, 2);
        Assert.Equal(sideZ * GameSceneBuilder.BeltHalfSize, sideZ == 0 ? 0 : middle.Z, 2);
    }

    [Fact]
    public void TheFourCornersAreAlikeAndMeetTheSidesWithoutAKink()
    {
        ConveyorPolylinePath belt = game.Conveyor;
        float[] starts = new float[belt.SegmentCount + 1];
        // One pass records where each segment begins, and s moves on only when its segment is met.
        // Looking half a step ahead keeps the sample off the exact boundary.
        for (int i = 0, s = 0; s < belt.SegmentCount; i++)
        {
            float d = i * 0.001f;
            if (belt.GetSegmentIndexAtDistance(d + 0.0005f) == s) starts[s++] = d;
        }
        // The total length closes the list, so the last corner can be measured like the others, as
        // the next start minus its own.
        starts[belt.SegmentCount] = belt.TotalLength;
        float corner = starts[2] - starts[1];
        for (int s = 1; s < 8; s += 2)
        {
            Assert.True(belt.SegmentIsCurved(s), $"corner {s} bends");
            Assert.Equal(corner, starts[s + 1] - starts[s], 2);
        }
        // Along the whole loop, the direction turns by no more than a small step between neighbouring samples.
        const float step = 0.02f;
        for (float d = 0f; d < belt.TotalLength; d += step)
        {
            // The dot product of two unit directions is the cosine of the angle between them, so a
            // larger value means a smaller turn. At most 6 degrees (about 0.105 radians) is
            // allowed per 0.02 step, which a circular bend meets with a radius above roughly 0.19.
            float turn = Vector3.Dot(belt.GetTangentAtDistance(d), belt.GetTangentAtDistance(d + step));
            Assert.True(turn > MathF.Cos(6f * MathF.PI / 180f), $"the belt kinks at {d:0.00} (segment {belt.GetSegmentIndexAtDistance(d)})");
        }
    }

    [Fact]
    public void AFullSizeBoardStaysInsideTheRailsAtTheCornersToo()
    {
        ConveyorPolylinePath belt = game.Conveyor;
        float half = BoardManager.BaseMaxBoardDimension * GameSceneBuilder.CellWorldSize / 2f;
        // The inner face of the inner rail, from the belt's centre line.
        float railInner = GameSceneBuilder.BeltWidth / 2f + 0.05f + 0.04f;
        // The two low bits of k pick the signs of X and Z: 0 is (-, -), 1 is (+, -), 2 is (-, +)
        // and 3 is (+, +).
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? -half : half, 0f, (k & 2) == 0 ? -half : half);
            // Corners are where a square board comes closest to the bent belt, so the distance to
            // the nearest point of the centre line is measured there.
            Vector3 nearest = belt.GetPointAtDistance(belt.GetClosestDistanceAlongPath(corner));
            Assert.True(Vector3.Distance(corner, nearest) >= railInner, $"the board's corner {corner} reaches under the rail");
        }
    }

    [Fact]
    public void TheAimingRayCrossesAWholeFullSizeBoardFromTheBelt()
    {
        float boardSide = BoardManager.BaseMaxBoardDimension * GameSceneBuilder.CellWorldSize;
        // The opening is the full span between centre lines less half a belt width on each side,
        // hence one whole width.
        Assert.True(boardSide < 2f * GameSceneBuilder.BeltHalfSize - GameSceneBuilder.BeltWidth, "a 21-cell board fits inside the belt");
        // A ray from the centre line covers BeltHalfSize to reach the middle and half the board
        // more to reach its far edge.
        Assert.True(GameSceneBuilder.AimingRayLength >= GameSceneBuilder.BeltHalfSize + boardSide / 2f, "the ray reaches the far edge");
    }

    [Fact]
    public void BoardBeltWaitingRowAndThreeQueueRowsFitAPortraitWindow()
    {
        var points = new List<Vector3>();
        // Half a width beyond the centre line is the belt's outer edge; the square's corners lie
        // outside the bends, so the check is a little stricter than the belt needs.
        float a = GameSceneBuilder.BeltHalfSize + GameSceneBuilder.BeltWidth / 2f;
        points.AddRange([new(-a, 0, -a), new(a, 0, -a), new(a, 0, a), new(-a, 0, a)]);
        Node row = game.WaitingSlots.Node;
        points.Add(row.TransformPoint(new Vector3(-3.1f, 0, 0)));
        points.Add(row.TransformPoint(new Vector3(3.1f, 0, 0)));
        FollowerQueue queue = game.Queue;
        // Five columns make the fifteen places below exactly three rows.
        queue.columnLimit = 5;
        for (int i = 0; i < 15; i++) points.Add(queue.followersQueueRoot!.TransformPoint(queue.GetQueueLocalPosition(i, 1.3f)));
        foreach (Vector3 p in points)
        {
            Vector3 screen = game.Camera.WorldToScreenPoint(p);
            Assert.InRange(screen.X, 0f, scene.Rendering.Screen.Width);
            Assert.InRange(screen.Y, 0f, scene.Rendering.Screen.Height);
        }
    }

    [Fact]
    public void TheTemplatesCarryWhatTheRulesLookFor()
    {
        Node holder = scene.CreateNode("Holder");
        Node cube = scene.Resources.GetTemplate(BoardManager.DefaultPixelCubeResourcePath)!.Instantiate(holder);
        Assert.NotNull(cube.GetComponent<PixelCube>());
        Assert.NotNull(cube.GetComponent<BoxCollider>());
        Assert.Equal("PixelCube", scene.Layers.LayerToName(cube.Layer));

        Node shooter = game.Queue.followerPrefab!.Instantiate(holder);
        var follower = shooter.GetComponent<Follower>()!;
        Assert.Equal(shooter.Find("Root"), follower.RotationRoot);
        Assert.NotNull(shooter.Find("Root/bodyRoot"));
        // Find has to return the hat even though it is inactive; a missing hat fails here as well.
        Assert.False(shooter.Find("Hat")!.ActiveSelf);
        Assert.NotNull(follower.shadowObject);
        Assert.NotNull(follower.ammoTextMesh);
        Assert.NotNull(shooter.GetComponent<BoxCollider>());
        Assert.NotNull(follower.followerBulletPrefab!.Build().GetComponent<FollowerBullet>());
    }
}
