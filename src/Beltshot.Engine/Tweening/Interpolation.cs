using System.Numerics;
using Beltshot.Engine.Mathematics;

namespace Beltshot.Engine.Tweening;

/// <summary>
/// Blends between a start and an end. Each one gives back exactly the start at 0 and exactly the end at 1
/// (a * (1 - t) + b * t, not a + (b - a) * t, which can miss the end by a rounding step).
/// </summary>
internal static class Interpolation
{
    public static float Float(float a, float b, float t) => a * (1f - t) + b * t;

    public static Vector3 Vector3(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    public static Color Color(Color a, Color b, float t) =>
        new(Float(a.R, b.R, t), Float(a.G, b.G, t), Float(a.B, b.B, t), Float(a.A, b.A, t));

    /// <summary>The short way round (never more than half a turn); eases that overshoot turn a little past the end.</summary>
    public static Quaternion Rotation(Quaternion a, Quaternion b, float t)
    {
        if (t == 0f) return a;
        if (t == 1f) return b;
        return Quaternion.Slerp(a, b, t);
    }
}
