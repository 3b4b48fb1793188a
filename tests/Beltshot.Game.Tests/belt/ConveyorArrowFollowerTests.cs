/*
 * Tests the arrows that ride a conveyor belt: where they start, how fast and when they move, when
 * their graphic is hidden and how it turns. ConveyorFixture supplies the scene, host and belt,
 * either a square with sides of 5 or an eight-segment loop. A test lays the belt first, adds a
 * game manager if it needs one, then adds the arrow, because the arrow looks for its belt and
 * start point when it is attached. Expected positions are worked out from the square by hand and
 * not taken from the belt's own code.
 */
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Belt;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Tests.Board;
using static Beltshot.Game.Tests.Belt.ConveyorFixture;

namespace Beltshot.Game.Tests.Belt;

public class ConveyorArrowFollowerTests
{
    private const float Frame = 1f / 60f;

    private readonly ConveyorFixture world = new();
    private readonly PlayWiring wiring;

    public ConveyorArrowFollowerTests() => wiring = new PlayWiring(world.Scene);

    // The square belt is 20 long: +x along z = 0 (distances 0-5), +z along x = 5 (5-10), -x along z = 5
    // (10-15), -z along x = 0 (15-20).
    private void SquareBelt() => world.SetWaypoints(Square);

    /// <summary>
    /// An arrow placed at <paramref name="placed"/> under the belt's node (so it finds the belt above it), with a
    /// child "Arrow" at <paramref name="arrowEuler"/> when given; it starts when attached.
    /// </summary>
    private ConveyorArrowFollower AddArrow(Vector3 placed, Action<ConveyorArrowFollower>? configure = null,
        Vector3? arrowEuler = null, Node? parent = null)
    {
        var node = new Node("ConveyorArrow") { LocalPosition = placed };
        // The child is made before the node joins the scene, so the arrow finds its graphic, and
        // the angles it was placed with, when it starts.
        if (arrowEuler is { } euler) node.CreateChild(ConveyorArrowFollower.ArrowChildName).LocalEulerAngles = euler;
        ConveyorArrowFollower arrow = wiring.Wire(node.AddComponent(new ConveyorArrowFollower()));
        // Runs before SetParent: attaching starts the arrow, and an offset or belt set after that
        // would come too late for its start point.
        configure?.Invoke(arrow);
        node.SetParent(parent ?? world.Path.Node);
        return arrow;
    }

    private GameManager AddGame(GameConfig? config)
    {
        GameManager game = Flow.QuietScreens.Wire(world.Scene.CreateNode("GameManager").AddComponent(new GameManager { gameConfig = config }));
        wiring.UseGame(game);
        // One frame lets the game manager start, after which the game is at home and not being
        // played; tests that want moving arrows call StartGameplay. Callers add the game before
        // the arrow.
        world.Host.Step();
        return game;
    }

    private static float Wrapped(float distance) => (distance % 20f + 20f) % 20f;

    /// <summary>
    /// The point (5.3, 0, 2) is nearest to the side x = 5, two units along it: 5 + 2 = 7. The point
    /// (2.5, 0.4, 5.3) falls on the side z = 5, which runs backwards: 10 + (5 - 2.5) = 12.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, -0.3f, 2f, 2f, 0f)]
    [InlineData(5.3f, 0f, 2f, 7f, 5f, 2f)]
    [InlineData(2.5f, 0.4f, 5.3f, 12.5f, 2.5f, 5f)]
    [InlineData(-0.3f, 0f, 4f, 16f, 0f, 4f)]
    public void AnArrowPlacedOffTheBeltStartsAtTheNearestBeltPoint(float x, float y, float z, float distance, float onX, float onZ)
    {
        SquareBelt();

        ConveyorArrowFollower arrow = AddArrow(new Vector3(x, y, z));

        Assert.Equal(distance, arrow.DistanceAlong, 3);
        AssertNear(new Vector3(onX, 0f, onZ), arrow.Node.Position);
    }

    /// <summary>
    /// The placed point lies at distance 2: with an offset of 19 that makes 21, which wraps to 1.
    /// Without the placed position the start is 0, so an offset of -1 wraps to 19.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 2.5f)]
    [InlineData(true, 19f, 1f)]
    [InlineData(false, 3f, 3f)]
    [InlineData(false, -1f, 19f)]
    public void TheOffsetIsAddedToTheStartAndWrapsRoundTheBelt(bool fromPlaced, float offset, float distance)
    {
        SquareBelt();

        ConveyorArrowFollower arrow = AddArrow(new Vector3(2f, 0f, -0.3f), a =>
        {
            a.startFromPlacedPosition = fromPlaced;
            a.distanceOffset = offset;
        });

        Assert.Equal(distance, arrow.DistanceAlong, 3);
        AssertNear(Path(distance), arrow.Node.Position);
    }

    /// <summary>
    /// The point on the square belt at a distance from 0 up to 20; it does not wrap. A distance of
    /// 12 lies on the third side, at (15 - 12, 0, 5) = (3, 0, 5).
    /// </summary>
    private static Vector3 Path(float distance) => distance switch
    {
        < 5f => new Vector3(distance, 0f, 0f),
        < 10f => new Vector3(5f, 0f, distance - 5f),
        < 15f => new Vector3(15f - distance, 0f, 5f),
        _ => new Vector3(0f, 0f, 20f - distance),
    };

    [Fact]
    public void AChainOfArrowsRidesAtTheBeltSpeedAndKeepsItsSpacing()
    {
        SquareBelt();
        var chain = new[]
        {
            AddArrow(new Vector3(3.5f, 0f, -0.3f)),
            AddArrow(new Vector3(4.5f, 0f, 0.3f)),
            AddArrow(new Vector3(5.3f, 0f, 0.5f)),
        };

        // 1.5 s at the default 2 units a second, round the corner at (5, 0, 0).
        world.Host.RunFrames(90);

        for (int i = 0; i < chain.Length; i++)
        {
            // The arrows start at 3.5, 4.5 and 5.5, the last one already round the corner, and 90
            // frames at 2 units a second add 3. They end at 6.5, 7.5 and 8.5, still one unit
            // apart.
            float expected = 3.5f + i + 3f;
            Assert.Equal(expected, chain[i].DistanceAlong, 2);
            AssertNear(Path(expected), chain[i].Node.Position, 1e-2f);
        }
    }

    /// <summary>
    /// A configured speed above zero wins over the arrow's own; zero and a negative one fall back
    /// to it. NaN is this table's mark for a game without a config and is not itself used as a
    /// speed.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 3f)]
    [InlineData(0f, 1.5f, 1.5f)]
    [InlineData(-1f, 1.5f, 1.5f)]
    [InlineData(float.NaN, 0.5f, 0.5f)]
    public void TheConfiguredBeltSpeedDrivesTheArrowsAndTheirOwnSpeedIsTheFallback(float configured, float own, float perSecond)
    {
        SquareBelt();
        GameManager game = AddGame(float.IsNaN(configured) ? null : new GameConfig { conveyorMoveSpeed = configured });
        // With a game manager present the arrows stand still until play starts, so without this
        // call the speed would not show.
        using (world.Scene.MakeCurrent()) game.StartGameplay();
        ConveyorArrowFollower arrow = AddArrow(new Vector3(1f, 0f, 0f), a => a.speed = own);

        world.Host.RunFrames(60);

        Assert.Equal(1f + perSecond, arrow.DistanceAlong, 2);
    }

    [Fact]
    public void WithoutAGameManagerArrowsAlwaysRide()
    {
        SquareBelt();
        ConveyorArrowFollower arrow = AddArrow(new Vector3(1f, 0f, 0f));

        world.Host.RunFrames(30);

        // Thirty frames are half a second: at the default speed of 2 that adds one unit to the
        // start at 1.
        Assert.Equal(2f, arrow.DistanceAlong, 2);
    }

    [Theory]
    [InlineData(GameFlowState.IN_HOME)]
    [InlineData(GameFlowState.PAUSED)]
    [InlineData(GameFlowState.OUT_OF_SPACE)]
    [InlineData(GameFlowState.LEVEL_COMPLETE)]
    public void ArrowsStandStillWhileTheGameIsNotBeingPlayed(GameFlowState flow)
    {
        SquareBelt();
        GameManager game = AddGame(new GameConfig());
        using (world.Scene.MakeCurrent())
        {
            // The other three states are reached from a running game, so play has to start first;
            // the assertion below confirms that the wanted state was reached.
            if (flow != GameFlowState.IN_HOME) game.StartGameplay();
            if (flow == GameFlowState.PAUSED) game.PauseGameplay();
            if (flow == GameFlowState.OUT_OF_SPACE) game.RequestGameOver();
            if (flow == GameFlowState.LEVEL_COMPLETE) game.NotifyBoardHasNoPixelCubesRemaining();
        }
        Assert.Equal(flow, game.FlowState);
        ConveyorArrowFollower arrow = AddArrow(new Vector3(1f, 0f, 0f));

        world.Host.RunFrames(30);
        Assert.Equal(1f, arrow.DistanceAlong, 4);
        // The arrow is added while the game stands still and is already in its place: taking the
        // start position does not wait for play.
        AssertNear(new Vector3(1f, 0f, 0f), arrow.Node.Position);

        // Play starts from each of the four states, and the arrow goes on from where it stood:
        // half a second takes it from 1 to 2.
        using (world.Scene.MakeCurrent()) game.StartGameplay();
        world.Host.RunFrames(30);
        Assert.Equal(2f, arrow.DistanceAlong, 2);
    }

    // A lap of the eight-segment board loop at 20 units a second, a few frames on each segment.
    [Theory]
    [InlineData(7)]
    [InlineData(2)]
    [InlineData(-1)]
    public void TheGraphicIsHiddenOnlyOnTheChosenSegment(int hideOn)
    {
        world.SetWaypoints(BoardLoop);
        ConveyorArrowFollower arrow = AddArrow(new Vector3(-4f, 0f, -4f), a =>
        {
            a.speed = 20f;
            a.hideArrowGraphicWhileOnSegmentFromWaypointIndex = hideOn;
        }, arrowEuler: Vector3.Zero);
        Node graphic = arrow.Node.FindChild(ConveyorArrowFollower.ArrowChildName)!;
        // Checked before a frame has run. The arrow starts on segment 7, so with that segment
        // chosen the graphic must be hidden from the start and not just after the first move.
        Assert.Equal(hideOn != 7, graphic.ActiveSelf);

        var visited = new HashSet<int>();
        for (int frame = 0; frame < 120; frame++)
        {
            world.Host.Step();
            int segment = world.Path.GetSegmentIndexAtDistance(arrow.DistanceAlong);
            visited.Add(segment);
            // Compared on each frame, so hiding a frame late or failing to show the graphic again
            // is caught. The value -1 matches no segment, so in that row the graphic stays visible
            // throughout.
            Assert.True(graphic.ActiveSelf == (segment != hideOn), $"frame {frame}, segment {segment}, shown {graphic.ActiveSelf}");
        }
        // Guards the loop above: without a visit to all eight segments, a wrong one could have
        // gone untested.
        Assert.Equal(8, visited.Count);
    }

    [Fact]
    public void AGraphicThatHoldsTheArrowItselfIsNeverHiddenSoTheArrowRidesOn()
    {
        world.SetWaypoints(BoardLoop);
        ConveyorArrowFollower arrow = AddArrow(new Vector3(-4f, 0f, -4f));
        // Hiding this node would switch off the arrow with it, and a switched-off arrow could not
        // move on to the segment where it is shown again.
        arrow.arrowGraphicRoot = arrow.Node;

        world.Host.RunFrames(10);

        Assert.True(arrow.Node.ActiveSelf);
        Assert.True(arrow.DistanceAlong > world.Path.GetClosestDistanceAlongPath(new Vector3(-4f, 0f, -4f)));
    }

    [Fact]
    public void AnArrowUsesTheBeltItIsGivenAndWithoutAnyStaysWhereItIs()
    {
        SquareBelt();
        Node elsewhere = world.Scene.CreateNode("Elsewhere");
        // The parent is not part of the belt, so the search upwards finds nothing and the path set
        // here is what counts. The start is 5 + 3 = 8, and half a second at speed 2 makes 9.
        ConveyorArrowFollower given = AddArrow(new Vector3(5.2f, 0f, 3f), a => a.path = world.Path, parent: elsewhere);
        ConveyorArrowFollower none = AddArrow(new Vector3(5.2f, 0f, 3f), a => a.distanceOffset = 4f, parent: elsewhere);

        world.Host.RunFrames(30);

        Assert.Equal(9f, given.DistanceAlong, 2);
        Assert.Null(none.path);
        // Without a belt there is nothing to project onto or wrap round: the distance is the bare
        // offset, and the node keeps its placed position.
        Assert.Equal(4f, none.DistanceAlong);
        AssertNear(new Vector3(5.2f, 0f, 3f), none.Node.Position);
    }

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> seen from above (positive turns +z towards +x).</summary>
    private static float YawBetween(Vector3 from, Vector3 to) =>
        Euler.DeltaAngle(MathF.Atan2(from.X, from.Z) * Euler.Rad2Deg, MathF.Atan2(to.X, to.Z) * Euler.Rad2Deg);

    /// <summary>
    /// The direction in the world of the graphic's local +y, the axis these sprites point along.
    /// </summary>
    private static Vector3 Nose(Node graphic) => Vector3.Transform(Vector3.UnitY, graphic.Rotation);

    // A sprite laid almost flat (tilted 80 degrees) whose nose is its local +y, placed on the +z side of the belt
    // with a twist.
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(20f, -1f, 0f)]
    [InlineData(20f, 1f, 0f)]
    [InlineData(-30f, 0f, -1f)]
    [InlineData(-30f, -1f, 1f)]
    public void ALaidDownArrowTurnsOnlyAboutItsOwnZAndKeepsThePlacedTwist(float placedZ, float towardsX, float towardsZ)
    {
        SquareBelt();
        var placed = new Vector3(80f, 0f, placedZ);
        // At the place used below the belt runs along +z, so the nose's angle from +z is the twist
        // against the belt. That is the angle the arrow has to keep in other directions.
        float placedTwist = YawBetween(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(placed)));
        ConveyorArrowFollower arrow = AddArrow(new Vector3(5f, 0f, 2.5f), arrowEuler: placed);
        Node graphic = arrow.RotationApply!;
        Assert.Equal(ConveyorArrowFollower.ArrowChildName, graphic.Name);
        // The start itself must leave the graphic as it was placed.
        Assert.InRange(MathF.Abs(Euler.DeltaAngle(placedTwist, YawBetween(Vector3.UnitZ, Nose(graphic)))), 0f, 1e-2f);

        var belt = new Vector3(towardsX, 0f, towardsZ);
        // Called directly with a direction, so the turn is tested without riding there. The
        // direction need not have unit length, as the rows (1, 0, 1) and (-1, 0, 1) show.
        arrow.ApplyRotationFromTangent(belt);

        // The tolerance is needed because the sprite is tilted 80 degrees and not 90: a turn about
        // its own z shifts its heading seen from above by up to about 0.4 degrees more or less.
        Assert.InRange(MathF.Abs(Euler.DeltaAngle(placedTwist, YawBetween(belt, Nose(graphic)))), 0f, 2f);
        // The hand-set tilt stays as it was.
        Assert.Equal(80f, graphic.LocalEulerAngles.X, 2);
        // Compared through DeltaAngle, so an angle read back as nearly 360 counts as nearly 0.
        Assert.InRange(MathF.Abs(Euler.DeltaAngle(0f, graphic.LocalEulerAngles.Y)), 0f, 1e-2f);
    }

    [Fact]
    public void AFlatArrowRidingRoundACornerPointsAlongTheBelt()
    {
        SquareBelt();
        // Laid flat by the 90 and rolled by 270, the sprite's nose points along +x, the way the
        // first side runs, so it starts with no twist.
        ConveyorArrowFollower arrow = AddArrow(new Vector3(4.9f, 0f, 0f), arrowEuler: new Vector3(90f, 0f, 270f));
        Node graphic = arrow.RotationApply!;
        Assert.InRange(MathF.Abs(YawBetween(Vector3.UnitX, Nose(graphic))), 0f, 2f);

        world.Host.RunFrames(30);

        // Half a second at speed 2 takes the arrow from 4.9 to 5.9, past the corner at 5, where
        // the belt runs along +z.
        Assert.InRange(MathF.Abs(YawBetween(Vector3.UnitZ, Nose(graphic))), 0f, 2f);
    }

    /// <summary>
    /// Each row names a local axis and where it must point. In the first the mesh's +z follows the
    /// belt; a yaw of -90 makes its +x follow instead, and a roll of 180 turns its +y downwards. In
    /// the last the belt climbs, but +z stays level: the height of the direction is ignored.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 0f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(-90f, 0f, -1f, 0f, 0f, 1f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 1f, 0f, 0f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 1f, 0.5f, 0f, 0f, 1f, 1f, 0f, 0f)]
    public void WithoutKeepingTheHandSetAnglesTheArrowTakesTheWholeRotation(float yaw, float roll, float tx, float ty, float tz,
        float localX, float localZ, float worldX, float worldY, float worldZ)
    {
        SquareBelt();
        ConveyorArrowFollower arrow = AddArrow(new Vector3(1f, 0f, 0f), a =>
        {
            // With this off, the placed angles of 60 and 10 degrees must leave no trace in the
            // result, which is why the graphic starts with them.
            a.preserveLocalEulerXY = false;
            a.meshForwardYawDegrees = yaw;
            a.rotationEulerOffset = new Vector3(0f, 0f, roll);
        }, arrowEuler: new Vector3(60f, 10f, 0f));

        arrow.ApplyRotationFromTangent(new Vector3(tx, ty, tz));

        // The local axis (x, 1 - x - z, z): +z, +y or +x for these rows.
        var local = new Vector3(localX, 1f - localX - localZ, localZ);
        AssertNear(new Vector3(worldX, worldY, worldZ), Vector3.Transform(local, arrow.RotationApply!.Rotation));
    }
}
