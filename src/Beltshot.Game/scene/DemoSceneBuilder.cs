using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Scene;

/// <summary>
/// The stand-in scene shown until the game itself exists: a 21 × 21 board of coloured cubes under a
/// tilted camera, and a label counting the cubes left.
/// </summary>
public static class DemoSceneBuilder
{
    public const int BoardSize = 21;

    private static readonly Color[] Palette =
    [
        Color.FromBytes(0xE8, 0x4A, 0x5F),
        Color.FromBytes(0xFF, 0xB3, 0x47),
        Color.FromBytes(0x5B, 0xC0, 0x7A),
        Color.FromBytes(0x3F, 0x8E, 0xE8),
        Color.FromBytes(0xA0, 0x6C, 0xD5),
    ];

    public static void Build(Engine.Scenes.Scene scene)
    {
        Node cameraNode = scene.CreateNode("Main Camera");
        cameraNode.LocalPosition = new Vector3(0f, 33f, -20f);
        cameraNode.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        cameraNode.AddComponent<Camera>().FieldOfView = 50f;

        Node lightNode = scene.CreateNode("Directional Light");
        lightNode.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        lightNode.AddComponent<DirectionalLight>();

        var cubeMaterial = new Material("PixelCube", Color.White);
        Node board = scene.CreateNode("Board");
        float half = (BoardSize - 1) * 0.5f;
        for (int row = 0; row < BoardSize; row++)
        {
            for (int col = 0; col < BoardSize; col++)
            {
                Node cube = board.CreateChild($"Cube {row},{col}");
                cube.LocalPosition = new Vector3(col - half, 0.5f, half - row);
                cube.LocalScale = new Vector3(0.92f);
                var renderer = cube.AddComponent<MeshRenderer>();
                renderer.Mesh = Mesh.Cube;
                renderer.Material = cubeMaterial;
                renderer.SetColor(Palette[PictureColour(row, col)]);
            }
        }

        Node labelNode = scene.CreateNode("Cubes Left");
        labelNode.LocalPosition = new Vector3(0f, 1f, -half - 2.5f);
        var label = labelNode.AddComponent<TextLabel>();
        label.Size = 1.2f;
        label.OutlineWidth = 0.08f;
        label.Text = $"{BoardSize * BoardSize} cubes left";
    }

    /// <summary>Concentric rings round the centre: a simple picture that shows the colours apart.</summary>
    private static int PictureColour(int row, int col)
    {
        int c = BoardSize / 2;
        int ring = Math.Max(Math.Abs(row - c), Math.Abs(col - c));
        return ring / 2 % Palette.Length;
    }
}
