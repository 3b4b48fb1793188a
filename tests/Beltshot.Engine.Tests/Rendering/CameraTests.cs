/*
 * Checks the camera's projection in both directions, from world point to pixel and from pixel to
 * ray. The constructor sets up a 540 by 960 portrait screen and a camera 30 above the board, 20
 * behind the origin and pitched 60° down. Expected pixels and points follow from those numbers, so
 * they must change together.
 */
using System.Numerics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tests.Rendering;

public class CameraTests
{
    private readonly Scene scene = new() { CatchComponentExceptions = false };
    private readonly Camera camera;

    public CameraTests()
    {
        scene.Rendering.Screen.Width = 540;
        scene.Rendering.Screen.Height = 960;
        Node node = scene.CreateNode("Main Camera");
        node.LocalPosition = new Vector3(0, 30, -20);
        node.LocalEulerAngles = new Vector3(60, 0, 0);
        camera = node.AddComponent<Camera>();
    }

    [Fact]
    public void WorldRightIsScreenRightAndWorldFarIsScreenUp()
    {
        // The forward axis meets the board here: 30 / tan 60° ≈ 17.32 ahead of z = -20, which is z
        // ≈ -2.68.
        Vector3 centre = camera.WorldToScreenPoint(new Vector3(0, 0, -2.68f));
        Vector3 right = camera.WorldToScreenPoint(new Vector3(3, 0, -2.68f));
        Vector3 far = camera.WorldToScreenPoint(new Vector3(0, 0, 3));

        Assert.True(right.X > centre.X, "+x must be to the right on screen");
        Assert.True(far.Y < centre.Y, "farther along +z must be higher on screen");
        Assert.True(centre.Z > 0, "points in front of the camera have positive depth");
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(10f, 20f)]
    [InlineData(530f, 950f)]
    [InlineData(100f, 700f)]
    public void AScreenRayPassesThroughTheWorldPointShownAtThatPixel(float x, float y)
    {
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        // Where the ray meets the board plane y = 0, the camera must show exactly that pixel.
        float t = -ray.Origin.Y / ray.Direction.Y;
        // t solves Origin.Y + t × Direction.Y = 0.
        Vector3 onBoard = ray.GetPoint(t);
        Vector3 back = camera.WorldToScreenPoint(onBoard);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
    }

    [Fact]
    public void TheScreenCentreLooksStraightAlongTheCameraForwardAxis()
    {
        // Half of 540 by 960. For unit vectors, a dot product above 0.99999 means the two differ
        // by less than about 0.26°.
        var ray = camera.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(Vector3.Dot(ray.Direction, camera.Node.Forward) > 0.99999f);
    }
}
