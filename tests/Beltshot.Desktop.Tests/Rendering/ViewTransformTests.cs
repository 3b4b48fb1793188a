/*
 * Checks the matrices of ViewTransform against the engine's Camera, so that a point is drawn where
 * the camera says it is. Each test makes a camera in a scene of its own, builds view and
 * projection from its position, rotation and lens, and sends points through ToNdc, which does the
 * work of the vertex stage and the perspective division. Screen position, depth range and winding
 * are covered in turn.
 */
using System.Numerics;
using Beltshot.Desktop.Rendering;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Desktop.Tests.Rendering;

public class ViewTransformTests
{
    public static TheoryData<Vector3, Vector3, int, int> Cameras => new()
    {
        // The demo's tilted board camera in the portrait window, then turned, rolled and landscape ones.
        { new Vector3(0f, 33f, -20f), new Vector3(60f, 0f, 0f), 540, 960 },
        { new Vector3(1.5f, 16f, -13f), new Vector3(45f, 10f, 5f), 540, 960 },
        { new Vector3(-7f, 2f, 4f), new Vector3(-10f, 135f, 0f), 800, 600 },
        { new Vector3(3f, -4f, 9f), new Vector3(20f, -80f, -30f), 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void AWorldPointLandsOnThePixelTheCameraPredicts(Vector3 position, Vector3 angles, int width, int height)
    {
        Camera camera = MakeCamera(position, angles, width, height);
        Matrix4x4 view = ViewTransform.View(camera.Node.Position, camera.Node.Rotation);
        // The cast comes before the division: in whole numbers 540 / 960 would be 0.
        Matrix4x4 projection = ViewTransform.Projection(camera.FieldOfView, (float)width / height, camera.NearClip, camera.FarClip);

        // Points spread over the picture (and beyond its edges) at several depths.
        for (float sx = -0.6f; sx <= 0.6f; sx += 0.3f)
        for (float sy = -0.6f; sy <= 0.6f; sy += 0.3f)
        for (float depth = 1f; depth <= 100f; depth *= 4f)
        {
            // The offsets are fractions of the picture measured from its middle, so sx = -0.6
            // gives -0.1 * width, a tenth of the width beyond the left edge. The depths are 1, 4,
            // 16 and 64.
            Vector3 world = camera.ScreenPointToRay(new Vector2((sx + 0.5f) * width, (sy + 0.5f) * height)).GetPoint(depth);
            Vector3 expected = camera.WorldToScreenPoint(world);
            Vector3 ndc = ToNdc(world, view, projection);
            // Normalized coordinates run from -1 to 1 with y upwards, while pixel rows count down
            // from the top, hence 1 - y. The middle (0, 0) lands on (270, 480) in a 540 × 960
            // window.
            var drawn = new Vector2((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height);
            Assert.True(Vector2.Distance(drawn, new Vector2(expected.X, expected.Y)) < 0.01f,
                $"{world} drawn at {drawn}, camera predicts {expected}");
        }
    }

    [Fact]
    public void DepthRunsFromTheNearPlaneToTheFarPlane()
    {
        Camera camera = MakeCamera(new Vector3(2f, 5f, -3f), new Vector3(30f, 20f, 0f), 540, 960);
        Matrix4x4 view = ViewTransform.View(camera.Node.Position, camera.Node.Rotation);
        Matrix4x4 projection = ViewTransform.Projection(camera.FieldOfView, 540f / 960f, camera.NearClip, camera.FarClip);
        Vector3 eye = camera.Node.Position, forward = camera.Node.Forward;

        // OpenGL's depth runs from -1 to 1, unlike the 0 to 1 of System.Numerics' own projections.
        Assert.Equal(-1f, ToNdc(eye + forward * camera.NearClip, view, projection).Z, 3);
        Assert.Equal(1f, ToNdc(eye + forward * camera.FarClip, view, projection).Z, 3);
        // Depth is not linear in distance, so a point in between is only checked against the
        // range.
        float middle = ToNdc(eye + forward * 20f, view, projection).Z;
        Assert.InRange(middle, -1f, 1f);
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void AFaceTurnedToTheCameraReachesOpenGlClockwise(Vector3 position, Vector3 angles, int width, int height)
    {
        // OpenGL calls counter-clockwise triangles front faces; the mirror turns ours round, which is why the
        // drawing pass culls OpenGL's front faces. A face wrongly kept would show the inside of every cube.
        Camera camera = MakeCamera(position, angles, width, height);
        Matrix4x4 view = ViewTransform.View(camera.Node.Position, camera.Node.Rotation);
        Matrix4x4 projection = ViewTransform.Projection(camera.FieldOfView, (float)width / height, camera.NearClip, camera.FarClip);
        Vector3 centre = camera.Node.Position + camera.Node.Forward * 10f;
        Vector3 u = camera.Node.Right, v = camera.Node.Up;
        // u × v points along the camera's forward: flip it so that the triangle faces the camera.
        Vector3 a = centre, b = centre + v, c = centre + u;
        // Checks the test's own triangle first: v × u points back from the centre to the camera.
        // If the engine's axes changed, this would fail and not the winding check below.
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), camera.Node.Position - centre) > 0f);

        Vector3 na = ToNdc(a, view, projection), nb = ToNdc(b, view, projection), nc = ToNdc(c, view, projection);
        // Twice the signed area with y upwards, positive for counter-clockwise. With b straight
        // above a and c to its right, the first product is about 0 and the second positive, so the
        // result is negative: clockwise.
        float signedArea = (nb.X - na.X) * (nc.Y - na.Y) - (nc.X - na.X) * (nb.Y - na.Y);
        Assert.True(signedArea < 0f, $"signed area {signedArea}");
    }

    /// <summary>
    /// The camera's predictions depend on the screen size kept in its scene, so each camera gets a
    /// new scene. Field of view and clip planes keep their defaults, which the tests read back from
    /// the camera.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 angles, int width, int height)
    {
        var scene = new Scene();
        scene.Rendering.Screen.Width = width;
        scene.Rendering.Screen.Height = height;
        Node node = scene.CreateNode("Camera");
        node.LocalPosition = position;
        node.LocalEulerAngles = angles;
        return node.AddComponent<Camera>();
    }

    /// <summary>Raylib's matrices act on column vectors; System.Numerics multiplies row vectors, hence the transposes.</summary>
    private static Vector3 ToNdc(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        // A w of 1 marks a point, so that the view's translation applies to it.
        Vector4 eye = Vector4.Transform(new Vector4(world, 1f), Matrix4x4.Transpose(view));
        Vector4 clip = Vector4.Transform(eye, Matrix4x4.Transpose(projection));
        // The division by w brings in the perspective. It has no meaning in the plane of the eye,
        // where w is 0, so callers pass points in front of the camera.
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
