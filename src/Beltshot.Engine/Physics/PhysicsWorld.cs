using System.Numerics;
using Beltshot.Engine.Mathematics;

namespace Beltshot.Engine.Physics;

/// <summary>
/// The scene's collision queries over its live box colliders: ray casts and sphere casts into buffers the caller
/// owns, filtered by layer mask and trigger flag, answered nearest first. No query allocates.
/// </summary>
/// <remarks>
/// Colliders sit in a uniform grid of cubic cells, so a cast costs what its length crosses rather than what the
/// scene holds. A collider that moves, turns or resizes is only marked; every query first re-grids the marked
/// ones, so a hundred moves between two queries cost one re-grid each. A collider spanning more than
/// <see cref="OversizedCellLimit"/> cells (a floor, a wall around the level) stays out of the grid and is tested
/// by every query instead.
/// </remarks>
public sealed class PhysicsWorld
{
    public const float DefaultCellSize = 2f;
    public const int OversizedCellLimit = 4096;

    private readonly List<BoxCollider> colliders = new();
    private readonly List<BoxCollider> dirty = new();
    private readonly List<BoxCollider> oversized = new();
    private readonly SpatialGrid grid = new(DefaultCellSize);
    private long queryStamp;
    private long nextId;

    public PhysicsWorld(LayerRegistry layers)
    {
        Layers = layers;
    }

    public LayerRegistry Layers { get; }

    /// <summary>
    /// Edge of a grid cell in world units; best a little larger than a typical collider. Set it while the scene is
    /// built: a change empties the grid and the next query re-grids every collider.
    /// </summary>
    public float CellSize
    {
        get => grid.CellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A cell size must be a positive number.");
            if (value == grid.CellSize) return;
            grid.Reset(value);
            oversized.Clear();
            for (int i = 0; i < colliders.Count; i++)
            {
                BoxCollider c = colliders[i];
                c.InGrid = false;
                c.Cells = CellRange.Empty;
                c.OversizedIndex = -1;
                MarkDirty(c);
            }
        }
    }

    /// <summary>Live colliders in this world.</summary>
    public int ColliderCount => colliders.Count;

    internal int GridCellCount => grid.CellCount;
    internal int OversizedCount => oversized.Count;

    // ---- queries ---------------------------------------------------------------------------------------

    /// <summary>
    /// Every collider the ray crosses within <paramref name="maxDistance"/> (which may be infinite), nearest first;
    /// when there are more than <paramref name="results"/> holds, the nearest ones. A ray that starts inside a box
    /// hits it at distance 0. Returns how many entries were written.
    /// </summary>
    public int Raycast(Ray ray, float maxDistance, Span<RaycastHit> results,
        int layerMask = LayerRegistry.AllLayers, bool hitTriggers = false)
    {
        var cast = new Cast(ray.Origin, ray.Direction, 0f, maxDistance, layerMask, hitTriggers);
        return cast.IsValid ? Collect(cast, results) : 0;
    }

    /// <summary>The nearest collider on the ray; the walk stops as soon as nothing nearer can follow.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit,
        int layerMask = LayerRegistry.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        var cast = new Cast(ray.Origin, ray.Direction, 0f, maxDistance, layerMask, hitTriggers);
        return cast.IsValid && Collect(cast, new Span<RaycastHit>(ref hit)) > 0;
    }

    /// <summary>
    /// Every collider a sphere of <paramref name="radius"/> touches as its centre moves from <paramref name="origin"/>
    /// along <paramref name="direction"/> for <paramref name="maxDistance"/>, nearest first (distances are the centre's
    /// travel). A box the sphere already overlaps at the start is hit at distance 0. The sweep is against each box
    /// grown by the radius along its own axes: exact on faces, slightly generous at edges and corners.
    /// </summary>
    public int SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, Span<RaycastHit> results,
        int layerMask = LayerRegistry.AllLayers, bool hitTriggers = false)
    {
        var cast = new Cast(origin, Normalized(direction), radius, maxDistance, layerMask, hitTriggers);
        return cast.IsValid ? Collect(cast, results) : 0;
    }

    /// <summary>The nearest collider the sphere touches, as <see cref="SphereCast(Vector3, float, Vector3, float, Span{RaycastHit}, int, bool)"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = LayerRegistry.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        var cast = new Cast(origin, Normalized(direction), radius, maxDistance, layerMask, hitTriggers);
        return cast.IsValid && Collect(cast, new Span<RaycastHit>(ref hit)) > 0;
    }

    /// <summary>The same answer as <see cref="Raycast(Ray, float, Span{RaycastHit}, int, bool)"/> by testing every collider: the yardstick for the grid.</summary>
    internal int RaycastBruteForce(Ray ray, float maxDistance, Span<RaycastHit> results,
        int layerMask = LayerRegistry.AllLayers, bool hitTriggers = false)
    {
        var cast = new Cast(ray.Origin, ray.Direction, 0f, maxDistance, layerMask, hitTriggers);
        return cast.IsValid ? CollectBruteForce(cast, results) : 0;
    }

    internal int SphereCastBruteForce(Vector3 origin, float radius, Vector3 direction, float maxDistance,
        Span<RaycastHit> results, int layerMask = LayerRegistry.AllLayers, bool hitTriggers = false)
    {
        var cast = new Cast(origin, Normalized(direction), radius, maxDistance, layerMask, hitTriggers);
        return cast.IsValid ? CollectBruteForce(cast, results) : 0;
    }

    private int Collect(in Cast cast, Span<RaycastHit> results)
    {
        if (results.Length == 0) return 0;
        Regrid();
        long stamp = ++queryStamp;
        int count = 0;
        for (int i = 0; i < oversized.Count; i++) Consider(oversized[i], cast, results, ref count);

        // A sphere touches a box whose bounds lie up to one radius off the ray along each of the box's own
        // axes, which is at most three radii along any world axis.
        var walk = new GridWalk(grid, cast.Origin, cast.Direction, cast.MaxDistance, cast.Radius * 3f);
        while (walk.MoveNext(HitOrder.Bound(results, count), out GridCell cell))
        {
            ReadOnlySpan<BoxCollider> inCell = cell.Colliders;
            for (int i = 0; i < inCell.Length; i++)
            {
                BoxCollider c = inCell[i];
                if (c.QueryStamp == stamp) continue;
                c.QueryStamp = stamp;
                Consider(c, cast, results, ref count);
            }
        }
        return count;
    }

    private int CollectBruteForce(in Cast cast, Span<RaycastHit> results)
    {
        if (results.Length == 0) return 0;
        Regrid();
        int count = 0;
        for (int i = 0; i < colliders.Count; i++) Consider(colliders[i], cast, results, ref count);
        return count;
    }

    private static void Consider(BoxCollider c, in Cast cast, Span<RaycastHit> results, ref int count)
    {
        if (c.IsTrigger && !cast.HitTriggers) return;
        if (!LayerRegistry.Contains(cast.LayerMask, c.Node.Layer)) return;
        if (!c.Shape.Sweep(cast.Origin, cast.Direction, cast.Radius, cast.MaxDistance,
                out float distance, out int faceAxis, out float faceSign)) return;
        if (!HitOrder.WouldKeep(results, count, distance, c.Id)) return;
        RaycastHit hit = c.Shape.MakeHit(c, cast.Origin, cast.Direction, cast.Radius, distance, faceAxis, faceSign);
        HitOrder.Insert(results, ref count, hit);
    }

    private static Vector3 Normalized(Vector3 direction)
    {
        float length = direction.Length();
        return length > 0f ? direction / length : Vector3.Zero;
    }

    // ---- membership and re-gridding ------------------------------------------------------------------

    internal void Add(BoxCollider c)
    {
        c.Id = nextId++;
        // A stamp carried over from another world could equal one of this world's and hide the collider.
        c.QueryStamp = 0;
        c.InGrid = false;
        c.Cells = CellRange.Empty;
        c.OversizedIndex = -1;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        MarkDirty(c);
    }

    internal void Remove(BoxCollider c)
    {
        Lift(c);
        if (c.DirtyIndex >= 0)
        {
            RemoveAt(dirty, c.DirtyIndex, static (moved, index) => moved.DirtyIndex = index);
            c.DirtyIndex = -1;
        }
        RemoveAt(colliders, c.ListIndex, static (moved, index) => moved.ListIndex = index);
        c.ListIndex = -1;
    }

    internal void MarkDirty(BoxCollider c)
    {
        if (c.DirtyIndex >= 0) return;
        c.DirtyIndex = dirty.Count;
        dirty.Add(c);
    }

    private void Regrid()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            BoxCollider c = dirty[i];
            c.DirtyIndex = -1;
            Place(c);
        }
        dirty.Clear();
    }

    private void Place(BoxCollider c)
    {
        c.RefreshShape(out Vector3 worldMin, out Vector3 worldMax);
        if (!c.Shape.IsUsable)
        {
            Lift(c);
            return;
        }
        CellRange range = grid.RangeOf(worldMin, worldMax);
        if (range.CellCount > OversizedCellLimit)
        {
            if (c.OversizedIndex >= 0) return;
            Lift(c);
            c.OversizedIndex = oversized.Count;
            oversized.Add(c);
            return;
        }
        // A move inside the same cells changes nothing in the grid.
        if (c.InGrid && c.Cells.Equals(range)) return;
        Lift(c);
        grid.Add(c, range);
        c.InGrid = true;
        c.Cells = range;
    }

    /// <summary>Takes a collider out of the grid, from exactly the cells it went into, or out of the oversized list.</summary>
    private void Lift(BoxCollider c)
    {
        if (c.InGrid)
        {
            grid.Remove(c, c.Cells);
            c.InGrid = false;
            c.Cells = CellRange.Empty;
        }
        if (c.OversizedIndex >= 0)
        {
            RemoveAt(oversized, c.OversizedIndex, static (moved, index) => moved.OversizedIndex = index);
            c.OversizedIndex = -1;
        }
    }

    /// <summary>Removes by moving the last entry into the gap, and tells that entry its new index.</summary>
    private static void RemoveAt(List<BoxCollider> list, int index, Action<BoxCollider, int> moved)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            moved(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>One query's parameters; a cast that could not hit anything is not valid.</summary>
    private readonly struct Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, bool hitTriggers)
    {
        public Vector3 Origin { get; } = origin;
        public Vector3 Direction { get; } = direction;
        public float Radius { get; } = radius;
        public float MaxDistance { get; } = maxDistance;
        public int LayerMask { get; } = layerMask;
        public bool HitTriggers { get; } = hitTriggers;

        // A zero direction (a Ray built from a zero vector), a NaN anywhere or a negative length or radius
        // would send the walk nowhere or forever; such a cast simply hits nothing.
        public bool IsValid =>
            Direction != Vector3.Zero && IsFinite(Origin) && IsFinite(Direction)
            && MaxDistance >= 0f && Radius >= 0f && float.IsFinite(Radius);

        private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }
}
