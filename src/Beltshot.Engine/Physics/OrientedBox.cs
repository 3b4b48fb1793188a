using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Physics;

/// <summary>
/// A collider's box as it stood at its last re-grid, with the matrices the narrow phase needs. The test runs
/// in the box's own local space, where the box is axis-aligned: rotation and non-uniform scale (even the skew
/// of a rotated child under a non-uniformly scaled parent) come for free, and the ray parameter stays a world
/// distance because the map between the spaces is affine.
/// </summary>
internal struct OrientedBox
{
    // The fields a hit reads come first, so that they share as few cache lines as possible.
    public Matrix4x4 WorldToLocal;
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>World unit normals of the box's +x, +y and +z faces, worked out once per re-grid rather than per hit.</summary>
    public Vector3 NormalX;
    public Vector3 NormalY;
    public Vector3 NormalZ;

    /// <summary>False for a transform that cannot be inverted (a zero scale) or is not finite: such a box is never hit.</summary>
    public bool IsUsable;

    /// <summary>One over the world length of each local unit axis: turns a world radius into local units per axis.</summary>
    public Vector3 InverseAxisLength;

    /// <summary>
    /// The world bounds, a hair larger than the box so that rounding cannot make them turn away what the exact test
    /// would accept: casts test these first (<see cref="Cast.MayTouch"/>), and most colliders go no further.
    /// </summary>
    public Vector3 BoundsMin;
    public Vector3 BoundsMax;

    public Matrix4x4 LocalToWorld;

    /// <summary>Takes the node's transform and the box in node space; gives the world bounds of the oriented box.</summary>
    public void Set(in Matrix4x4 localToWorld, Vector3 center, Vector3 size, out Vector3 worldMin, out Vector3 worldMax)
    {
        Vector3 half = Vector3.Abs(size) * 0.5f;
        LocalToWorld = localToWorld;
        Min = center - half;
        Max = center + half;

        // Row n of the matrix is where local axis n lands in the world.
        Vector3 row1 = new(localToWorld.M11, localToWorld.M12, localToWorld.M13);
        Vector3 row2 = new(localToWorld.M21, localToWorld.M22, localToWorld.M23);
        Vector3 row3 = new(localToWorld.M31, localToWorld.M32, localToWorld.M33);
        Vector3 worldCenter = Vector3.Transform(center, localToWorld);
        Vector3 worldHalf = Vector3.Abs(row1) * half.X + Vector3.Abs(row2) * half.Y + Vector3.Abs(row3) * half.Z;
        worldMin = worldCenter - worldHalf;
        worldMax = worldCenter + worldHalf;
        Vector3 slack = (Vector3.Abs(worldCenter) + worldHalf + Vector3.One) * 1e-5f;
        BoundsMin = worldMin - slack;
        BoundsMax = worldMax + slack;

        IsUsable = Matrix4x4.Invert(localToWorld, out WorldToLocal)
            && IsFinite(worldMin) && IsFinite(worldMax) && IsFinite(WorldToLocal.Translation);
        if (!IsUsable) return;
        InverseAxisLength = new Vector3(1f / row1.Length(), 1f / row2.Length(), 1f / row3.Length());
        // A local face normal reaches the world through the inverse transpose: column n of WorldToLocal.
        NormalX = Vector3.Normalize(new Vector3(WorldToLocal.M11, WorldToLocal.M21, WorldToLocal.M31));
        NormalY = Vector3.Normalize(new Vector3(WorldToLocal.M12, WorldToLocal.M22, WorldToLocal.M32));
        NormalZ = Vector3.Normalize(new Vector3(WorldToLocal.M13, WorldToLocal.M23, WorldToLocal.M33));
    }

    /// <summary>
    /// Where a sphere of <paramref name="radius"/> (0 for a ray) moving from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/> first touches the box, within <paramref name="maxDistance"/>. A cast that starts
    /// inside (or, for a sphere, overlapping) reports distance 0 and face axis -1.
    /// </summary>
    /// <remarks>
    /// Sphere casts are approximate: the box grows by the radius along each of its own axes, so its edges and
    /// corners are square rather than rounded. Near a corner a sphere can report a hit up to (√3 − 1) × radius
    /// early, or brush a corner it would have passed. For bullets a few hundredths of a unit wide against unit
    /// cubes that is far below what a player can see.
    /// </remarks>
    public readonly bool Sweep(Vector3 origin, Vector3 direction, float radius, float maxDistance,
        out float distance, out int faceAxis, out float faceSign)
    {
        distance = 0f;
        faceAxis = -1;
        faceSign = 0f;
        if (!IsUsable) return false;

        Vector3 o = Vector3.Transform(origin, WorldToLocal);
        Vector3 d = Vector3.TransformNormal(direction, WorldToLocal);
        Vector3 grow = InverseAxisLength * radius;
        Vector3 min = Min - grow;
        Vector3 max = Max + grow;

        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        if (!Slab(o.X, d.X, min.X, max.X, 0, ref enter, ref exit, ref faceAxis, ref faceSign)) return false;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, 1, ref enter, ref exit, ref faceAxis, ref faceSign)) return false;
        if (!Slab(o.Z, d.Z, min.Z, max.Z, 2, ref enter, ref exit, ref faceAxis, ref faceSign)) return false;

        if (exit < 0f || enter > maxDistance) return false;
        if (enter <= 0f)
        {
            faceAxis = -1;
            return true;
        }
        distance = enter;
        return true;
    }

    /// <summary>The hit record for a <see cref="Sweep"/> that succeeded.</summary>
    public readonly RaycastHit MakeHit(BoxCollider collider, Node node, Vector3 origin, Vector3 direction, float radius,
        float distance, int faceAxis, float faceSign)
    {
        Vector3 center = origin + direction * distance;
        Vector3 point = center;
        if (radius > 0f)
        {
            // The contact lies on the box itself, not on the grown box the sweep was tested against.
            Vector3 local = Vector3.Clamp(Vector3.Transform(center, WorldToLocal), Min, Max);
            point = Vector3.Transform(local, LocalToWorld);
        }

        Vector3 normal = faceAxis switch
        {
            0 => NormalX * faceSign,
            1 => NormalY * faceSign,
            2 => NormalZ * faceSign,
            _ => -direction,
        };
        return new RaycastHit(collider, node, point, normal, distance);
    }

    private static bool Slab(float o, float d, float min, float max, int axis,
        ref float enter, ref float exit, ref int faceAxis, ref float faceSign)
    {
        if (d == 0f)
        {
            // Parallel to this pair of faces: inside the slab for the whole ray, or never.
            return o >= min && o <= max;
        }
        float inverse = 1f / d;
        float tMin = (min - o) * inverse;
        float tMax = (max - o) * inverse;
        float sign = -1f;
        if (tMin > tMax)
        {
            (tMin, tMax) = (tMax, tMin);
            sign = 1f;
        }
        if (tMin > enter)
        {
            enter = tMin;
            faceAxis = axis;
            faceSign = sign;
        }
        if (tMax < exit) exit = tMax;
        return enter <= exit;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
