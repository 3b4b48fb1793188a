/*
 * Runs shooters under a started game and checks what the game's state and configuration do to
 * them. A test starts the game with the shared config object, places shooters in the queue or on
 * the belt, then clicks them or changes the game state and steps frames. Several tests change the
 * config after the start and rely on the new values taking effect. Calls made on the game manager
 * directly are wrapped in the scene's MakeCurrent scope. Expected slot counts start from the
 * belt's five free slots.
 */
using System.Numerics;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Shooters;

/// <summary>Shooters under a running game: the boarding pace, the configured speeds, the freeze and the loss.</summary>
public class FollowerGameFlowTests
{
    private const int Red = 0;
    /// <summary>
    /// Clicks aim half a unit above a shooter's origin so that they land on the shooter itself.
    /// </summary>
    private static readonly Vector3 tapHeight = new(0f, 0.5f, 0f);

    // Boarding at once and without a pace keeps riders where the tests put them; tests that need a transfer to
    // take time, or a pace, set it.
    private readonly GameConfig config = new() { followerQueueToConveyorMoveSpeed = 0f, minSecondsBetweenFollowerConveyorBoard = 0f };

    [Fact]
    public void TwoTapsCloseTogetherStartBoardingAMinimumApart()
    {
        var world = new ShooterFixture();
        // The pace has to be set here because the shared config turns it off; the transfer speed
        // stays zero, so a shooter that may board is on the belt at once.
        config.minSecondsBetweenFollowerConveyorBoard = 0.35f;
        world.StartGame(config);
        Follower first = world.AddShooter(new Vector3(-1f, 0f, -6f));
        Follower second = world.AddShooter(new Vector3(1f, 0f, -6f));
        var starts = new Dictionary<Follower, double>();
        // Leaving IN_QUEUE marks the start of boarding. Later changes, such as the arrival on the
        // belt, are ignored so that they can't overwrite the recorded time.
        void Record(Follower f, FollowerState from, FollowerState to)
        {
            if (from == FollowerState.IN_QUEUE) starts[f] = world.Scene.Time.GameTime;
        }
        first.StateChanged += Record;
        second.StateChanged += Record;
        world.Frames(1);

        world.Host.ClickWorld(first.Node.Position + tapHeight);
        world.Host.ClickWorld(second.Node.Position + tapHeight);

        Assert.True(starts.ContainsKey(first));
        // The second tap is accepted but held back: the shooter stays in the queue until the pace
        // allows it to go.
        Assert.Equal(FollowerState.IN_QUEUE, second.State);
        Assert.True(world.RunUntil(() => starts.ContainsKey(second), 60));
        // Boarding can start only on a frame, so the gap may exceed 0.35 s by up to a frame; the
        // upper bound allows one and a half. The small margin below absorbs rounding.
        Assert.InRange(starts[second] - starts[first], 0.35 - 1e-4, 0.35 + ShooterFixture.Frame * 1.5);
        Assert.Equal(3, world.Belt.AvailableSlots);
    }

    [Theory]
    [InlineData(GameFlowState.IN_GAME, true)]
    [InlineData(GameFlowState.PAUSED, true)]
    [InlineData(GameFlowState.OUT_OF_SPACE, false)]
    [InlineData(GameFlowState.LEVEL_COMPLETE, false)]
    public void ATapDeferredByThePaceIsDroppedWhenTheLevelEndsBeforeItComesDue(GameFlowState flow, bool boards)
    {
        var world = new ShooterFixture();
        config.minSecondsBetweenFollowerConveyorBoard = 0.35f;
        GameManager game = world.StartGame(config);
        Follower first = world.AddShooter(new Vector3(-1f, 0f, -6f));
        Follower second = world.AddShooter(new Vector3(1f, 0f, -6f));
        world.Frames(1);
        world.Host.ClickWorld(first.Node.Position + tapHeight);
        world.Host.ClickWorld(second.Node.Position + tapHeight);
        // Confirms that the second tap is still pending before the state changes; otherwise the
        // cases below would prove nothing.
        Assert.Equal(FollowerState.IN_QUEUE, second.State);

        using (world.Scene.MakeCurrent())
        {
            // IN_GAME has no branch because the started game is already in that state.
            switch (flow)
            {
                case GameFlowState.PAUSED: game.PauseGameplay(); break;
                case GameFlowState.OUT_OF_SPACE: game.RequestGameOver(); break;
                case GameFlowState.LEVEL_COMPLETE: game.NotifyBoardHasNoPixelCubesRemaining(); break;
            }
        }
        // 40 frames are about 0.67 s, well past the 0.35 s pace, so a tap that is still alive
        // would have come due by now.
        world.Frames(40);
        if (flow == GameFlowState.PAUSED)
        {
            // The pace counts game time, which stands still in a pause: the tap waits for play to resume.
            Assert.Equal(FollowerState.IN_QUEUE, second.State);
            using (world.Scene.MakeCurrent()) game.ResumeGameplay();
            world.Frames(40);
        }

        Assert.Equal(boards, second.State != FollowerState.IN_QUEUE);
        // The first shooter takes one of the five slots in each case; the second takes another
        // only if its deferred tap survives.
        Assert.Equal(boards ? 3 : 4, world.Belt.AvailableSlots);
    }

    [Theory]
    [InlineData(GameFlowState.IN_GAME, true)]
    [InlineData(GameFlowState.IN_HOME, false)]
    [InlineData(GameFlowState.PAUSED, false)]
    [InlineData(GameFlowState.OUT_OF_SPACE, false)]
    [InlineData(GameFlowState.LEVEL_COMPLETE, false)]
    public void OnlyWhileTheGameRunsDoShootersTapRideOrFire(GameFlowState flow, bool acts)
    {
        var world = new ShooterFixture();
        GameManager game = world.StartGame(config);
        // The cube has the rider's colour and lies on the inner side of the belt, giving the rider
        // a target within the few frames the test runs.
        PixelCube cube = world.AddCube(new Vector3(0f, 0f, -3f), Red);
        Follower rider = world.AddStandingRider(ShooterFixture.BeltHalfSide, Red);
        Follower waiting = world.AddShooter(new Vector3(-1f, 0f, -6f));
        Vector3 ridingFrom = rider.Node.Position;
        using (world.Scene.MakeCurrent())
        {
            switch (flow)
            {
                case GameFlowState.IN_HOME: game.ShowHomePanel(); break;
                case GameFlowState.PAUSED: game.PauseGameplay(); break;
                case GameFlowState.OUT_OF_SPACE: game.RequestGameOver(); break;
                case GameFlowState.LEVEL_COMPLETE: game.NotifyBoardHasNoPixelCubesRemaining(); break;
            }
        }
        // Guards the setup: the checks below mean something only if the requested state was really
        // reached.
        Assert.Equal(flow, game.FlowState);

        world.Host.ClickWorld(waiting.Node.Position + tapHeight);
        world.Frames(3);

        // One flag covers three separate behaviours: the tap boards the waiting shooter, the rider
        // moves along the belt, and a shot marks the cube.
        Assert.Equal(acts, waiting.State != FollowerState.IN_QUEUE);
        Assert.Equal(acts, rider.Node.Position != ridingFrom);
        Assert.Equal(acts, cube.IsAssignBullet);
    }

    [Fact]
    public void WithTheLastSlotClaimedByAShooterStillOnItsWayTheNextLapEndIsOutOfSpace()
    {
        var world = new ShooterFixture(waitingSlots: 1);
        GameManager game = world.StartGame(config);
        int losses = 0;
        game.OnGameOver += () => losses++;
        // At 6 units a second a frame covers 0.1 units. The first rider, 0.05 short of the last
        // corner, ends its lap on frame one; the second, 0.35 short, needs about four frames.
        Follower first = world.AddStandingRider(world.SegmentStart(7) - 0.05f);
        Follower second = world.AddStandingRider(world.SegmentStart(7) - 0.35f);
        config.conveyorMoveSpeed = 6f;
        // With the shared setting of zero the first rider would park instantly. At 1 unit a second
        // it covers less than 0.2 units in the ten frames allowed, so it is still travelling when
        // the second arrives.
        config.followerQueueToConveyorMoveSpeed = 1f;

        world.Frames(1);
        Assert.Equal(FollowerState.TRANSFER_CONVEYOR_TO_WAITING, first.State);
        Assert.True(world.RunUntil(() => game.IsGameOver, 10));

        // The first is still on its way to the only slot when the second ends its lap.
        Assert.Equal(FollowerState.TRANSFER_CONVEYOR_TO_WAITING, first.State);
        // The slot belongs to the first rider from the moment it leaves the belt, not from its
        // arrival, which is why the second finds nothing free.
        Assert.Same(first, world.Slots!.SpawnedSlots[0].CurrentFollower);
        Assert.Equal(1, losses);
        Assert.Equal(GameFlowState.OUT_OF_SPACE, game.FlowState);
        Assert.Equal(FollowerState.IN_CONVEYOR, second.State);
        // The lap end stays marked as handled even though the rider never left the belt, and the
        // loss count below stays at one.
        Assert.True(second.Ride.waypoint7LapHandled);

        // The loser stays where it is, frozen with the rest of the game.
        Vector3 lostAt = second.Node.Position;
        world.Frames(30);
        Assert.Equal(lostAt, second.Node.Position);
        Assert.Equal(1, losses);
    }

    /// <summary>
    /// Zero and negative belt speeds both fall back to the shooter's own speed, unlike the transfer
    /// speed, where zero has a meaning of its own.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0f, 6f)]
    [InlineData(-1f, 6f)]
    public void ShootersRideAtTheConfiguredBeltSpeedOrElseAtTheirOwn(float conveyorMoveSpeed, float expectedSpeed)
    {
        var world = new ShooterFixture();
        world.StartGame(config);
        config.conveyorMoveSpeed = conveyorMoveSpeed;
        Follower rider = world.AddStandingRider(0f);
        rider.transferMoveSpeed = 6f;

        world.Frames(30);

        // 30 frames are half a second, so a speed of 2 gives 1 unit along the path and the
        // fallback of 6 gives 3.
        Assert.Equal(expectedSpeed * 0.5f, rider.Ride.conveyorDistanceAlongPath, 3);
    }

    /// <summary>
    /// The way to the belt is 2 units: at 3 units a second that is 40 frames, and a negative
    /// setting falls back to the shooter's own 6, giving 20. Zero has to finish inside the boarding
    /// call, before a frame runs.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(3f, 40)]
    [InlineData(-1f, 20)]
    public void TransfersMoveAtTheConfiguredSpeedOrElseAtTheShootersOwnAndZeroIsInstantaneous(float configured, int frames)
    {
        var world = new ShooterFixture();
        world.StartGame(config);
        config.followerQueueToConveyorMoveSpeed = configured;
        Follower shooter = world.AddShooter(world.BeltStart + new Vector3(0f, 0f, -2f));

        world.Board(shooter);
        int taken = 0;
        // The cap of 100 ends the loop if the shooter never arrives, so a broken transfer fails
        // the check below instead of hanging.
        while (shooter.State != FollowerState.IN_CONVEYOR && taken < 100)
        {
            world.Frames(1);
            taken++;
        }

        Assert.Equal(frames, taken);
    }
}
