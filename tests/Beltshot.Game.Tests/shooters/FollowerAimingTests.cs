/*
 * Tests how a shooter on the belt picks a cube, fires, and leaves once its ammunition is spent, in
 * a small world built by ShooterFixture. A test places cubes and standing riders, steps the world
 * frame by frame, and reads ammunition, cube marks and active bullets. IsAssignBullet ties these
 * together: a shot marks its cube, and the mark holds off further shots until the bullet lands or
 * times out. Several tests run one scene twice, with objects made on demand and with objects
 * readied or reused, and require identical frame-by-frame records, so anything that changes timing
 * or leaves state behind shows up there.
 */
using System.Numerics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Shooters;

public class FollowerAimingTests
{
    private const int Red = 0;
    private const int Blue = 1;
    /// <summary>
    /// Has to differ from ShooterFixture.CubeLayer, since the masks below include one layer and
    /// exclude the other.
    /// </summary>
    private const int OtherCubeLayer = 9;

    // Half way along the near side of the belt: the shooter stands at (0, 0, -4) facing +z.
    private const float NearSideMiddle = ShooterFixture.BeltHalfSide;
    /// <summary>
    /// One unit ahead of the shooter; behindSpot is two units ahead on the same line, so a cube
    /// here comes first on the ray.
    /// </summary>
    private static readonly Vector3 inFront = new(0f, 0f, -3f);
    private static readonly Vector3 behindSpot = new(0f, 0f, -2f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no cube, rider or frame
    /// count carries over between cases.
    /// </summary>
    private readonly ShooterFixture world = new();

    /// <summary>
    /// What stands in the near spot, between the shooter and the red cube behind it.
    /// </summary>
    public enum Front
    {
        Nothing,
        CubeOfAnotherColour,
        CubeOfItsColourAlreadyTargeted,
        WallThatIsNoCube,
        CubeOutsideTheAimingMask,
    }

    /// <summary>
    /// The nearest cube settles the matter: one of another colour, or one already marked, blocks
    /// the shot although a good target stands behind it. A wall, or a cube on a layer the ray
    /// leaves out, does not block.
    /// </summary>
    [Theory]
    [InlineData(Front.Nothing, true)]
    [InlineData(Front.CubeOfAnotherColour, false)]
    [InlineData(Front.CubeOfItsColourAlreadyTargeted, false)]
    [InlineData(Front.WallThatIsNoCube, true)]
    [InlineData(Front.CubeOutsideTheAimingMask, true)]
    public void OnlyTheNearestCubeOnTheRayIsConsidered(Front front, bool firesAtTheCubeBehind)
    {
        // Nothing has no case of its own: the near spot simply stays empty.
        switch (front)
        {
            case Front.CubeOfAnotherColour: world.AddCube(inFront, Blue); break;
            case Front.CubeOfItsColourAlreadyTargeted: world.AddCube(inFront, Red).SetAssignBullet(true); break;
            case Front.WallThatIsNoCube: world.AddWall(inFront); break;
            case Front.CubeOutsideTheAimingMask: world.AddCube(inFront, Blue, OtherCubeLayer); break;
        }
        PixelCube behind = world.AddCube(behindSpot, Red);
        Follower rider = world.AddStandingRider(NearSideMiddle, Red, configure: f =>
        {
            // Both layers count as cube layers, but the ray's own mask clears bit 9. A cube on
            // that layer is thus missed because of the ray mask, not for want of being a cube.
            f.pixelCubeLayerMask = (1 << ShooterFixture.CubeLayer) | (1 << OtherCubeLayer);
            f.yawRaycastMask = ~(1 << OtherCubeLayer);
        });

        // Three frames would allow a second shot, but the first marks the cube, so a rider
        // starting with 3 rounds ends with 2 and one bullet is in flight.
        world.Frames(3);

        Assert.Equal(firesAtTheCubeBehind, behind.IsAssignBullet);
        Assert.Equal(firesAtTheCubeBehind ? 2 : 3, rider.AmmoCount);
        Assert.Equal(firesAtTheCubeBehind ? 1 : 0, world.Bullets().Count);
    }

    [Fact]
    public void TwoShootersOnOneCubeSendOneBulletAndTheSecondWaitsForTheNextCube()
    {
        PixelCube first = world.AddCube(inFront, Red);
        PixelCube second = world.AddCube(behindSpot, Red);
        Follower a = world.AddStandingRider(NearSideMiddle, Red);
        Follower b = world.AddStandingRider(NearSideMiddle, Red);

        world.Frames(1);
        Assert.True(first.IsAssignBullet);
        FollowerBullet bullet = Assert.Single(world.Bullets());
        // Each rider starts with 3 rounds; one shot between them leaves 3 + 3 - 1 = 5, whichever
        // of them fired.
        Assert.Equal(5, a.AmmoCount + b.AmmoCount);

        // While the bullet flies the marked cube blocks the line for both; the next shot follows its arrival.
        int frames = 0;
        // The limit of 40 frames turns a second shot that never comes into a failed assert instead
        // of an endless loop.
        while (!second.IsAssignBullet && frames++ < 40)
        {
            world.Frames(1);
            // A bullet that is done waits in the pool for the next shot: its first flight lasts while it homes on the first cube.
            if (bullet.HomingTarget == first) Assert.Equal(5, a.AmmoCount + b.AmmoCount);
        }
        Assert.True(second.IsAssignBullet);
        // Bullets holds just one again because the first has landed and gone idle; the active one
        // now homes on the second cube.
        Assert.Same(second, Assert.Single(world.Bullets()).HomingTarget);
        Assert.Equal(4, a.AmmoCount + b.AmmoCount);
    }

    [Fact]
    public void AHomingBulletThatTimesOutFreesItsCubeToBeShotAgain()
    {
        PixelCube cube = world.AddCube(inFront, Red);
        // At this speed the bullet cannot reach the cube before its lifetime runs out, so the
        // flight ends by timeout and not by a hit.
        Follower rider = world.AddStandingRider(NearSideMiddle, Red, configure: f => f.followerBulletHomingSpeed = 0.01f);

        world.Frames(1);
        FollowerBullet bullet = Assert.Single(world.Bullets());
        Assert.True(cube.IsAssignBullet);

        // Four seconds of game time, counted from the frame it was fired in.
        Assert.True(world.RunUntil(() => !bullet.IsActiveAndEnabled, 250));
        // Four seconds at sixty frames a second are 240 frames; the range leaves a few frames of
        // slack.
        Assert.InRange(world.Scene.Time.FrameCount, 240, 245);
        Assert.False(cube.IsAssignBullet);
        Assert.False(cube.IsDestroyed);
        // The timeout frees the cube but does not give the round back: 3 - 1 = 2, and the next
        // shot leaves 1.
        Assert.Equal(2, rider.AmmoCount);

        world.Frames(1);
        Assert.True(cube.IsAssignBullet);
        Assert.Equal(1, rider.AmmoCount);

        // The second shot is fired with the bullet that timed out, armed afresh: its four seconds count from this shot.
        FollowerBullet again = Assert.Single(world.Bullets());
        Assert.Same(bullet, again);
        Assert.Same(cube, again.HomingTarget);
        Assert.Same(rider.Node, again.OwnerRoot);
        // Taken just after the frame that fired the second shot, so the difference below measures
        // this flight alone and would fall short if the first flight's age had been kept.
        int firedAgainAt = world.Scene.Time.FrameCount;
        Assert.True(world.RunUntil(() => !again.IsActiveAndEnabled, 250));
        Assert.InRange(world.Scene.Time.FrameCount - firedAgainAt, 239, 241);
        Assert.False(cube.IsAssignBullet);
        Assert.False(cube.IsDestroyed);
    }

    [Fact]
    public void ABulletFromThePoolFliesExactlyAsAFreshCloneDoes()
    {
        // Records one shot's flight in a world of its own, either with an empty pool or with one
        // used bullet waiting in it.
        List<Vector3> Flight(bool stockThePool)
        {
            var fixture = new ShooterFixture();
            PixelCube cube = fixture.AddCube(inFront, Red);
            Follower rider = fixture.AddStandingRider(NearSideMiddle, Red);
            FollowerBullet? stocked = null;
            if (stockThePool)
            {
                // A bullet that has flown before and was left turned, moved, slowed and aimed elsewhere.
                Template template = rider.followerBulletPrefab!;
                FollowerBulletPool pool = fixture.Wiring.Pool;
                Node used = template.Build();
                FollowerBullet old = used.GetComponent<FollowerBullet>()!;
                // The bullet joins the pool under its template before it is finished, so that
                // Finish returns it there; the idle count of 1 confirms this before the real shot
                // is fired.
                old.JoinPool(pool, template);
                used.SetParent(fixture.Scene.Root);
                old.Initialize(Red, Vector3.UnitX, cube.Node, 0.5f);
                used.LocalPosition = new Vector3(9f, 9f, 9f);
                used.LocalScale = new Vector3(3f);
                old.Finish();
                Assert.Equal(1, pool.IdleCount(template));
                stocked = old;
            }
            var positions = new List<Vector3>();
            for (int frame = 0; frame < 120 && !cube.IsDestroyed; frame++)
            {
                fixture.Frames(1);
                foreach (FollowerBullet bullet in fixture.Bullets())
                {
                    // Proves that the pooled run really flew the used bullet; a fresh clone here
                    // would make the comparison meaningless.
                    if (stocked is not null) Assert.Same(stocked, bullet);
                    // Folds position, scale and speed into one vector for each frame. A leftover
                    // scale of 3, for example, would shift the sample on each axis.
                    positions.Add(bullet.Node.Position + bullet.Node.LocalScale + bullet.speed * Vector3.UnitY);
                }
            }
            Assert.True(cube.IsDestroyed);
            return positions;
        }

        List<Vector3> fresh = Flight(stockThePool: false);
        Assert.NotEmpty(fresh);
        // The lists must match in length and in each value with no tolerance, so even one extra
        // frame of flight fails.
        Assert.Equal(fresh, Flight(stockThePool: true));
    }

    [Fact]
    public void TheLastShotStartsTheReleaseAndFreesTheBeltSlotAtOnce()
    {
        PixelCube cube = world.AddCube(inFront, Red);
        Follower rider = world.AddStandingRider(NearSideMiddle, Red, ammo: 1);
        var states = new List<FollowerState>();
        // Subscribed after the rider has been placed on the belt, so the list holds just the
        // changes the last shot brings about.
        rider.StateChanged += (_, _, to) => states.Add(to);
        Assert.Equal(4, world.Belt.AvailableSlots);

        world.Frames(1);

        Assert.Equal(FollowerState.RELEASE, rider.State);
        Assert.Equal(0, rider.AmmoCount);
        Assert.Equal("0", rider.ammoTextMesh!.Text);
        // The place comes back in the same frame as the shot, from 4 free to 5, while the shooter
        // is still shrinking. A new shooter need not wait for the exit to end.
        Assert.Equal(5, world.Belt.AvailableSlots);
        Assert.False(rider.Node.GetComponent<BoxCollider>()!.Enabled);
        Assert.Single(world.Bullets());

        float peak = 0f;
        int frames = 0;
        while (!rider.IsDestroyed && frames++ < 40)
        {
            world.Frames(1);
            // The scale is read only while the rider still exists; the largest value seen is the
            // swell before it shrinks away.
            if (!rider.IsDestroyed) peak = Math.Max(peak, rider.RotationRoot.LocalScale.X);
        }

        // Released 0.28 s after the shot, without ever heading for a waiting slot; its bullet still lands.
        Assert.True(rider.IsDestroyed);
        // At sixty frames a second, 0.28 s is 16.8 frames, so the rider goes on about the 17th.
        Assert.InRange(frames, 17, 19);
        Assert.Equal(1.25f, peak, 2);
        Assert.Equal([FollowerState.RELEASE], states);
        Assert.All(world.Slots!.SpawnedSlots, s => Assert.Null(s.CurrentFollower));
        // The bullet outlives its shooter: the cube is destroyed after the rider has gone.
        Assert.True(world.RunUntil(() => cube.IsDestroyed, 30));
    }

    [Fact]
    public void ABulletReadiedAheadStaysAsleepUntilFiredAndThenFliesExactlyAsAFreshClone()
    {
        List<string> Flight(bool readied)
        {
            var fixture = new ShooterFixture();
            PixelCube cube = fixture.AddCube(inFront, Red);
            // Firing stays off until the pool has been stocked and checked; otherwise the rider
            // would shoot during those three frames and the two runs would not start alike.
            Follower rider = fixture.AddStandingRider(NearSideMiddle, Red, configure: f => f.enableYawRayPixelCubeDestroy = false);
            if (readied)
            {
                fixture.Wiring.Pool.Reserve(rider.followerBulletPrefab!, 3);
                fixture.Frames(3);
                // Asleep: not flying, not updated, nothing drawn.
                Assert.Empty(fixture.Bullets());
                var asleep = new List<FollowerBullet>();
                // Inactive nodes have to be asked for here, since sleeping bullets do not appear
                // in Bullets.
                fixture.Scene.FindAll(asleep, includeInactive: true);
                Assert.Equal(3, asleep.Count);
                Assert.All(asleep, b => Assert.False(b.Node.ActiveInHierarchy));
            }
            rider.enableYawRayPixelCubeDestroy = true;
            var frames = new List<string>();
            for (int frame = 0; frame < 120 && !cube.IsDestroyed; frame++)
            {
                fixture.Frames(1);
                // Written out as text so that position, rotation, scale, speed and target are
                // compared together; a difference in the printed value of one of them fails the
                // final Equal.
                foreach (FollowerBullet bullet in fixture.Bullets())
                    frames.Add($"{bullet.Node.Position} {bullet.Node.Rotation} {bullet.Node.LocalScale} {bullet.speed} {bullet.HomingTarget == cube}");
            }
            Assert.True(cube.IsDestroyed);
            // Two bullets were never used and the third has returned after its hit, so all three
            // reserved are idle again.
            if (readied) Assert.Equal(3, fixture.Wiring.Pool.IdleCount(rider.followerBulletPrefab!));
            return frames;
        }

        List<string> fresh = Flight(readied: false);
        Assert.NotEmpty(fresh);
        Assert.Equal(fresh, Flight(readied: true));
    }

    [Fact]
    public void AShooterSpentWithAnExitReadiedAheadShrinksAndGoesAsOneWhoseExitIsMadeOnTheSpot()
    {
        (List<float> Scales, int Frames) Spend(bool readied)
        {
            var fixture = new ShooterFixture();
            fixture.AddCube(inFront, Red);
            Follower rider = fixture.AddStandingRider(NearSideMiddle, Red, ammo: 1);
            // Makes one exit before the shot is fired. The scales and the frame count must come
            // out the same as when the exit is made at the moment of the last shot.
            if (readied) rider.PrepareReleases(fixture.Scene.Tweens, 1);
            var scales = new List<float>();
            int frames = 0;
            while (!rider.IsDestroyed && frames++ < 40)
            {
                fixture.Frames(1);
                if (!rider.IsDestroyed) scales.Add(rider.RotationRoot.LocalScale.X);
            }
            Assert.True(rider.IsDestroyed);
            return (scales, frames);
        }

        (List<float> scales, int frames) = Spend(readied: false);
        // Shows that the swell was recorded at all, so the comparison below is not between two
        // flat lists.
        Assert.Equal(1.25f, scales.Max(), 2);
        (List<float> readiedScales, int readiedFrames) = Spend(readied: true);
        Assert.Equal(scales, readiedScales);
        Assert.Equal(frames, readiedFrames);
    }

    [Fact]
    public void ShootersSpentOneAfterAnotherOrTogetherEachShrinkAndGoExactlyAsTheFirstDid()
    {
        // The first is spent alone; the second once the first's exit has ended, so it plays that exit again; the third
        // and fourth together, while the second's is still playing.
        var spentAt = new[] { 0, 40, 50, 50 };
        var riders = new Follower[spentAt.Length];
        var scales = new List<float>[spentAt.Length];
        var gone = new int[spentAt.Length];
        // The last two are spent at frame 50, which leaves 40 frames for an exit of about 18.
        for (int frame = 0; frame < 90; frame++)
        {
            for (int i = 0; i < riders.Length; i++)
            {
                if (spentAt[i] != frame) continue;
                // Each at its own place on the near side, with one cube in front of it.
                float x = -2f + 1.2f * i;
                world.AddCube(new Vector3(x, 0f, -3f), Red);
                // Adding x to the belt distance moves the rider by x along the near side, level
                // with its cube: -2, -0.8, 0.4 and 1.6 for the four.
                riders[i] = world.AddStandingRider(NearSideMiddle + x, Red, ammo: 1);
                scales[i] = [];
            }
            world.Frames(1);
            for (int i = 0; i < riders.Length; i++)
            {
                // Skips riders not yet placed and those already gone; 0 in gone means not gone
                // yet.
                if (riders[i] is not { } rider || gone[i] > 0) continue;
                // Stored relative to the rider's own start, so exits that began at different
                // frames can be compared directly.
                if (rider.IsDestroyed) gone[i] = frame - spentAt[i];
                else scales[i].Add(rider.RotationRoot.LocalScale.X);
            }
        }

        Assert.All(riders, r => Assert.True(r.IsDestroyed));
        Assert.InRange(gone[0], 17, 19);
        Assert.Equal(1.25f, scales[0].Max(), 2);
        for (int i = 1; i < riders.Length; i++)
        {
            Assert.Equal(gone[0], gone[i]);
            Assert.Equal(scales[0], scales[i]);
        }
        // Once the exits are over no tween may still be running, including one that was played
        // again for a later rider.
        Assert.Equal(0, world.Scene.Tweens.RunningCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void OnACornerTheShooterFiresOnlyWhenDiagonalAimingIsOn(bool diagonalAiming, bool fires)
    {
        // Starts 0.4 past the beginning of segment 1, which is inside the first corner, as the
        // direction assert confirms.
        Follower rider = world.AddStandingRider(world.SegmentStart(1) + 0.4f, Red,
            configure: f => f.enableDiagonalYawRay = diagonalAiming);
        Assert.Equal(FollowerDirection.UP_LEFT_CORNER, rider.ConveyorDirection);
        // On this corner the ray keeps the axis of the near side, +z.
        PixelCube cube = world.AddCube(rider.Node.Position + new Vector3(0f, 0f, 1f), Red);

        world.Frames(2);

        Assert.Equal(fires, cube.IsAssignBullet);
    }

    [Fact]
    public void WithoutACubeLayerNoShooterFires()
    {
        var unnamed = new ShooterFixture(defineCubeLayer: false);
        PixelCube cube = unnamed.AddCube(inFront, Red);
        Follower rider = unnamed.AddStandingRider(NearSideMiddle, Red);

        unnamed.Frames(3);

        // Without the named layer the mask is 0, which matches no layer, so a cube of the right
        // colour straight ahead is left alone.
        Assert.Equal(0, rider.pixelCubeLayerMask);
        Assert.False(cube.IsAssignBullet);
        Assert.Equal(3, rider.AmmoCount);
    }

    /// <summary>
    /// The line starts at z = -4. Unobstructed it runs 2.5 units to -1.5; with a cube centred at -3
    /// it stops at the face, 0.45 nearer, at -3.45.
    /// </summary>
    [Theory]
    [InlineData(true, -3.45f)]
    [InlineData(false, -1.5f)]
    public void TheDebugLineRunsAlongTheRayAndStopsAtTheNearestCube(bool withCube, float endZ)
    {
        // The cube is blue and the shooter red: the line stops at the nearest cube even when that
        // cube is no target.
        if (withCube) world.AddCube(inFront, Blue);
        world.AddStandingRider(NearSideMiddle, Red);

        world.Frames(1);

        var line = Assert.Single(world.Scene.Debug.Lines);
        Assert.Equal(new Vector3(0f, 0f, -4f), line.From);
        Assert.Equal(endZ, line.To.Z, 3);
        Assert.Equal(0f, line.To.X, 3);
    }

    [Fact]
    public void TheFirstShotAndTurnPlayTheBounceAndTurnMadeWithTheShooterExactlyAsOnesMadeOnTheSpot()
    {
        // A shot just before the first corner, then the turn into it while the body still bounces.
        List<string> Ride(bool madeOnTheSpot)
        {
            var fixture = new ShooterFixture();
            // The rider starts 0.3 before the end of the near side, at x = 2.7, level with this
            // cube, so it fires in the first frame and then enters the corner.
            fixture.AddCube(new Vector3(2.7f, 0f, -2f), Red);
            // Without a turn or a bounce to play when it is created, the shooter makes them when they are first needed.
            Follower rider = fixture.AddStandingRider(ShooterFixture.BeltHalfSide * 2f - 0.3f, Red, configure: f =>
            {
                if (!madeOnTheSpot) return;
                f.conveyorDirectionYawTweenDuration = 0f;
                f.enableShootBodyBounce = false;
            });
            // Both runs get the same settings from here on, so they differ only in whether the
            // turn and bounce were made at creation.
            rider.conveyorDirectionYawTweenDuration = 0.18f;
            rider.enableShootBodyBounce = true;
            rider.transferMoveSpeed = 6f;
            var frames = new List<string>();
            for (int i = 0; i < 30; i++)
            {
                fixture.Frames(1);
                // Besides the pose, each entry notes whether the turn and bounce tweens are set
                // and how many tweens run, so a readied tween that starts early or lingers also
                // breaks the match.
                frames.Add($"{rider.AmmoCount} {rider.ConveyorDirection} {rider.RotationRoot.LocalRotation} {rider.bodyRoot!.LocalScale} "
                    + $"{rider.Ride.rotationRootTween is not null} {rider.Gun.shootBodyBounceTween is not null} {fixture.Scene.Tweens.RunningCount}");
            }
            return frames;
        }

        List<string> onTheSpot = Ride(madeOnTheSpot: true);
        // These two asserts check the scenario itself: one of the 3 rounds is gone after the first
        // frame, and a corner is reached within the 30 frames.
        Assert.StartsWith("2 UP", onTheSpot[0]);
        Assert.Contains(onTheSpot, f => f.Contains("UP_RIGHT_CORNER") || f.Contains("UP_LEFT_CORNER"));
        Assert.Equal(onTheSpot, Ride(madeOnTheSpot: false));
    }

    [Fact]
    public void AShotSquashesAndKicksTheBodyBackAndSettlesItAtItsRestScaleAndPlace()
    {
        world.AddCube(inFront, Red);
        Follower rider = world.AddStandingRider(NearSideMiddle, Red);
        Node body = rider.bodyRoot!;
        Vector3 place = body.LocalPosition;

        world.Frames(3);
        // The rest width is 0.9, so the body must be wider than 0.927 while it is lower than 1 and
        // pushed back along its own z.
        Assert.True(body.LocalScale.X > 0.9f * 1.03f);
        Assert.True(body.LocalScale.Y < 1f);
        Assert.True(body.LocalPosition.Z < place.Z);

        world.Frames(8);
        // After 11 frames in all the bounce has to end exactly on the rest values; any remainder
        // would add up from shot to shot.
        Assert.Equal(new Vector3(0.9f, 1f, 0.9f), body.LocalScale);
        Assert.Equal(place, body.LocalPosition);
    }
}
