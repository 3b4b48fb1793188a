using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its node's forward axis (+z), with +x to the right of the picture
/// and +y up. Screen points are pixels from the top left of the scene's <see cref="Screen"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color Background { get; set; } = new(0.53f, 0.75f, 0.93f);

    private Screen ScreenSize => Scene!.Rendering.Screen;

    /// <summary>A ray from the eye through the screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        Screen screen = ScreenSize;
        float ndcX = 2f * screenPoint.X / MathF.Max(1, screen.Width) - 1f;
        float ndcY = 1f - 2f * screenPoint.Y / MathF.Max(1, screen.Height);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad);
        Quaternion r = Node.Rotation;
        Vector3 dir = Vector3.Transform(Vector3.UnitZ, r)
            + Vector3.Transform(Vector3.UnitX, r) * (ndcX * tanHalf * screen.Aspect)
            + Vector3.Transform(Vector3.UnitY, r) * (ndcY * tanHalf);
        return new Ray(Node.Position, dir);
    }

    /// <summary>The world point in screen pixels (x, y) and its depth along the view axis (z; negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Screen screen = ScreenSize;
        Quaternion r = Node.Rotation;
        Vector3 d = world - Node.Position;
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, r));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, r));
        float z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, r));
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad);
        float w = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float ndcX = x / (w * tanHalf * screen.Aspect);
        float ndcY = y / (w * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (1f - ndcY) * 0.5f * screen.Height, z);
    }

    /// <summary>World units per screen pixel at a given depth: how big a world-sized thing looks.</summary>
    public float WorldUnitsPerPixel(float depth)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad);
        return 2f * MathF.Max(depth, NearClip) * tanHalf / MathF.Max(1, ScreenSize.Height);
    }

    protected internal override void OnEnable() => Scene!.Rendering.MainCamera ??= this;

    protected internal override void OnDisable()
    {
        if (Scene!.Rendering.MainCamera == this) Scene.Rendering.MainCamera = null;
    }
}
