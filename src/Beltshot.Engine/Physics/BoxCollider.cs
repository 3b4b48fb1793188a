using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Physics;

/// <summary>
/// A box that rays and sphere casts can hit: <see cref="Size"/> around <see cref="Center"/> in its node's space,
/// so it turns and stretches with the node. It is in the scene's <see cref="PhysicsWorld"/> while it is live
/// (enabled, on an active node of a scene, not destroyed); its layer is its node's layer (a change takes effect at
/// the next query).
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 center;
    private Vector3 size = Vector3.One;
    private PhysicsWorld? world;
    private bool isTrigger;

    // Kept by the world that holds the collider; meaningless while it holds none.
    internal int Slot = -1;
    internal long Id;
    internal int DirtyIndex = -1;
    internal int OversizedIndex = -1;
    internal bool InGrid;
    internal CellRange Cells = CellRange.Empty;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            world?.MarkDirty(this);
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            world?.MarkDirty(this);
        }
    }

    /// <summary>A trigger is skipped by casts unless they ask for triggers.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            world?.MarkDirty(this);
        }
    }

    /// <summary>The world this collider is registered in, or null while it is not live.</summary>
    public PhysicsWorld? World => world;

    protected internal override void OnEnable()
    {
        world = Scene!.Physics;
        world.Add(this);
        Node.WatchTransform(this);
    }

    protected internal override void OnDisable() => Leave();

    // The scene disables a live collider before destroying it, so this finds nothing to do unless that order changes.
    protected internal override void OnDestroy() => Leave();

    protected internal override void OnTransformChanged() => world?.MarkDirty(this);

    protected internal override void OnLayerChanged() => world?.MarkDirty(this);

    private void Leave()
    {
        if (world is null) return;
        Node.UnwatchTransform(this);
        world.Remove(this);
        world = null;
    }
}
