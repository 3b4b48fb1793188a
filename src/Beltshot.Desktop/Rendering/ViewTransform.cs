using System.Numerics;
using Beltshot.Engine.Mathematics;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// The matrices handed to Raylib, in its layout: column vectors, so a System.Numerics matrix (row vectors)
/// goes over transposed. The view takes our world straight into OpenGL eye space (x = the camera's right,
/// y = its up, looking down -z). Our world is left-handed and OpenGL's eye space right-handed, so this view
/// mirrors x: +x lands on screen-right as <see cref="Beltshot.Engine.Rendering.Camera"/> predicts, and the
/// winding of every triangle turns round on screen (the drawing pass culls the other face).
/// </summary>
public static class ViewTransform
{
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation)
    {
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            right.X, right.Y, right.Z, -Vector3.Dot(right, eye),
            up.X, up.Y, up.Z, -Vector3.Dot(up, eye),
            -forward.X, -forward.Y, -forward.Z, Vector3.Dot(forward, eye),
            0f, 0f, 0f, 1f);
    }

    /// <summary>An OpenGL perspective (depth from -1 at the near plane to 1 at the far plane).</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * 0.5f * Euler.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }

    /// <summary>A node's world matrix (System.Numerics, row vectors) in Raylib's layout.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld);
}
