using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Audio;
using Beltshot.Game.Belt;
using Beltshot.Game.Board;
using Beltshot.Game.Boosters;
using Beltshot.Game.Config;
using Beltshot.Game.Flow;
using Beltshot.Game.Shooters;
using Beltshot.Game.UI;

namespace Beltshot.Game.Setup;

/// <summary>
/// Builds the game's scene in a fixed order: camera and light, the managers, the board with its level root,
/// the belt with its eight waypoints, slot label and card stack, the waiting row, the queue, and the templates
/// of the cube, shooter, bullet and waiting slot.
/// </summary>
/// <remarks>
/// The layout, seen from above with +z up the screen: the board in the middle, the belt round it, the waiting
/// row below the belt and the queue below that. Cells are 0.33 units, so a 21-cell board is 6.9 units wide and
/// fits inside the belt; one lap (segments 0 to 6) is about 28.6 units, 14.3 s at the default belt speed.
/// </remarks>
public static class GameSceneBuilder
{
    public const int PixelCubeLayer = 8;
    public const string PixelCubeLayerName = "PixelCube";

    /// <summary>World size of one board cell (the board node's scale).</summary>
    public const float CellWorldSize = 0.33f;

    /// <summary>Half the side of the belt's square, from the board centre to the belt's centre line.</summary>
    public const float BeltHalfSize = 4f;

    /// <summary>How far each rounded corner reaches along the two sides it joins.</summary>
    public const float BeltCornerReach = 1f;

    public const float BeltWidth = 0.86f;
    public const float WaitingRowZ = -5.45f;
    public const float QueueFrontZ = -6.85f;

    /// <summary>Enough to cross the whole board from the belt on either side.</summary>
    public const float AimingRayLength = 2f * BeltHalfSize + 1f;

    /// <summary>Height of a cube's centre above the belt: the aiming ray runs through the middle of the cubes.</summary>
    public const float CubeCentreHeight = 0.5f * CellWorldSize;

    /// <param name="configureGame">Runs once the game manager is awake, before anything else exists (tests, play-testing).</param>
    /// <param name="configureBoosters">Runs on the booster manager before it wakes (its starting stock, for instance).</param>
    /// <param name="clock">The wall clock lives come back by; the machine's UTC clock unless a test moves its own.</param>
    /// <param name="sounds">The clips of the sound manager; none (every cue silent) unless given. A sound manager already in the scene is kept.</param>
    public static GameScene Build(Scene scene, GameConfig? config = null, Action<GameManager>? configureGame = null,
        Action<BoosterManager>? configureBoosters = null, WallClock? clock = null, SoundConfig? sounds = null)
    {
        scene.Layers.Define(PixelCubeLayer, PixelCubeLayerName);
        var look = new SceneLook();
        // Before the game's first frame, which shows home and starts its music.
        if (SceneInstance<SoundManager>.Of(scene) is null) SoundManager.AddTo(scene, sounds ?? new SoundConfig());

        Camera camera = BuildCamera(scene);
        BuildLight(scene);
        BuildTable(scene, look);

        // The game manager wakes first: the managers created after it read it while waking.
        Node gameNode = scene.CreateNode("GameManager");
        // The lives sit beside the game manager, which finds and initialises them while it wakes.
        var lives = gameNode.AddComponent(new LifeManager { Clock = clock ?? WallClock.SystemUtc });
        var gameManager = gameNode.AddComponent(new GameManager { gameConfig = config ?? new GameConfig(), lifeManager = lives });
        configureGame?.Invoke(gameManager);
        // Its first-time gift reads the tuning through the game manager, so it comes second.
        var boosters = new BoosterManager();
        configureBoosters?.Invoke(boosters);
        BoosterManager boosterManager = scene.CreateNode("BoosterManager").AddComponent(boosters);

        // The colour-blind aid's switch, read from the store before the first cube is made.
        scene.CreateNode("ColorBlindAid").AddComponent<ColorBlindAid>();
        scene.Resources.RegisterTemplate(BoardManager.DefaultPixelCubeResourcePath, PixelCubeTemplate(look));
        Template bullet = BulletTemplate(look);
        // One tap ray a frame for every shooter, cast before any shooter's step.
        FollowerTapRouter taps = scene.CreateNode("TapRouter").AddComponent(new FollowerTapRouter());
        // The shooters' looks report to it, so it comes before the first shooter.
        scene.CreateNode("ShooterLooks").AddComponent(new ShooterLookDirector { tapRouter = taps });

        ConveyorPolylinePath conveyor = BuildConveyor(scene, look);
        WaitingSlotsManager waiting = BuildWaitingRow(scene, look);
        // Every shooter is handed what it talks to: the tap router, the belt, the waiting row and the game manager.
        Template shooter = ShooterTemplate(look, bullet, new ShooterLinks(taps, conveyor, waiting, gameManager));
        FollowerQueue queue = BuildQueue(scene, shooter);

        Node boardNode = scene.CreateNode("BoardManager");
        Node board = boardNode.CreateChild("Board");
        board.LocalScale = new Vector3(CellWorldSize);
        board.CreateChild("LevelRoot");
        // References first, so that waking finds them set and the cube template is taken from the resources.
        var boardManager = new BoardManager
        {
            followerQueue = queue, waitingSlotsManager = waiting, conveyorPath = conveyor, levelOutcome = gameManager,
        };
        boardNode.AddComponent(boardManager);
        // The fever's banner and warm tint, on a small canvas of their own.
        scene.CreateNode("FeverBanner").AddComponent<Beltshot.Game.UI.FeverBanner>();
        // Debris, confetti and the plate's bounce on a win: made now, played in play without a new object.
        scene.CreateNode("BoardEffects").AddComponent(new BoardEffects { plate = scene.Find("Table/Board Plate") });
        gameManager.boardManager = boardManager;

        // The interface last, over everything; the game manager's first frame shows its home screen.
        UIManager ui = InterfaceBuilder.Build(scene, gameManager, taps, camera, queue);

        return new GameScene(scene, camera, gameManager, boardManager, boosterManager, conveyor, waiting, queue) { TapRouter = taps, UI = ui };
    }

    private static Camera BuildCamera(Scene scene)
    {
        // Tilted a little from straight down, so cubes and shooters show their fronts and read as 3D.
        Node node = scene.CreateNode("Main Camera");
        node.LocalPosition = new Vector3(0f, 21.5f, -12.4f);
        node.LocalEulerAngles = new Vector3(66f, 0f, 0f);
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.Background = new Color(0.58f, 0.80f, 0.93f);
        return camera;
    }

    private static void BuildLight(Scene scene)
    {
        Node node = scene.CreateNode("Directional Light");
        node.LocalEulerAngles = new Vector3(55f, -35f, 0f);
        var light = node.AddComponent<DirectionalLight>();
        light.Intensity = 0.95f;
        light.Ambient = new Color(0.42f, 0.44f, 0.50f);
    }

    /// <summary>The table everything stands on, and the board's plate inside the belt.</summary>
    private static void BuildTable(Scene scene, SceneLook look)
    {
        Node table = scene.CreateNode("Table");
        AddBox(table, "Top", new Vector3(0f, -0.08f, -3.5f), new Vector3(30f, 0.1f, 34f), look.Table);
        float plate = 2f * (BeltHalfSize - BeltWidth * 0.5f) - 0.1f;
        AddBox(table, "Board Plate", new Vector3(0f, -0.02f, 0f), new Vector3(plate, 0.04f, plate), look.BoardPlate);
        AddBox(table, "Queue Mat", new Vector3(0f, -0.02f, QueueFrontZ - 2.3f), new Vector3(6.6f, 0.04f, 5.6f), look.QueueMat);
    }

    private static ConveyorPolylinePath BuildConveyor(Scene scene, SceneLook look)
    {
        Node node = scene.CreateNode("Conveyor");
        var path = new ConveyorPolylinePath();
        float a = BeltHalfSize, r = BeltCornerReach;
        // Counter-clockwise seen from above, starting at the left end of the near side: the near side, its right
        // corner, the right side, the far corner, the far side, the far left corner, the left side, and the
        // closing corner. Segments 1, 3 and 5 bend (the default mask); the closing corner stays a straight cut.
        Vector2[] corners =
        [
            new(-a + r, -a), new(a - r, -a), new(a, -a + r), new(a, a - r),
            new(a - r, a), new(-a + r, a), new(-a, a - r), new(-a, -a + r),
        ];
        Node waypointsRoot = node.CreateChild("Waypoints");
        path.waypoints = new List<Node?>(corners.Length);
        for (int i = 0; i < corners.Length; i++)
        {
            Node waypoint = waypointsRoot.CreateChild($"Waypoint {i}");
            waypoint.LocalPosition = new Vector3(corners[i].X, 0f, corners[i].Y);
            path.waypoints.Add(waypoint);
        }

        BuildCardTray(node, path, look);
        node.AddComponent(path);
        BuildBeltSurface(node, path, look);
        BuildArrows(node, path, look);
        return path;
    }

    public const int ArrowCount = 20;

    /// <summary>A chain of chevrons riding the belt at its speed, hidden on the closing corner.</summary>
    private static void BuildArrows(Node conveyorNode, ConveyorPolylinePath path, SceneLook look)
    {
        Node arrows = conveyorNode.CreateChild("Arrows");
        float length = path.TotalLength;
        if (length <= 0f) return;
        for (int i = 0; i < ArrowCount; i++)
        {
            Node arrow = arrows.CreateChild($"Arrow {i}");
            arrow.Position = path.GetPointAtDistance(i * length / ArrowCount);
            Node graphic = arrow.CreateChild(ConveyorArrowFollower.ArrowChildName);
            graphic.LocalPosition = new Vector3(0f, 0.012f, 0f);
            // Two bars meeting at the tip, which points along the belt (+z of the arrow).
            for (int side = -1; side <= 1; side += 2)
            {
                Node bar = AddBox(graphic, side < 0 ? "Left" : "Right", new Vector3(0.09f * side, 0f, -0.02f), new Vector3(0.05f, 0.012f, 0.28f), look.Arrow);
                bar.LocalEulerAngles = new Vector3(0f, -40f * side, 0f);
            }
            arrow.AddComponent(new ConveyorArrowFollower { path = path, preserveLocalEulerXY = false });
        }
    }

    /// <summary>Lays slats along the belt's baked curve, alternating in shade, with a rail on either side.</summary>
    private static void BuildBeltSurface(Node conveyorNode, ConveyorPolylinePath path, SceneLook look)
    {
        Node surface = conveyorNode.CreateChild("Belt");
        float length = path.TotalLength;
        if (length <= 0f) return;
        const float slat = 0.3f;
        int count = Math.Max(1, (int)MathF.Round(length / slat));
        float step = length / count;
        for (int i = 0; i < count; i++)
        {
            float d = (i + 0.5f) * step;
            Vector3 point = path.GetPointAtDistance(d);
            Vector3 tangent = path.GetTangentAtDistance(d);
            float yaw = MathF.Atan2(tangent.X, tangent.Z) * (180f / MathF.PI);
            Node piece = AddBox(surface, $"Slat {i}", point + new Vector3(0f, -0.03f, 0f),
                new Vector3(BeltWidth, 0.05f, step * 0.86f), i % 2 == 0 ? look.BeltA : look.BeltB);
            piece.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            Vector3 side = new(tangent.Z, 0f, -tangent.X);
            for (int s = -1; s <= 1; s += 2)
            {
                Node rail = AddBox(surface, $"Rail {i}{(s < 0 ? "a" : "b")}", point + side * (s * (BeltWidth * 0.5f + 0.05f)) + new Vector3(0f, 0.01f, 0f),
                    new Vector3(0.08f, 0.1f, step * 1.02f), look.Rail);
                rail.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            }
        }
    }

    /// <summary>The tray beside the belt's start with one card per free belt slot, and the label of seats in use above it.</summary>
    private static void BuildCardTray(Node conveyorNode, ConveyorPolylinePath path, SceneLook look)
    {
        Node tray = conveyorNode.CreateChild("Slot Tray");
        tray.LocalPosition = new Vector3(-BeltHalfSize - 0.15f, 0f, WaitingRowZ - 0.05f);
        AddBox(tray, "Base", new Vector3(0f, 0.03f, 0f), new Vector3(0.8f, 0.06f, 0.8f), look.Tray);
        var cards = new Node?[path.maxSlots];
        for (int i = 0; i < cards.Length; i++)
        {
            Node card = AddBox(tray, $"Card {i}", new Vector3(0f, 0.1f + i * 0.07f, 0f), new Vector3(0.56f, 0.05f, 0.56f),
                i % 2 == 0 ? look.CardA : look.CardB);
            card.LocalEulerAngles = new Vector3(0f, (i % 2 == 0 ? 6f : -5f), 0f);
            cards[i] = card;
        }
        path.conveyorSlotStackCards = cards;

        Node labelNode = tray.CreateChild("Slots Label");
        labelNode.LocalPosition = new Vector3(0f, 0.3f, 0.85f);
        var label = labelNode.AddComponent<TextLabel>();
        label.Text = $"0/{path.maxSlots}";
        label.Size = 0.5f;
        label.OutlineWidth = 0.07f;
        labelNode.AddComponent(new TextMeshOutline { thickness = label.OutlineWidth, outlineColor = label.OutlineColor });
        path.slotsTextMesh = label;
        // The count is of seats in use, and says so.
        Node captionNode = tray.CreateChild("Slots Caption");
        captionNode.LocalPosition = new Vector3(0f, 0.3f, 0.42f);
        var caption = captionNode.AddComponent<TextLabel>();
        caption.Text = "riding";
        caption.Size = 0.26f;
        caption.OutlineWidth = 0.06f;
    }

    private static WaitingSlotsManager BuildWaitingRow(Scene scene, SceneLook look)
    {
        Node node = scene.CreateNode("WaitingSlots");
        node.LocalPosition = new Vector3(0f, 0f, WaitingRowZ);
        var manager = new WaitingSlotsManager
        {
            // Slots are built at every level start, never on their own.
            buildOnStart = false,
            slotPrefab = new Template("WaitingSlot", slot =>
            {
                slot.AddComponent<WaitingSlot>();
                AddBox(slot, "Pad", new Vector3(0f, 0.015f, 0f), new Vector3(1.05f, 0.03f, 1.05f), look.SlotRim);
                AddBox(slot, "Inner", new Vector3(0f, 0.025f, 0f), new Vector3(0.86f, 0.03f, 0.86f), look.SlotInner);
            }),
        };
        node.AddComponent(manager);
        return manager;
    }

    private static FollowerQueue BuildQueue(Scene scene, Template shooter)
    {
        Node node = scene.CreateNode("FollowerQueue");
        Node root = node.CreateChild("QueueRoot");
        root.LocalPosition = new Vector3(0f, 0f, QueueFrontZ);
        var queue = new FollowerQueue
        {
            followerPrefab = shooter,
            followersQueueRoot = root,
            spacingX = 1.1f,
            spacingZ = 1.15f,
        };
        node.AddComponent(queue);
        return queue;
    }

    private static Template PixelCubeTemplate(SceneLook look) => new("PixelCube", cube =>
    {
        cube.Layer = PixelCubeLayer;
        // Half a cell up, so the cube stands on the board; the gap between cubes shows the plate.
        cube.LocalPosition = new Vector3(0f, 0.5f, 0f);
        cube.LocalScale = new Vector3(0.9f);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.Material = look.Cube;
        cube.AddComponent<BoxCollider>();
        cube.AddComponent<PixelCube>().pixelRenderer = renderer;
    });

    private static Template BulletTemplate(SceneLook look) => new("FollowerBullet", bullet =>
    {
        var renderer = bullet.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Sphere;
        renderer.Material = look.Bullet;
        bullet.LocalScale = new Vector3(0.2f);
        bullet.AddComponent<FollowerBullet>();
        // A short trail of fading beads, in the bullet's own scale.
        float[] sizes = [0.8f, 0.62f, 0.46f, 0.32f];
        var beads = new Node[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
            beads[i] = AddShape(bullet, $"{BulletTrail.BeadPrefix}{i}", Mesh.Sphere, Vector3.Zero, new Vector3(sizes[i]), look.BulletTrail);
        var trail = new BulletTrail { bodyRenderer = renderer };
        trail.SetBeads(beads);
        bullet.AddComponent(trail);
    });

    /// <summary>
    /// A round little gunner: a body in the shooter's colour with two eyes, a blaster and two feet, a hat kept for
    /// fever, a drop shadow, the ammunition count above its head and a collider for taps.
    /// </summary>
    private static Template ShooterTemplate(SceneLook look, Template bullet, ShooterLinks links) => new("Follower", node =>
    {
        Node root = node.CreateChild("Root");
        Node bodyRoot = root.CreateChild("bodyRoot");
        Node character = bodyRoot.CreateChild("Char");
        character.LocalScale = new Vector3(1.18f);
        Node body = AddShape(character, "body", Mesh.Sphere, new Vector3(0f, 0.36f, 0f), new Vector3(0.62f, 0.6f, 0.62f), look.Body);
        AddShape(character, "Belly", Mesh.Sphere, new Vector3(0f, 0.31f, 0.12f), new Vector3(0.42f, 0.36f, 0.42f), look.Belly);
        for (int s = -1; s <= 1; s += 2)
        {
            AddShape(character, s < 0 ? "Eye L" : "Eye R", Mesh.Sphere, new Vector3(0.12f * s, 0.5f, 0.24f), new Vector3(0.16f, 0.18f, 0.1f), look.EyeWhite);
            AddShape(character, s < 0 ? "Pupil L" : "Pupil R", Mesh.Sphere, new Vector3(0.12f * s, 0.5f, 0.285f), new Vector3(0.08f, 0.1f, 0.05f), look.Pupil);
            AddShape(character, s < 0 ? "Foot L" : "Foot R", Mesh.Sphere, new Vector3(0.15f * s, 0.06f, 0.04f), new Vector3(0.2f, 0.12f, 0.26f), look.Foot);
        }
        Node blaster = AddShape(character, "Blaster", Mesh.Cylinder, new Vector3(0f, 0.3f, 0.36f), new Vector3(0.12f, 0.22f, 0.12f), look.Blaster);
        blaster.LocalEulerAngles = new Vector3(90f, 0f, 0f);

        Node hat = node.CreateChild("Hat");
        hat.LocalPosition = new Vector3(0f, 0.83f, 0f);
        AddShape(hat, "Cap", Mesh.Hemisphere, Vector3.Zero, new Vector3(0.4f, 0.2f, 0.4f), look.Hat);
        AddShape(hat, "Stem", Mesh.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.04f, 0.1f, 0.04f), look.Blaster);
        // The propeller's own z points up, so its blades turn in the horizontal plane.
        Node propeller = hat.CreateChild("Propeller");
        propeller.LocalPosition = new Vector3(0f, 0.21f, 0f);
        propeller.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        AddBox(propeller, "Blade A", Vector3.Zero, new Vector3(0.46f, 0.07f, 0.015f), look.Propeller);
        AddBox(propeller, "Blade B", Vector3.Zero, new Vector3(0.07f, 0.46f, 0.015f), look.PropellerB);
        hat.AddComponent(new Hat { propeller = propeller });

        Node shadow = AddShape(node, "Shadow", Mesh.Cylinder, new Vector3(0f, 0.006f, 0f), new Vector3(0.86f, 0.01f, 0.86f), look.Shadow);
        // The ring round the feet of a shooter a tap would take (shown by its look).
        Node outline = AddShape(node, ShooterLook.OutlineName, Mesh.Torus, new Vector3(0f, 0.03f, 0f), new Vector3(1f, 0.6f, 1f), look.Outline);
        outline.SetActive(false);

        Node labelNode = node.CreateChild("Ammo");
        // Over the head's right shoulder and outlined dark, so the number leaves the body's colour in sight.
        labelNode.LocalPosition = new Vector3(0.3f, 1.12f, 0f);
        var label = labelNode.AddComponent<TextLabel>();
        label.Size = 0.32f;
        label.OutlineWidth = 0.08f;
        label.OutlineColor = Color.FromBytes(0x1E, 0x1E, 0x28);
        labelNode.AddComponent(new TextMeshOutline { thickness = label.OutlineWidth, outlineColor = label.OutlineColor });

        var tap = node.AddComponent<BoxCollider>();
        tap.Center = new Vector3(0f, 0.5f, 0f);
        tap.Size = new Vector3(0.95f, 1f, 0.95f);

        node.AddComponent(new Follower
        {
            bodyRenderer = body.GetComponent<MeshRenderer>(),
            ammoTextMesh = label,
            shadowObject = shadow,
            followerBulletPrefab = bullet,
            tapRouter = links.Taps,
            conveyorPath = links.Belt,
            waitingSlotsManager = links.Waiting,
            boardingPace = links.Game,
            levelOutcome = links.Game,
            yawRaycastMaxDistance = AimingRayLength,
            yawRayOriginYOffset = CubeCentreHeight,
            shootPoint = null,
        });
        node.AddComponent<ShooterLook>();
    });

    /// <summary>What every shooter of the scene is handed as it is cloned.</summary>
    private sealed record ShooterLinks(FollowerTapRouter Taps, ConveyorPolylinePath Belt, WaitingSlotsManager Waiting, GameManager Game);

    private static Node AddBox(Node parent, string name, Vector3 position, Vector3 size, Material material) =>
        AddShape(parent, name, Mesh.Cube, position, size, material);

    private static Node AddShape(Node parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        Node node = parent.CreateChild(name);
        node.LocalPosition = position;
        node.LocalScale = scale;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return node;
    }
}
