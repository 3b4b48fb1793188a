using System.Numerics;
using Beltshot.Desktop.Hosting;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Desktop.Diagnostics;

/// <summary>
/// A scene as heavy to draw as a big level, for measuring the window's frame rate: an N × N board of cubes
/// sharing one material, each with a colour of its own, a belt of flat boxes round it, shooters of a few
/// primitives riding the belt with a count above each, a row of waiting slots and a title. The frame rate
/// is left unlimited, so that a timed run shows how fast the window can draw rather than the usual cap.
/// </summary>
public static class StressScene
{
    public const int DefaultBoardSize = 40;
    public const int MinBoardSize = 1;
    public const int MaxBoardSize = 100;
    public const int BeltSegments = 40;
    public const int Shooters = 6;
    public const int Slots = 5;
    public const float BeltMargin = 2f;
    public const float ShooterSpeed = 6f;
    public const float ShooterScale = 1.6f;

    private static readonly Color[] palette =
    [
        Color.FromBytes(0xE8, 0x3A, 0x55),
        Color.FromBytes(0x3A, 0x8E, 0xE8),
        Color.FromBytes(0xF2, 0xC1, 0x2E),
        Color.FromBytes(0x4C, 0xC2, 0x6B),
        Color.FromBytes(0x9B, 0x59, 0xD0),
        Color.FromBytes(0xF6, 0xEE, 0xDC),
    ];

    public static GameSession Create(SceneServices services, int boardSize)
    {
        var scene = new Scene(services);
        Build(scene, boardSize);
        return new GameSession(scene);
    }

    public static void Build(Scene scene, int boardSize)
    {
        boardSize = Math.Clamp(boardSize, MinBoardSize, MaxBoardSize);
        scene.Time.TargetFrameRate = 0;
        float half = (boardSize - 1) * 0.5f;
        // The belt runs round the board; the slots wait between the belt's near side and the camera.
        float beltHalf = half + 0.5f + BeltMargin;
        float slotZ = -beltHalf - 3f;

        // Far enough back that the board and the belt fill the width of a portrait window.
        Node cameraNode = scene.CreateNode("Stress Camera");
        float distance = beltHalf * 4.3f + 8f;
        cameraNode.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        cameraNode.LocalPosition = new Vector3(0f, 0f, -2.5f) - cameraNode.Forward * distance;
        cameraNode.AddComponent<Camera>().FieldOfView = 50f;

        Node lightNode = scene.CreateNode("Stress Light");
        lightNode.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        lightNode.AddComponent<DirectionalLight>();

        var cubeMaterial = new Material("Stress Cube", Color.White);
        Node board = scene.CreateNode("Board");
        for (int row = 0; row < boardSize; row++)
        {
            for (int col = 0; col < boardSize; col++)
            {
                Node cube = scene.CreateNode($"Cube {row},{col}", board);
                cube.LocalPosition = new Vector3(col - half, 0.5f, half - row);
                cube.LocalScale = new Vector3(0.92f);
                var renderer = cube.AddComponent<MeshRenderer>();
                renderer.Mesh = Mesh.Cube;
                renderer.Material = cubeMaterial;
                // Square rings of colour, broken by a diagonal, so that a mirrored or shifted picture shows.
                int ring = Math.Max(Math.Abs(row - boardSize / 2), Math.Abs(col - boardSize / 2)) / 3;
                int colour = row == col ? palette.Length - 1 : ring % (palette.Length - 1);
                renderer.SetColor(palette[colour]);
            }
        }

        var beltMaterial = new Material("Stress Belt", Color.FromBytes(0x4A, 0x4E, 0x5A));
        Node belt = scene.CreateNode("Belt");
        float perimeter = 8f * beltHalf;
        float segment = perimeter / BeltSegments;
        for (int i = 0; i < BeltSegments; i++)
        {
            (Vector3 at, Vector3 along) = BeltPoint(beltHalf, (i + 0.5f) * segment);
            Node piece = scene.CreateNode($"Belt {i}", belt);
            piece.LocalPosition = at with { Y = 0.05f };
            piece.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(along.X, along.Z));
            piece.LocalScale = new Vector3(1.2f, 0.1f, segment * 0.94f);
            piece.AddComponent<MeshRenderer>().Material = beltMaterial;
        }

        var slotMaterial = new Material("Stress Slot", Color.FromBytes(0xC8, 0xCE, 0xD8));
        for (int i = 0; i < Slots; i++)
        {
            Node slot = scene.CreateNode($"Slot {i}");
            slot.LocalPosition = new Vector3((i - (Slots - 1) * 0.5f) * 2.6f, 0.1f, slotZ);
            slot.LocalScale = new Vector3(2.2f, 0.2f, 2.2f);
            slot.AddComponent<MeshRenderer>().Material = slotMaterial;
        }

        var bodyMaterial = new Material("Stress Shooter", Color.White);
        var eyeMaterial = new Material("Stress Eye", Color.FromBytes(0x20, 0x20, 0x28)) { Unlit = true };
        for (int i = 0; i < Shooters; i++)
        {
            Node shooter = scene.CreateNode($"Shooter {i}");
            shooter.LocalScale = new Vector3(ShooterScale);
            Color colour = palette[i % (palette.Length - 1)];
            AddPart(shooter, "Body", Mesh.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.9f, 1f, 0.9f), bodyMaterial, colour);
            AddPart(shooter, "Head", Mesh.Sphere, new Vector3(0f, 1.3f, 0f), new Vector3(0.8f), bodyMaterial, colour);
            AddPart(shooter, "Left Eye", Mesh.Sphere, new Vector3(-0.18f, 1.4f, 0.33f), new Vector3(0.16f), eyeMaterial, null);
            AddPart(shooter, "Right Eye", Mesh.Sphere, new Vector3(0.18f, 1.4f, 0.33f), new Vector3(0.16f), eyeMaterial, null);
            AddPart(shooter, "Gun", Mesh.Cube, new Vector3(0f, 0.8f, 0.55f), new Vector3(0.25f, 0.25f, 0.6f), bodyMaterial, Color.Gray);

            Node countNode = scene.CreateNode("Count", shooter);
            countNode.LocalPosition = new Vector3(0f, 2.2f, 0f);
            var count = countNode.AddComponent<TextLabel>();
            count.Text = $"{(i + 1) * 10}";
            count.Size = 0.6f;
            count.OutlineWidth = 0.08f;

            var rider = shooter.AddComponent<BeltRider>();
            rider.BeltHalf = beltHalf;
            rider.Distance = i * perimeter / Shooters;
        }

        Node titleNode = scene.CreateNode("Title");
        titleNode.LocalPosition = new Vector3(0f, 1f, beltHalf + 2.5f);
        var title = titleNode.AddComponent<TextLabel>();
        title.Text = $"{boardSize} x {boardSize} cubes";
        title.Size = 2f;
        title.OutlineWidth = 0.15f;
        title.OutlineColor = Color.FromBytes(0x20, 0x20, 0x28);
    }

    private static void AddPart(Node shooter, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Color? colour)
    {
        Node part = shooter.Scene!.CreateNode(name, shooter);
        part.LocalPosition = position;
        part.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        if (colour is { } c) renderer.SetColor(c);
    }

    /// <summary>The point <paramref name="distance"/> along the square loop of half-side <paramref name="beltHalf"/>, and the way the loop runs there: towards the camera on the left, anticlockwise as the camera sees it.</summary>
    private static (Vector3 Point, Vector3 Along) BeltPoint(float beltHalf, float distance)
    {
        float side = 2f * beltHalf;
        distance %= 4f * side;
        if (distance < 0f) distance += 4f * side;
        int edge = (int)(distance / side);
        float t = distance - edge * side - beltHalf;
        return edge switch
        {
            0 => (new Vector3(-beltHalf, 0f, -t), -Vector3.UnitZ),
            1 => (new Vector3(t, 0f, -beltHalf), Vector3.UnitX),
            2 => (new Vector3(beltHalf, 0f, t), Vector3.UnitZ),
            _ => (new Vector3(-t, 0f, beltHalf), -Vector3.UnitX),
        };
    }

    /// <summary>Moves its node round the belt at a steady speed, facing the way it goes.</summary>
    private sealed class BeltRider : Behaviour
    {
        public float BeltHalf { get; set; }
        public float Distance { get; set; }

        protected override void Update()
        {
            Distance += ShooterSpeed * Time.DeltaTime;
            (Vector3 at, Vector3 along) = BeltPoint(BeltHalf, Distance);
            // Turned to face the board, which lies to the left of the way the belt runs.
            Vector3 inward = new(-along.Z, 0f, along.X);
            Node.SetLocalPositionAndRotation(at with { Y = 0.1f }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(inward.X, inward.Z)));
        }
    }
}
