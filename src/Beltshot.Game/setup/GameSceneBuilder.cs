using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Audio;
using Beltshot.Game.Play.Belt;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.UI;

namespace Beltshot.Game.Setup;

/// <summary>
/// Builds the game's scene in a fixed order: camera and light, the managers, the board with its level root,
/// the belt with its eight waypoints, slot label and card stack, the waiting row, the queue, and the templates
/// of the cube, shooter, bullet and waiting slot.
/// </summary>
/// <remarks>
/// The layout, seen from above with +z up the screen: the board in the middle, the belt round it, the waiting
/// row below the belt and the queue below that. Cells are 0.32 units, so a 21-cell board is 6.7 units wide and
/// fits inside the belt's rails, its corners too; one lap (segments 0 to 6) is about 28.9 units, 14.4 s at the
/// default belt speed.
/// </remarks>
public static class GameSceneBuilder
{
    public const int PixelCubeLayer = 8;
    public const string PixelCubeLayerName = "PixelCube";

    /// <summary>World size of one board cell (the board node's scale).</summary>
    public const float CellWorldSize = 0.32f;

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
    /// <param name="sounds">The clips of the scene's sound manager, which the builder makes; none (every cue silent) unless given.</param>
    public static GameScene Build(Scene scene, GameConfig? config = null, Action<GameManager>? configureGame = null,
        Action<BoosterManager>? configureBoosters = null, WallClock? clock = null, SoundConfig? sounds = null)
    {
        scene.Layers.Define(PixelCubeLayer, PixelCubeLayerName);
        var look = new SceneLook();
        // Before the game's first frame, which shows home and starts its music.
        SoundManager sound = SoundManager.AddTo(scene, sounds ?? new SoundConfig());

        Camera camera = BuildCamera(scene);
        BuildLight(scene);
        Node queueMat = BuildTable(scene, look);

        // The game manager wakes first: the managers created after it read it while waking.
        Node gameNode = scene.CreateNode("GameManager");
        // The lives sit beside the game manager, which finds and initialises them while it wakes.
        var lives = gameNode.AddComponent(new LifeManager { Clock = clock ?? WallClock.SystemUtc });
        var gameManager = gameNode.AddComponent(new GameManager { gameConfig = config ?? new GameConfig(), lifeManager = lives });
        // The session's cues: home's and the level's music, the win's and the loss's sounds.
        sound.FollowSession(gameManager);
        configureGame?.Invoke(gameManager);
        // Its first-time gift reads the tuning through the game manager, so it comes second.
        var boosters = new BoosterManager { playFlow = gameManager };
        configureBoosters?.Invoke(boosters);
        BoosterManager boosterManager = scene.CreateNode("BoosterManager").AddComponent(boosters);
        gameManager.boosterManager = boosterManager;

        // The colour-blind aid's switch, read from the store before the first cube is made.
        ColorBlindAid aid = scene.CreateNode("ColorBlindAid").AddComponent<ColorBlindAid>();
        // The reduced-motion switch, read before any effect plays.
        MotionSetting motion = scene.CreateNode("MotionSetting").AddComponent<MotionSetting>();
        // The shots that are done wait here to be fired again.
        FollowerBulletPool pool = FollowerBulletPool.AddTo(scene);
        scene.Resources.RegisterTemplate(BoardManager.DefaultPixelCubeResourcePath, PixelCubeTemplate(look));
        Template bullet = BulletTemplate(look);
        // One tap ray a frame for every shooter, cast before any shooter's step.
        FollowerTapRouter taps = scene.CreateNode("TapRouter").AddComponent(new FollowerTapRouter());
        // The shooters' looks report to it, so it comes before the first shooter.
        ShooterLookDirector looks = scene.CreateNode("ShooterLooks")
            .AddComponent(new ShooterLookDirector { tapRouter = taps, playFlow = gameManager });

        ConveyorPolylinePath conveyor = BuildConveyor(scene, look, gameManager);
        WaitingSlotsManager waiting = BuildWaitingRow(scene, look, gameManager);
        // Every shooter is handed what it talks to: the tap router, the belt, the waiting row, the game manager, the
        // boosters, the colour-blind aid, the shots' pool and the looks' director.
        var links = new ShooterLinks(taps, conveyor, waiting, gameManager, boosterManager, aid, pool, looks);
        Template shooter = ShooterTemplate(look, bullet, links);
        FollowerQueue queue = BuildQueue(scene, shooter);
        taps.queue = queue;
        SceneFraming framing = FrameScene(camera, queue, queueMat);

        Node boardNode = scene.CreateNode("BoardManager");
        Node board = boardNode.CreateChild("Board");
        board.LocalScale = new Vector3(CellWorldSize);
        board.CreateChild("LevelRoot");
        // References first, so that waking finds them set and the cube template is taken from the resources.
        var boardManager = new BoardManager
        {
            followerQueue = queue, waitingSlotsManager = waiting, conveyorPath = conveyor, levelOutcome = gameManager,
            playFlow = gameManager, boosterManager = boosterManager, bulletPool = pool, colorBlindAid = aid,
        };
        boardNode.AddComponent(boardManager);
        boosterManager.boardManager = boardManager;
        // Play's sounds first, then the view's shake, then the flying bits: the order in which a hit always played them.
        PlaySounds.Listen(sound, boardManager, taps, waiting.Node.GetComponent<WaitingRowWarning>()!);
        // The vibration switch's meaning on the desktop: a small shake of the view on a hit, a loss and a win.
        camera.Node.AddComponent(new ScreenShake { playFlow = gameManager, motion = motion }).ListenTo(boardManager);
        // The fever's banner and warm tint, on a small canvas of their own.
        scene.CreateNode("FeverBanner").AddComponent(new FeverBanner { boosters = boosterManager });
        // Debris, confetti and the plate's bounce on a win: made now, played in play without a new object.
        var effects = new BoardEffects { plate = scene.Find("Table/Board Plate"), playFlow = gameManager, motion = motion };
        scene.CreateNode("BoardEffects").AddComponent(effects).ListenTo(boardManager);
        gameManager.boardManager = boardManager;

        // The interface last, over everything; the game manager's first frame shows its home screen.
        UIManager ui = InterfaceBuilder.Build(scene, gameManager, sound, boosterManager,
            new InterfaceBuilder.InterfaceSwitches(motion, aid), taps, camera, queue);
        // Play tells of the boosters' toasts and of the first tap that follows the tutorial's hand; the screens show them.
        boosterManager.ToastShown += (text, seconds) =>
        {
            if (seconds is { } s) ui.ShowToast(text, s);
            else ui.ShowToast(text);
        };
        taps.TapTaken += _ => ui.GamePanel?.HideTutorialIfVisible();

        return new GameScene(scene, camera, gameManager, boardManager, boosterManager, conveyor, waiting, queue)
        {
            TapRouter = taps, Framing = framing, UI = ui, Sound = sound, Motion = motion,
        };
    }

    private static Camera BuildCamera(Scene scene)
    {
        // Tilted a little from straight down, so cubes and shooters show their fronts and read as 3D.
        Node node = scene.CreateNode("Main Camera");
        node.LocalPosition = new Vector3(0f, 21.5f, -12.4f);
        node.LocalEulerAngles = new Vector3(66f, 0f, 0f);
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        // The table's own colour as the light shows it: the table reaches past every edge of the window, so it is
        // the background, and clearing to it spares drawing a slab over the whole window every frame.
        camera.Background = Color.FromBytes(0x87, 0xC4, 0xEA);
        return camera;
    }

    /// <summary>
    /// The camera's fitting: the outline of the belt square (with the height of a rider's number), the card tray
    /// and its label, and the waiting row; the queue's corners are added for each level.
    /// </summary>
    private static SceneFraming FrameScene(Camera camera, FollowerQueue queue, Node queueMat)
    {
        float edge = BeltHalfSize + BeltWidth * 0.5f + 0.12f;
        var outline = new List<Vector3>();
        for (int k = 0; k < 8; k++)
            outline.Add(new Vector3((k & 1) == 0 ? -edge : edge, (k & 2) == 0 ? 0f : 1.5f, (k & 4) == 0 ? -edge : edge));
        // The card tray left of the waiting row, its cards and its label.
        float trayX = -BeltHalfSize - 0.15f, trayZ = WaitingRowZ - 0.05f;
        outline.Add(new Vector3(trayX - 0.5f, 0f, trayZ - 0.45f));
        outline.Add(new Vector3(trayX - 0.5f, 0.9f, trayZ + 1.1f));
        outline.Add(new Vector3(trayX + 0.5f, 0.9f, trayZ + 1.1f));
        // The waiting row's five pads.
        for (int s = -1; s <= 1; s += 2)
        {
            outline.Add(new Vector3(3.3f * s, 0f, WaitingRowZ - 0.6f));
            outline.Add(new Vector3(3.3f * s, 1.5f, WaitingRowZ + 0.6f));
        }
        var framing = camera.Node.AddComponent(new SceneFraming { camera = camera, queue = queue, queueMat = queueMat });
        framing.SetFixedOutline(outline.ToArray());
        return framing;
    }

    private static void BuildLight(Scene scene)
    {
        Node node = scene.CreateNode("Directional Light");
        node.LocalEulerAngles = new Vector3(55f, -35f, 0f);
        var light = node.AddComponent<DirectionalLight>();
        light.Intensity = 0.95f;
        light.Ambient = new Color(0.42f, 0.44f, 0.50f);
    }

    /// <summary>What stands on the table (the camera's background): the board's plate inside the belt and the queue's mat.</summary>
    private static Node BuildTable(Scene scene, SceneLook look)
    {
        Node table = scene.CreateNode("Table");
        // Inside the belt, its corners rounded like the belt's inner edge.
        float plate = BeltHalfSize - BeltWidth * 0.5f - 0.05f;
        AddRoundedSquare(table, "Board Plate", plate, BeltCornerReach - BeltWidth * 0.5f - 0.05f, 0f, 0.04f, look.BoardPlate);
        // Sized to each level's queue by the framing.
        return AddBox(table, "Queue Mat", new Vector3(0f, -0.02f, QueueFrontZ - 2.3f), new Vector3(6.6f, 0.04f, 5.6f), look.QueueMat);
    }

    private static ConveyorPolylinePath BuildConveyor(Scene scene, SceneLook look, IPlayFlow flow)
    {
        Node node = scene.CreateNode("Conveyor");
        // All four corners bend alike, each a quarter turn whose control point is the square's corner, so the
        // curve meets both sides it joins without a kink.
        var path = new ConveyorPolylinePath { curvedSegmentsMask = CornerSegmentsMask, curveBulge = 0.5f };
        float a = BeltHalfSize, r = BeltCornerReach;
        // Counter-clockwise seen from above, starting at the left end of the near side: the near side, its right
        // corner, the right side, the far corner, the far side, the far left corner, the left side, and the
        // closing corner, on which a rider that has been round once leaves for the waiting row.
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
        BuildArrows(node, path, look, flow);
        return path;
    }

    /// <summary>The belt segments that bend: the four corners, 1, 3, 5 and 7.</summary>
    public const int CornerSegmentsMask = 0b1010_1010;

    public const int ArrowCount = 20;

    /// <summary>A chain of chevrons riding the belt at its speed, all the way round.</summary>
    private static void BuildArrows(Node conveyorNode, ConveyorPolylinePath path, SceneLook look, IPlayFlow flow)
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
            // Two bars whose outer ends meet at the tip, which points along the belt (+z of the arrow).
            const float bar = 0.26f, thick = 0.055f, spread = 42f;
            float rad = spread * MathF.PI / 180f;
            for (int side = -1; side <= 1; side += 2)
            {
                // Each bar's front end sits on the centre line at the tip; its back end trails out to its side.
                var centre = new Vector3(0.5f * bar * MathF.Sin(rad) * side, 0f, 0.1f - 0.5f * bar * MathF.Cos(rad));
                Node piece = AddBox(graphic, side < 0 ? "Left" : "Right", centre, new Vector3(thick, 0.012f, bar), look.Arrow);
                piece.LocalEulerAngles = new Vector3(0f, -spread * side, 0f);
            }
            arrow.AddComponent(new ConveyorArrowFollower
            {
                path = path, playFlow = flow, preserveLocalEulerXY = false, hideArrowGraphicWhileOnSegmentFromWaypointIndex = -1,
            });
        }
    }

    /// <summary>
    /// The belt: a dark bed in the shape of a rounded square, slats along the baked curve alternating in shade
    /// (a multiple of eight of them, so the four quarters of the belt are laid alike), and a rail either side made
    /// of pieces that join end to end along the curve, so the corners show no gaps.
    /// </summary>
    private static void BuildBeltSurface(Node conveyorNode, ConveyorPolylinePath path, SceneLook look)
    {
        Node surface = conveyorNode.CreateChild("Belt");
        float length = path.TotalLength;
        if (length <= 0f) return;
        float outer = BeltHalfSize + BeltWidth * 0.5f;
        AddRoundedSquare(surface, "Bed", outer, BeltCornerReach + BeltWidth * 0.5f, -0.02f, 0.03f, look.BeltA);

        const float slat = 0.3f;
        int count = Math.Max(8, 8 * (int)MathF.Round(length / (8f * slat)));
        float step = length / count;
        const float railOffset = BeltWidth * 0.5f + 0.05f;
        for (int i = 0; i < count; i++)
        {
            float d = (i + 0.5f) * step;
            Vector3 point = path.GetPointAtDistance(d);
            Vector3 tangent = path.GetTangentAtDistance(d);
            Node piece = AddBox(surface, $"Slat {i}", point + new Vector3(0f, -0.03f, 0f),
                new Vector3(BeltWidth, 0.05f, step * 0.86f), i % 2 == 0 ? look.BeltA : look.BeltB);
            piece.LocalEulerAngles = new Vector3(0f, Yaw(tangent), 0f);
            for (int s = -1; s <= 1; s += 2)
            {
                // The piece spans the rail's own curve between this slat's ends, a little long so the pieces overlap.
                Vector3 from = RailPoint(path, d - 0.5f * step, s * railOffset), to = RailPoint(path, d + 0.5f * step, s * railOffset);
                Vector3 chord = to - from;
                Node rail = AddBox(surface, $"Rail {i}{(s < 0 ? "a" : "b")}", 0.5f * (from + to) + new Vector3(0f, 0.01f, 0f),
                    new Vector3(0.08f, 0.1f, chord.Length() + 0.03f), look.Rail);
                rail.LocalEulerAngles = new Vector3(0f, Yaw(chord), 0f);
            }
        }
    }

    private static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);

    /// <summary>The point <paramref name="offset"/> to the right of the belt's centre line at distance <paramref name="d"/>.</summary>
    private static Vector3 RailPoint(ConveyorPolylinePath path, float d, float offset)
    {
        Vector3 tangent = path.GetTangentAtDistance(d);
        return path.GetPointAtDistance(d) + new Vector3(tangent.Z, 0f, -tangent.X) * offset;
    }

    /// <summary>
    /// A flat slab in the shape of a square of half side <paramref name="half"/> with corners rounded to
    /// <paramref name="radius"/>: two crossed boxes and a disc at each corner.
    /// </summary>
    private static void AddRoundedSquare(Node parent, string name, float half, float radius, float top, float thickness, Material material)
    {
        Node root = parent.CreateChild(name);
        float inner = half - radius, y = top - 0.5f * thickness;
        AddBox(root, "Across", new Vector3(0f, y, 0f), new Vector3(2f * half, thickness, 2f * inner), material);
        AddBox(root, "Along", new Vector3(0f, y, 0f), new Vector3(2f * inner, thickness, 2f * half), material);
        for (int k = 0; k < 4; k++)
        {
            var centre = new Vector3((k & 1) == 0 ? -inner : inner, y, (k & 2) == 0 ? -inner : inner);
            AddShape(root, $"Corner {k}", Mesh.Cylinder, centre, new Vector3(2f * radius, thickness, 2f * radius), material);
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

    private static WaitingSlotsManager BuildWaitingRow(Scene scene, SceneLook look, IPlayFlow flow)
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
        // The last free slot glows and a warning sounds as it is reached.
        node.AddComponent(new WaitingRowWarning { slots = manager, playFlow = flow });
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
            // Room for a shooter at the queue's larger size, its tap box clear of its neighbours'.
            spacingX = 1.5f,
            spacingZ = 1.4f,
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
            playFlow = links.Game,
            boosterManager = links.Boosters,
            colorBlindAid = links.Aid,
            bulletPool = links.Pool,
            yawRaycastMaxDistance = AimingRayLength,
            yawRayOriginYOffset = CubeCentreHeight,
            shootPoint = null,
        });
        node.AddComponent(new ShooterLook { director = links.Looks });
    });

    /// <summary>What every shooter of the scene is handed as it is cloned.</summary>
    private sealed record ShooterLinks(FollowerTapRouter Taps, ConveyorPolylinePath Belt, WaitingSlotsManager Waiting, GameManager Game,
        BoosterManager Boosters, ColorBlindAid Aid, FollowerBulletPool Pool, ShooterLookDirector Looks);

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
