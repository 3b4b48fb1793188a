using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tests.Physics;

/// <summary>A real scene to drop boxes into and cast through, with short ways to read the answers.</summary>
internal sealed class BoxWorld
{
    public Scene Scene { get; } = new() { CatchComponentExceptions = false };

    public PhysicsWorld Physics => Scene.Physics;

    public BoxCollider Box(string name, Vector3 position, Vector3? size = null, float yawDegrees = 0f,
        Vector3? scale = null, int layer = 0, bool trigger = false, Node? parent = null)
    {
        Node node = Scene.CreateNode(name, parent);
        node.LocalPosition = position;
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        node.LocalScale = scale ?? Vector3.One;
        node.Layer = layer;
        var box = node.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Names of the nodes hit, in the order the cast reports them.</summary>
    public string[] Names(Vector3 origin, Vector3 direction, float maxDistance = 100f, int capacity = 32,
        int mask = LayerRegistry.AllLayers, bool triggers = false)
    {
        var hits = new RaycastHit[capacity];
        int count = Physics.Raycast(new Ray(origin, direction), maxDistance, hits, mask, triggers);
        return NamesOf(hits, count);
    }

    /// <summary>The name of the nearest node hit, or null.</summary>
    public string? Nearest(Vector3 origin, Vector3 direction, float maxDistance = 100f,
        int mask = LayerRegistry.AllLayers, bool triggers = false) =>
        Physics.Raycast(new Ray(origin, direction), maxDistance, out RaycastHit hit, mask, triggers) ? hit.Node.Name : null;

    public string[] SphereNames(Vector3 origin, float radius, Vector3 direction, float maxDistance = 100f, int capacity = 32)
    {
        var hits = new RaycastHit[capacity];
        int count = Physics.SphereCast(origin, radius, direction, maxDistance, hits);
        return NamesOf(hits, count);
    }

    /// <summary>Asserts that the grid and the brute-force scan give the same hits for this ray.</summary>
    public void AssertGridMatchesScan(Vector3 origin, Vector3 direction, float maxDistance = 100f)
    {
        var grid = new RaycastHit[64];
        var scan = new RaycastHit[64];
        var ray = new Ray(origin, direction);
        int gridCount = Physics.Raycast(ray, maxDistance, grid);
        int scanCount = Physics.RaycastBruteForce(ray, maxDistance, scan);
        Assert.Equal(NamesOf(scan, scanCount), NamesOf(grid, gridCount));
    }

    private static string[] NamesOf(RaycastHit[] hits, int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = hits[i].Node.Name;
        return names;
    }
}
