/*
 * Follows a shooter along the belt: the order of its facings, the timing and sense of its turns,
 * and the end of its lap. No game is started here, so riders move at their own speed, set to 6
 * units a second or 0.1 units a frame. Tests place a rider a known distance before a segment and
 * count frames from there. Segment 7 is the last corner, and a rider leaves for a waiting slot
 * when a frame ends inside it.
 */
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Shooters;

public class FollowerRidingTests
{
    private readonly ShooterFixture world = new();

    private Follower RiderAt(float distance)
    {
        Follower rider = world.AddStandingRider(distance);
        rider.transferMoveSpeed = 6f;
        return rider;
    }

    [Fact]
    public void ALapFacesEverySideOfTheBoardInTurnAndEndsOnEnteringTheLastCorner()
    {
        Follower rider = RiderAt(0f);
        var turns = new List<FollowerDirection>();
        rider.ConveyorDirectionChanged += (_, _, to) => turns.Add(to);
        int frames = 0;

        // The counter rises only while the shooter is still riding, so on a normal finish it
        // equals the frames run; the limit of 400 stops a lap that never ends.
        while (rider.State == FollowerState.IN_CONVEYOR && frames++ < 400)
        {
            world.Frames(1);
            // Wherever it rides, the shooter aims into the board, never out of it.
            Vector3 inwards = -rider.Node.Position with { Y = 0f };
            Assert.True(Vector3.Dot(rider.GetYawRayDirectionWorld(), inwards) > 0f,
                $"aiming out of the board at {rider.Node.Position} facing {rider.ConveyorDirection}");
        }

        // UP is missing because the rider already faces that way at the start and only changes are
        // announced.
        Assert.Equal(
        [
            FollowerDirection.UP_LEFT_CORNER, FollowerDirection.LEFT, FollowerDirection.DOWN_LEFT_CORNER,
            FollowerDirection.DOWN, FollowerDirection.RIGHT_DOWN_CORNER, FollowerDirection.RIGHT,
            FollowerDirection.UP_RIGHT_CORNER,
        ], turns);
        Assert.Equal(FollowerState.TRANSFER_CONVEYOR_TO_WAITING, rider.State);
        Assert.Equal(7, world.Belt.GetSegmentIndexAtDistance(rider.Ride.conveyorDistanceAlongPath));
        // One lap at 6 units a second, less the last corner.
        Assert.InRange(frames * ShooterFixture.Frame * 6f, world.SegmentStart(7), world.SegmentStart(7) + 0.2f);
    }

    [Fact]
    public void EnteringTheFirstCornerTurnsTheShooterToMinus45OverATurnsDuration()
    {
        Follower rider = RiderAt(world.SegmentStart(1) - 0.05f);
        Assert.Equal(0f, ShooterFixture.Yaw(rider.RotationRoot), 3);

        // One frame covers 0.1 units and the corner is 0.05 away, so the direction changes on this
        // frame.
        world.Frames(1);
        Assert.Equal(FollowerDirection.UP_LEFT_CORNER, rider.ConveyorDirection);
        world.Frames(5);
        Assert.InRange(ShooterFixture.Yaw(rider.RotationRoot), -44f, -1f);

        // 0.18 s of turning from the frame after the change.
        world.Frames(5);
        // Ten frames after the change are 0.167 s, just short of the turn's 0.18 s; the eleventh
        // makes 0.183 s and completes it.
        Assert.NotEqual(-45f, ShooterFixture.Yaw(rider.RotationRoot), 2);
        world.Frames(1);
        Assert.Equal(-45f, ShooterFixture.Yaw(rider.RotationRoot), 2);
        Assert.Null(rider.Ride.rotationRootTween);
    }

    [Theory]
    [InlineData(FollowerDirection.RIGHT_DOWN_CORNER, FollowerDirection.RIGHT)]
    [InlineData(FollowerDirection.LEFT, FollowerDirection.DOWN_LEFT_CORNER)]
    [InlineData(FollowerDirection.DOWN, FollowerDirection.DOWN_LEFT_CORNER)]
    [InlineData(FollowerDirection.UP_LEFT_CORNER, FollowerDirection.UP)]
    public void ATurnTakesTheShortWayRound(FollowerDirection from, FollowerDirection to)
    {
        Follower shooter = world.AddShooter(new Vector3(0f, 0f, -6f));
        // A zero duration puts the shooter into the starting direction at once, so that only the
        // second change is a turn worth watching.
        shooter.conveyorDirectionYawTweenDuration = 0f;
        shooter.SetConveyorDirection(from);
        shooter.conveyorDirectionYawTweenDuration = 0.18f;
        float start = Follower.DirectionToRootYawDegrees(from);
        float end = Follower.DirectionToRootYawDegrees(to);
        float turn = Euler.DeltaAngle(start, end);
        Assert.Equal(45f, Math.Abs(turn), 3);

        shooter.SetConveyorDirection(to);
        for (int i = 0; i < 12; i++)
        {
            world.Frames(1);
            float along = Euler.DeltaAngle(start, shooter.RotationRoot.LocalEulerAngles.Y);
            // Progress is measured from the start in the sense of the short turn. Going the long
            // way round, 315 degrees, would at once give a negative value and fail. The 12 frames
            // are 0.2 s, enough for the whole turn.
            Assert.InRange(along * Math.Sign(turn), -0.01f, 45.01f);
        }
        Assert.Equal(0f, Euler.DeltaAngle(end, shooter.RotationRoot.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void AFrameThatCrossesTheWholeLastCornerMissesTheLapEndAndTheShooterRidesAnotherLap()
    {
        Follower rider = RiderAt(world.SegmentStart(7) - 0.1f);
        float lastCorner = world.Belt.TotalLength - world.SegmentStart(7);
        // The longest frame there is: a third of a second, two units at this speed.
        world.Host.FrameSeconds = 1f / 3f;
        // From 0.1 before the corner, a step of 2 units clears the whole corner, so no frame ends
        // inside segment 7.
        Assert.True(0.1f + lastCorner < 2f);

        world.Frames(1);

        Assert.Equal(FollowerState.IN_CONVEYOR, rider.State);
        // The distance has wrapped round to the first segment, and no slot was claimed on the way
        // past.
        Assert.Equal(0, world.Belt.GetSegmentIndexAtDistance(rider.Ride.conveyorDistanceAlongPath));
        Assert.All(world.Slots!.SpawnedSlots, s => Assert.Null(s.CurrentFollower));

        // With normal frames the next pass does land in the corner, so a missed lap end costs one
        // more lap and nothing else.
        world.Host.FrameSeconds = ShooterFixture.Frame;
        Assert.True(world.RunUntil(() => rider.State != FollowerState.IN_CONVEYOR, 400));
        Assert.Equal(FollowerState.TRANSFER_CONVEYOR_TO_WAITING, rider.State);
        Assert.Same(rider, world.Slots.SpawnedSlots[0].CurrentFollower);
    }
}
