using System.Numerics;
using Beltshot.Desktop.Hosting;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Desktop.Diagnostics;

/// <summary>
/// Small flat-coloured markers at known world points, off centre on both sides, seen by a turned and tilted
/// camera on black. A screenshot of it shows whether the window draws a world point at the pixel the
/// camera's own projection (the one taps use) predicts: a mirrored axis or a wrong up vector moves the markers.
/// A larger white cube under a light shining straight down shows a bright top and a darker front; culling
/// the wrong faces would show its dark insides instead.
/// </summary>
public static class CalibrationScene
{
    public const float MarkerSize = 0.4f;

    public static readonly Vector3 CameraPosition = new(1.5f, 16f, -13f);
    public static readonly Vector3 CameraAngles = new(45f, 10f, 5f);

    public static readonly IReadOnlyList<(Vector3 Position, Color Color)> Markers =
    [
        (new Vector3(9f, 0f, 4f), new Color(1f, 0f, 0f)),
        (new Vector3(1f, 1f, 8f), new Color(0f, 1f, 0f)),
        (new Vector3(2f, -1f, -2f), new Color(0f, 0f, 1f)),
        (new Vector3(6f, 2f, 12f), new Color(1f, 1f, 0f)),
    ];

    public static readonly Vector3 LitCubePosition = new(5f, -2f, 1f);
    public const float LitCubeSize = 2f;

    public static GameSession Create(SceneServices services)
    {
        var scene = new Scene(services);
        Build(scene);
        return new GameSession(scene);
    }

    public static void Build(Scene scene)
    {
        Node cameraNode = scene.CreateNode("Calibration Camera");
        cameraNode.LocalPosition = CameraPosition;
        cameraNode.LocalEulerAngles = CameraAngles;
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = Color.Black;

        for (int i = 0; i < Markers.Count; i++)
        {
            Node marker = scene.CreateNode($"Marker {i}");
            marker.LocalPosition = Markers[i].Position;
            marker.LocalScale = new Vector3(MarkerSize);
            var renderer = marker.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Cube;
            renderer.Material = new Material($"Marker {i}", Markers[i].Color) { Unlit = true };
        }

        Node light = scene.CreateNode("Calibration Light");
        light.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        light.AddComponent<DirectionalLight>();
        Node cube = scene.CreateNode("Lit Cube");
        cube.LocalPosition = LitCubePosition;
        cube.LocalScale = new Vector3(LitCubeSize);
        cube.AddComponent<MeshRenderer>().Material = new Material("Lit Cube", Color.White);
    }
}
