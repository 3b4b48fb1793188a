using System.Numerics;
using System.Runtime.Intrinsics;

namespace Beltshot.Engine.Physics;

/// <summary>One query's parameters, with what every collider test needs worked out once.</summary>
internal readonly struct Cast
{
    public Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, bool hitTriggers)
    {
        Origin = origin;
        Direction = direction;
        Radius = radius;
        MaxDistance = maxDistance;
        LayerMask = layerMask;
        HitTriggers = hitTriggers;
        // A zero component gets a huge finite inverse: an infinity would turn a coordinate lying exactly on a
        // bound into NaN, and the huge value leaves the bounds test on the safe side.
        InverseDirection = new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        // One radius along each of a box's own axes is at most three radii along any world axis.
        Reach = new Vector3(radius * 3f);
        inverse = InverseDirection.AsVector128();
        lowShift = (origin + Reach).AsVector128();
        highShift = (origin - Reach).AsVector128();
    }

    private readonly Vector128<float> inverse;
    private readonly Vector128<float> lowShift;
    private readonly Vector128<float> highShift;

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public float Radius { get; }
    public float MaxDistance { get; }
    public int LayerMask { get; }
    public bool HitTriggers { get; }
    public Vector3 InverseDirection { get; }

    /// <summary>How far off the ray a box's world bounds may lie and the box still be touched.</summary>
    public Vector3 Reach { get; }

    // A zero direction (a Ray built from a zero vector), a NaN anywhere or a negative length or radius would
    // send the walk nowhere or forever; such a cast simply hits nothing.
    public bool IsValid =>
        Direction != Vector3.Zero && IsFinite(Origin) && IsFinite(Direction)
        && MaxDistance >= 0f && Radius >= 0f && float.IsFinite(Radius);

    /// <summary>
    /// False when the cast surely misses these world bounds: it does not come within reach of them in time. This runs
    /// for every collider of every cell the cast crosses, so it is written branch-free on 128-bit lanes; the plain
    /// minimum and maximum are enough, as no lane can hold a NaN (see the constructor).
    /// </summary>
    public bool MayTouch(Vector3 boundsMin, Vector3 boundsMax)
    {
        Vector128<float> a = (boundsMin.AsVector128() - lowShift) * inverse;
        Vector128<float> b = (boundsMax.AsVector128() - highShift) * inverse;
        Vector128<float> near = Vector128.MinNative(a, b);
        Vector128<float> far = Vector128.MaxNative(a, b);
        // Fold the three axes into lane 0; the fourth lane is never read.
        Vector128<float> enter = Vector128.MaxNative(near, Vector128.MaxNative(
            Vector128.Shuffle(near, Vector128.Create(1, 2, 0, 3)), Vector128.Shuffle(near, Vector128.Create(2, 0, 1, 3))));
        Vector128<float> exit = Vector128.MinNative(far, Vector128.MinNative(
            Vector128.Shuffle(far, Vector128.Create(1, 2, 0, 3)), Vector128.Shuffle(far, Vector128.Create(2, 0, 1, 3))));
        float enterAt = enter.ToScalar();
        float exitAt = exit.ToScalar();
        return enterAt <= exitAt && exitAt >= 0f && enterAt <= MaxDistance;
    }

    private static float Inverse(float d) => d == 0f ? 1e30f : 1f / d;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
