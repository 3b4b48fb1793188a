using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Physics;

/// <summary>
/// One collider met by a ray or a sphere cast. In a default value (an unused slot of a hit buffer)
/// <see cref="Collider"/> and <see cref="Node"/> are null.
/// </summary>
public readonly struct RaycastHit
{
    public RaycastHit(BoxCollider collider, Vector3 point, Vector3 normal, float distance)
        : this(collider, collider.Node, point, normal, distance)
    {
    }

    internal RaycastHit(BoxCollider collider, Node node, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Node = node;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public BoxCollider Collider { get; }
    public Node Node { get; }

    /// <summary>Where the ray meets the box surface; for a sphere cast, the point of the box the sphere touches first.</summary>
    public Vector3 Point { get; }

    /// <summary>The outward face normal at the hit, unit length; minus the cast direction when the cast starts inside.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the cast the hit lies (the sphere's centre travel for sphere casts); 0 when it starts inside.</summary>
    public float Distance { get; }

    public override string ToString() => $"{Collider?.Node?.Name ?? "(none)"} at {Distance:0.###}";
}
