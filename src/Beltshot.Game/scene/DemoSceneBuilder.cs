/*
 * Builds the demo scene in one call to Build: camera, light, a grid of cubes coloured from a text
 * picture, a label and the DemoCubePopper that links them. Each cube gets a collider on the cube
 * layer, which the popper's raycast is limited to. Clicks and counting happen later in the popper;
 * the builder only hands it the label, the layer mask and the starting count.
 */
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.SceneSetup;

/// <summary>
/// The stand-in scene shown until the game itself exists: a 21 × 21 board of coloured cubes (a pixel heart) under a
/// tilted camera; clicking a cube pops it, and a label counts the cubes left.
/// </summary>
public static class DemoSceneBuilder
{
    /// <summary>
    /// Must agree with the rows of the picture and their length: a larger value makes Build index
    /// past the end, a smaller one crops the picture.
    /// </summary>
    public const int BoardSize = 21;
    public const int CubeLayer = 8;
    public const string CubeLayerName = "PixelCube";

    // A pixel heart: one character per cube, rows from the far edge of the board to the near one.
    private static readonly string[] picture =
    [
        "bbbbbbbbbbbbbbbbbbbbb",
        "bbbbbbbbbbbbbbbbbbbbb",
        "bbbbbbbbbbbbbbbbbbbbb",
        "bbbbooooobbbooooobbbb",
        "bbboRRRRRoboRRRRRobbb",
        "bboRRwwRRRoRRRRRRRobb",
        "bboRwwRRRRRRRRRRRRobb",
        "boRRwRRRRRRRRRRRRRRob",
        "boRRRRRRRRRRRRRRRRRob",
        "boRRRRRRRRRRRRRRRRRob",
        "bboRRRRRRRRRRRRRRRobb",
        "bboRRRRRRRRRRRRRRRobb",
        "bbboRRRRRRRRRRRRRobbb",
        "bbbboRRRRRRRRRRRobbbb",
        "bbbbboRRRRRRRRRobbbbb",
        "bbbbbboRRRRRRRobbbbbb",
        "bbbbbbboRRRRRobbbbbbb",
        "bbbbbbbboRRRobbbbbbbb",
        "bbbbbbbbboRobbbbbbbbb",
        "bbbbbbbbbbobbbbbbbbbb",
        "bbbbbbbbbbbbbbbbbbbbb",
    ];

    /// <summary>
    /// The last arm takes 'b' and any character not listed, so a stray letter in the picture is
    /// drawn as background and does not throw.
    /// </summary>
    private static Color PictureColour(char c) => c switch
    {
        'R' => Color.FromBytes(0xE8, 0x3A, 0x55),
        'o' => Color.FromBytes(0x9E, 0x1B, 0x3A),
        'w' => Color.FromBytes(0xFF, 0xD6, 0xDE),
        _ => Color.FromBytes(0xF6, 0xEE, 0xDC),
    };

    public static void Build(Scene scene)
    {
        Node cameraNode = scene.CreateNode("Main Camera");
        cameraNode.LocalPosition = new Vector3(0f, 40f, -24f);
        cameraNode.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        cameraNode.AddComponent<Camera>().FieldOfView = 50f;

        Node lightNode = scene.CreateNode("Directional Light");
        lightNode.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        lightNode.AddComponent<DirectionalLight>();

        // The name must be defined before GetMask looks it up at the end of Build.
        scene.Layers.Define(CubeLayer, CubeLayerName);
        var cubeMaterial = new Material("PixelCube", Color.White);
        Node board = scene.CreateNode("Board");
        float half = (BoardSize - 1) * 0.5f;
        for (int row = 0; row < BoardSize; row++)
        {
            for (int col = 0; col < BoardSize; col++)
            {
                var cube = new Node($"Cube {row},{col}") { Layer = CubeLayer };
                // Centres the board on the origin with row 0 farthest away. With half = 10, row 0,
                // col 0 lands at (-10, 0.5, 10) and row 20, col 20 at (10, 0.5, -10).
                cube.LocalPosition = new Vector3(col - half, 0.5f, half - row);
                cube.LocalScale = new Vector3(0.92f);
                var renderer = cube.AddComponent<MeshRenderer>();
                renderer.Mesh = Mesh.Cube;
                renderer.Material = cubeMaterial;
                // The cubes share one white material, so each cube's colour is set on its
                // renderer.
                renderer.SetColor(PictureColour(picture[row][col]));
                cube.AddComponent<BoxCollider>();
                cube.SetParent(board);
            }
        }

        Node labelNode = scene.CreateNode("Cubes Left");
        // Here -10 - 2.5 = -12.5, which is 2.5 units nearer the camera than the centres of the
        // last row.
        labelNode.LocalPosition = new Vector3(0f, 1f, -half - 2.5f);
        var label = labelNode.AddComponent<TextLabel>();
        label.Size = 1.2f;
        label.OutlineWidth = 0.08f;

        var popper = scene.CreateNode("Demo").AddComponent<DemoCubePopper>();
        popper.CountLabel = label;
        popper.CubeLayerMask = scene.Layers.GetMask(CubeLayerName);
        // 21 × 21 = 441, one for each cube made above; the popper takes one off per pop and shows
        // "All clear!" at 0.
        popper.CubesLeft = BoardSize * BoardSize;
    }
}
