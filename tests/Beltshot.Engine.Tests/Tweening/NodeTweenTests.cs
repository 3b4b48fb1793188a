/*
 * Checks the tweens that start from a scene node: turns, world-space moves, paths and shakes. Each
 * test begins its tween inside world.InFrame, lets time pass with world.Frames and then compares
 * the node's transform with a worked-out value. A frame is a sixtieth of a second, so a tween of
 * 0.1 seconds takes 6 frames, and the frame in which it begins does not count towards it. xunit
 * builds a new instance for each test case, so the cases do not share the world field.
 */
using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Engine.Tests.Tweening;

public class NodeTweenTests
{
    private readonly TweenWorld world = new();

    /// <summary>
    /// The turn takes 12 frames, so 3 frames are a quarter of it and 6 are half. From 350 to 10 the
    /// short way is +20 degrees: the yaw is 355 after 3 frames and 0 after 6. Angles are compared
    /// through DeltaAngle, because 0 and 360 are the same heading but different numbers.
    /// </summary>
    [Theory]
    [InlineData(135f, 90f, 112.5f)] // 45 degrees back, never 315 forwards
    [InlineData(350f, 10f, 0f)] // +20 across north
    [InlineData(10f, 350f, 0f)] // -20 across north
    [InlineData(0f, 170f, 85f)]
    public void ATurnTakesTheShortWay(float fromYaw, float toYaw, float yawHalfway)
    {
        Node rotationRoot = world.CreateNode("RotationRoot");
        rotationRoot.LocalEulerAngles = new Vector3(0f, fromYaw, 0f);
        world.InFrame(() => rotationRoot.TweenLocalRotation(new Vector3(0f, toYaw, 0f), 0.2f).SetEase(Ease.Linear));

        world.Frames(3);
        Assert.Equal(0f, Euler.DeltaAngle(Lerp(fromYaw, yawHalfway, 0.5f), rotationRoot.LocalEulerAngles.Y), 2);
        world.Frames(3);
        Vector3 halfway = rotationRoot.LocalEulerAngles;
        Assert.Equal(0f, Euler.DeltaAngle(yawHalfway, halfway.Y), 2);
        Assert.Equal(0f, Euler.DeltaAngle(0f, halfway.X), 2);
        Assert.Equal(0f, Euler.DeltaAngle(0f, halfway.Z), 2);

        world.Frames(6);
        // The end is compared without a tolerance and as a quaternion, so the last frame must land
        // on the target itself, not merely near it.
        Assert.Equal(Quaternion.Normalize(Euler.ToQuaternion(new Vector3(0f, toYaw, 0f))), rotationRoot.LocalRotation);
    }

    /// <summary>
    /// The result is not wrapped to one turn: from 10 to 350 with t at 1 it gives 10 - 20 = -10, so
    /// it has to be compared through DeltaAngle.
    /// </summary>
    private static float Lerp(float fromYaw, float toYaw, float t) => fromYaw + Euler.DeltaAngle(fromYaw, toYaw) * t;

    /// <summary>
    /// The parent is moved, turned and scaled, so a tween that wrote its world target into the
    /// local values would miss on every count. The world yaw of 180 under a parent at 90 must leave
    /// a local yaw of 90.
    /// </summary>
    [Fact]
    public void WorldTweensEndAtTheirWorldTargetUnderAMovedParent()
    {
        Node slot = world.CreateNode("Slot", new Vector3(10f, 0f, 0f));
        slot.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        slot.LocalScale = Vector3.One * 2f;
        Node shooter = world.Scene.CreateNode("Shooter", slot);
        var target = new Vector3(1f, 2f, 3f);
        world.InFrame(() =>
        {
            shooter.TweenPosition(target, 0.1f);
            return shooter.TweenRotation(new Vector3(0f, 180f, 0f), 0.1f);
        });

        world.Frames(6);
        Assert.True(Vector3.Distance(target, shooter.Position) < 1e-5f, $"{shooter.Position}");
        Assert.Equal(180f, shooter.EulerAngles.Y, 3);
        Assert.Equal(90f, shooter.LocalEulerAngles.Y, 3);
    }

    /// <summary>
    /// The delay of 0.5 seconds is 30 frames: for 29 the coin keeps its own position, and on the
    /// 30th it jumps to the first waypoint. The path then takes 60 frames more. Time scale is zero
    /// throughout, so only SetUnscaled lets the delay and the flight go on.
    /// </summary>
    [Fact]
    public void APathWaitsForItsDelayThenPassesThroughEveryWaypoint()
    {
        Node coin = world.CreateNode("Coin", new Vector3(5f, 5f, 5f));
        Vector3[] arch = { new(0f, 0f, 0f), new(1f, 1f, 0f), new(2f, 0f, 0f) };
        Tween fly = world.InFrame(() => coin.TweenPath(arch, 1f, resolution: 10).SetEase(Ease.Linear).SetDelay(0.5f).SetUnscaled());
        world.Scene.Time.TimeScale = 0f; // coins fly while the game is paused

        world.Frames(29);
        Assert.Equal(new Vector3(5f, 5f, 5f), coin.Position);
        world.Frames(1);
        Assert.True(Vector3.Distance(arch[0], coin.Position) < 1e-4f, $"{coin.Position}");

        world.Frames(30); // halfway along a symmetric arch: its middle waypoint
        Assert.True(Vector3.Distance(arch[1], coin.Position) < 1e-3f, $"{coin.Position}");

        world.Frames(30);
        Assert.Equal(arch[2], coin.Position);
        Assert.True(fly.IsComplete);
    }

    [Theory]
    [InlineData(15, 1f)]
    [InlineData(30, 2f)]
    [InlineData(45, 3f)]
    public void APathMovesAtAnEvenSpeedHoweverItsWaypointsAreSpaced(int frames, float expectedX)
    {
        // The first leg is a quarter of the length: an even speed covers it in a quarter of the time.
        Node coin = world.CreateNode("Coin");
        Vector3[] line = { new(0f, 0f, 0f), new(1f, 0f, 0f), new(4f, 0f, 0f) };
        world.InFrame(() => coin.TweenPath(line, 1f, resolution: 20).SetEase(Ease.Linear));

        // The whole line is 4 long and takes 60 frames, so 30 frames give x = 2. Sharing the time
        // equally between the two legs would put the coin at x = 1 there instead.
        world.Frames(frames);
        Assert.Equal(expectedX, coin.Position.X, 2);
    }

    /// <summary>
    /// The shake lasts 30 frames and the loop runs 40, so the last passes see the node after the
    /// end. The rest position is compared exactly, which catches any offset left over from the
    /// swings.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)] // full strength to the last swing, and still home at the end
    public void AShakeEndsExactlyWhereItStarted(bool killWithCompletingHalfway, bool fadeOut)
    {
        var rest = new Vector3(1.1f, 0.3f, -2.7f);
        var strength = new Vector3(0.12f, 0f, 0.12f);
        Node shooter = world.CreateNode("Shooter", rest);
        Tween shake = world.InFrame(() => shooter.ShakePosition(0.5f, strength, vibrato: 24, fadeOut: fadeOut));

        var furthest = Vector3.Zero;
        for (int frame = 0; frame < 40; frame++)
        {
            // By now 15 of the 30 frames have run, so the node is mid-shake and the completing
            // kill itself has to bring it home.
            if (killWithCompletingHalfway && frame == 15) shake.Kill(complete: true);
            world.Frames(1);
            Vector3 offset = shooter.LocalPosition - rest;
            Assert.Equal(0f, offset.Y); // an axis of no strength never moves
            Assert.True(MathF.Abs(offset.X) <= strength.X + 1e-6f && MathF.Abs(offset.Z) <= strength.Z + 1e-6f, $"{offset}");
            if (offset.Length() > furthest.Length()) furthest = offset;
        }

        // A shake that did nothing would pass the other checks, so a quarter of the strength on
        // one axis is asked for as a minimum.
        Assert.True(furthest.Length() > 0.03f, $"it hardly shook: {furthest}");
        Assert.Equal(rest, shooter.LocalPosition);
        Assert.False(shake.IsActive);
    }

    [Fact]
    public void TheSameSeedGivesTheSameShake()
    {
        // Each recording has a world of its own, so nothing but the seed can differ between two of
        // them. The 12 frames cover the whole shake.
        List<Vector3> Record(int seed)
        {
            var w = new TweenWorld(seed);
            Node n = w.CreateNode("Shooter");
            w.InFrame(() => n.ShakePosition(0.2f, new Vector3(0.5f, 0.5f, 0.5f), vibrato: 30));
            var positions = new List<Vector3>();
            for (int i = 0; i < 12; i++)
            {
                w.Frames(1);
                positions.Add(n.LocalPosition);
            }
            return positions;
        }

        Assert.Equal(Record(7), Record(7));
        Assert.NotEqual(Record(7), Record(8));
    }

    /// <summary>
    /// The call still returns a tween, so chaining OnComplete onto it works, but that tween has
    /// already ended: the scale stays at one and the callback does not run.
    /// </summary>
    [Fact]
    public void ANodeOutsideAnySceneGetsAnEndedTweenAndAWarning()
    {
        var loose = new Node("Loose");
        Tween tween = world.InFrame(() => loose.TweenLocalScale(Vector3.One * 2f, 0.1f).OnComplete(world.Note("complete")));

        world.Frames(10);
        Assert.False(tween.IsActive);
        Assert.Equal(Vector3.One, loose.LocalScale);
        Assert.Empty(world.Events);
        Assert.Equal(1, world.Log.Count(LogLevel.Warning));
    }
}
