using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Belt;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Tests.Board;

namespace Beltshot.Game.Tests.Shooters;

/// <summary>
/// A small level, without a game manager unless a test starts one: an eight-waypoint belt round a 6 × 6 board (straight sides 6 long, bent
/// corners), a row of waiting slots below it, a camera looking straight down, and templates for shooters, cubes
/// and bullets. Shooters are built from the template the way the queue builds them; frames are 1/60 s.
/// </summary>
internal sealed class ShooterFixture
{
    public const float Frame = 1f / 60f;
    public const int CubeLayer = 8;
    public const float BeltHalfSide = 3f;
    public const float BeltEdge = 4f;
    public static readonly Vector3 SlotsRootPosition = new(0f, 0f, -8f);

    public ShooterFixture(int waitingSlots = 5, bool withWaitingSlots = true, bool defineCubeLayer = true)
    {
        Scene = new Scene(new SceneServices { Log = new Logger(Log) }) { CatchComponentExceptions = false };
        Host = new HeadlessHost(Scene, Frame);
        if (defineCubeLayer) Scene.Layers.Define(CubeLayer, "PixelCube");
        Wiring = new PlayWiring(Scene);

        Node cameraNode = Scene.CreateNode("Main Camera");
        cameraNode.LocalPosition = new Vector3(0f, 30f, 0f);
        cameraNode.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        cameraNode.AddComponent<Camera>();

        Taps = Scene.CreateNode("TapRouter").AddComponent<FollowerTapRouter>();

        Belt = Scene.CreateNode("Conveyor").AddComponent<ConveyorPolylinePath>();
        float a = BeltHalfSide, b = BeltEdge;
        // Counter-clockwise seen from above, starting at the (-x, -z) end of the near side.
        Vector3[] corners =
        [
            new(-a, 0, -b), new(a, 0, -b), new(b, 0, -a), new(b, 0, a),
            new(a, 0, b), new(-a, 0, b), new(-b, 0, a), new(-b, 0, -a),
        ];
        for (int i = 0; i < corners.Length; i++)
        {
            Node waypoint = Scene.CreateNode($"Waypoint {i}", Belt.Node);
            waypoint.LocalPosition = corners[i];
            Belt.waypoints[i] = waypoint;
        }

        if (withWaitingSlots)
        {
            Slots = Scene.CreateNode("WaitingSlots").AddComponent<WaitingSlotsManager>();
            Slots.Node.LocalPosition = SlotsRootPosition;
            Slots.buildOnStart = false;
            Slots.slotCount = waitingSlots;
            Slots.slotPrefab = new Template("WaitingSlot", node => node.AddComponent<WaitingSlot>());
            using (Scene.MakeCurrent()) Slots.InitializeWaitingSlotsSystem();
        }

        BulletTemplate = new Template("Bullet", node => node.AddComponent<FollowerBullet>());
        ShooterTemplate = new Template("Follower", BuildShooter);
        Host.Step();
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    /// <summary>What the scene builder would hand the shooters; a stand-in session until <see cref="StartGame"/>.</summary>
    public PlayWiring Wiring { get; }
    public FollowerTapRouter Taps { get; }
    public ConveyorPolylinePath Belt { get; }
    public WaitingSlotsManager? Slots { get; }
    public Template ShooterTemplate { get; }
    public Template BulletTemplate { get; }

    /// <summary>Where the belt starts: its first waypoint.</summary>
    public Vector3 BeltStart => Belt.waypoints[0]!.Position;

    /// <summary>Distance along the belt at which segment <paramref name="index"/> starts.</summary>
    public float SegmentStart(int index) => index == 0 ? 0f : Belt.GetClosestDistanceAlongPath(Belt.waypoints[index]!.Position);

    // The shooter's parts as the scene's template has them: a rotation root holding the body node, the body model
    // under "Char", a hat, a shadow, the ammunition label and a box to tap.
    private void BuildShooter(Node node)
    {
        node.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 0.8f);
        Node root = node.CreateChild("Root");
        Node body = root.CreateChild("bodyRoot");
        body.LocalScale = new Vector3(0.9f, 1f, 0.9f);
        node.CreateChild("Char").CreateChild("body").AddComponent<MeshRenderer>();
        node.CreateChild("Hat");
        node.CreateChild("Shadow");
        node.CreateChild("Label").AddComponent<TextLabel>();
        Follower follower = Wiring.Wire(node.AddComponent<Follower>());
        follower.conveyorPath = Belt;
        follower.waitingSlotsManager = Slots;
        follower.shadowObject = node.FindChild("Shadow");
        follower.ammoTextMesh = node.Find("Label")!.GetComponent<TextLabel>();
        follower.followerBulletPrefab = BulletTemplate;
        follower.tapRouter = Taps;
    }

    /// <summary>
    /// A game manager with <paramref name="config"/>, its first frame run (it shows home) and a level started, so
    /// that shooters act and the boarding pace and the configured speeds apply.
    /// </summary>
    public GameManager StartGame(GameConfig config)
    {
        var game = Scene.CreateNode("GameManager").AddComponent<GameManager>();
        game.gameConfig = config;
        Wiring.UseGame(game);
        Flow.QuietScreens.Wire(game);
        Host.Step();
        using (Scene.MakeCurrent()) game.StartGameplay();
        Assert.Equal(GameFlowState.IN_GAME, game.FlowState);
        return game;
    }

    /// <summary>A shooter built from the template at <paramref name="position"/> with a level record applied.</summary>
    public Follower AddShooter(Vector3 position, int colorIndex = 0, int ammo = 3, string color = "#E83A55",
        Action<Follower>? configure = null)
    {
        using (Scene.MakeCurrent())
        {
            Node node = ShooterTemplate.Build();
            node.LocalPosition = position;
            var follower = node.GetComponent<Follower>()!;
            configure?.Invoke(follower);
            node.SetParent(Scene.Root);
            follower.ApplyLevelData(new Follower.ShooterRecord(0, color, colorIndex, ammo, 0));
            return follower;
        }
    }

    /// <summary>A cube of the board: a box on the cube layer (unless told otherwise) with its colour index.</summary>
    public PixelCube AddCube(Vector3 position, int colorIndex, int layer = CubeLayer)
    {
        Node node = Scene.CreateNode($"Cube {position.X},{position.Z}");
        node.Layer = layer;
        node.LocalPosition = position;
        node.LocalScale = new Vector3(0.9f);
        node.AddComponent<BoxCollider>();
        var cube = node.AddComponent<PixelCube>();
        cube.SetColorIndex(colorIndex);
        return cube;
    }

    /// <summary>A collider that is no cube (a wall), on the default layer.</summary>
    public Node AddWall(Vector3 position)
    {
        Node node = Scene.CreateNode("Wall");
        node.LocalPosition = position;
        node.LocalScale = new Vector3(0.9f);
        node.AddComponent<BoxCollider>();
        return node;
    }

    /// <summary>Asks the shooter to board the way a tap on it does (the pace allowing).</summary>
    public void Board(Follower follower, bool fromWaiting = false)
    {
        using (Scene.MakeCurrent()) follower.ScheduleConveyorBoardTapIfNeeded(fromWaiting);
    }

    /// <summary>
    /// A shooter riding the belt, standing still at <paramref name="distance"/> (its riding speed is 0; with no game
    /// manager it rides at its own transfer speed, which also makes its boarding instantaneous).
    /// </summary>
    public Follower AddStandingRider(float distance, int colorIndex = 0, int ammo = 3, Action<Follower>? configure = null)
    {
        Follower follower = AddShooter(BeltStart + new Vector3(0f, 0f, -2f), colorIndex, ammo, configure: f =>
        {
            f.transferMoveSpeed = 0f;
            configure?.Invoke(f);
        });
        Board(follower);
        Assert.Equal(FollowerState.IN_CONVEYOR, follower.State);
        PlaceOnBelt(follower, distance);
        return follower;
    }

    /// <summary>Puts a riding shooter at a distance along the belt, as if it had ridden there.</summary>
    public void PlaceOnBelt(Follower follower, float distance)
    {
        using (Scene.MakeCurrent())
        {
            follower.Ride.conveyorDistanceAlongPath = Belt.NormalizeDistance(distance);
            follower.Node.Position = Belt.GetPointAtDistance(follower.Ride.conveyorDistanceAlongPath);
            follower.Ride.prevConveyorSegmentForLap = Belt.GetSegmentIndexAtDistance(follower.Ride.conveyorDistanceAlongPath);
            follower.UpdateConveyorDirectionFromPathDistance();
        }
    }

    /// <summary>Every live bullet in the scene.</summary>
    public List<FollowerBullet> Bullets()
    {
        var bullets = new List<FollowerBullet>();
        Scene.FindAll(bullets);
        return bullets;
    }

    public void Frames(int count) => Host.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    /// <summary>The local yaw of a node in degrees, folded into (-180, 180].</summary>
    public static float Yaw(Node node)
    {
        float yaw = node.LocalEulerAngles.Y;
        return yaw > 180f ? yaw - 360f : yaw;
    }
}
