using System.Numerics;
using Beltshot.Engine.Mathematics;

namespace Beltshot.Engine.Physics;

/// <summary>
/// The scene's collision queries over its live box colliders: ray casts and sphere casts into buffers the caller
/// owns, filtered by layer mask and trigger flag, answered nearest first. No query allocates.
/// </summary>
/// <remarks>
/// Colliders sit in a uniform grid of cubic cells, so a cast costs what its length crosses rather than what the
/// scene holds. A collider that moves, turns, resizes or changes its trigger flag is only marked; every query
/// first re-grids the marked ones, so a hundred moves between two queries cost one re-grid each. A collider
/// spanning more than <see cref="OversizedCellLimit"/> cells (a floor, a wall around the level) stays out of the
/// grid and is tested by every query instead.
/// </remarks>
public sealed class PhysicsWorld
{
    public const float DefaultCellSize = 2f;
    public const int OversizedCellLimit = 4096;

    private readonly ColliderSlots slots = new();
    private readonly List<BoxCollider> dirty = new();
    private readonly List<int> oversized = new();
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
            for (int i = 0; i < slots.End; i++)
            {
                BoxCollider? c = slots[i].Collider;
                if (c is null) continue;
                c.InGrid = false;
                c.Cells = CellRange.Empty;
                c.OversizedIndex = -1;
                MarkDirty(c);
            }
        }
    }

    /// <summary>
    /// Makes, ahead, the storage of at least <paramref name="cells"/> grid cells that nothing occupies yet. A cell
    /// that empties gives its storage back for the next one, so colliders moving about make new storage only when
    /// more cells are occupied at once than ever before; this puts that off by the given number of cells. Call it
    /// while the scene is built, with the cells the colliders that move can span.
    /// </summary>
    public void ReserveGridCells(int cells) => grid.Reserve(cells);

    /// <summary>Live colliders in this world.</summary>
    public int ColliderCount => slots.Count;

    internal int GridCellCount => grid.CellCount;
    internal int SpareGridCellCount => grid.SpareCellCount;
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

    /// <summary>
    /// The same answer as <see cref="Raycast(Ray, float, Span{RaycastHit}, int, bool)"/> by putting every collider
    /// through the exact test, with neither the grid nor the bounds pre-test: the yardstick the grid is checked and
    /// timed against.
    /// </summary>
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
        for (int i = 0; i < oversized.Count; i++)
        {
            ref ColliderSlot s = ref slots[oversized[i]];
            if (cast.MayTouch(s.Shape.BoundsMin, s.Shape.BoundsMax)) Consider(ref s, cast, results, ref count);
        }

        var walk = new GridWalk(grid, cast.Origin, cast.Direction, cast.MaxDistance, cast.Reach.X);
        while (walk.MoveNext(HitOrder.Bound(results, count), out GridCell cell))
        {
            // The bounds test reads the cell's own copy, so most colliders are turned away without touching their
            // slots; one turned away here is turned away again in the next cell, so only those that pass are stamped.
            ReadOnlySpan<GridEntry> entries = cell.Entries;
            for (int i = 0; i < entries.Length; i++)
            {
                ref readonly GridEntry entry = ref entries[i];
                if (!cast.MayTouch(entry.BoundsMin, entry.BoundsMax)) continue;
                ref long seen = ref slots.StampOf(entry.Slot);
                if (seen == stamp) continue;
                seen = stamp;
                Consider(ref slots[entry.Slot], cast, results, ref count);
            }
        }
        return count;
    }

    private int CollectBruteForce(in Cast cast, Span<RaycastHit> results)
    {
        if (results.Length == 0) return 0;
        Regrid();
        int count = 0;
        for (int i = 0; i < slots.End; i++)
        {
            ref ColliderSlot s = ref slots[i];
            if (s.Collider is not null) Consider(ref s, cast, results, ref count);
        }
        return count;
    }

    /// <summary>The exact test of one collider, filters first; a hit that earns a place goes into the buffer.</summary>
    private static void Consider(ref ColliderSlot s, in Cast cast, Span<RaycastHit> results, ref int count)
    {
        if (s.IsTrigger && !cast.HitTriggers) return;
        if (!LayerRegistry.Contains(cast.LayerMask, s.Layer)) return;
        if (!s.Shape.Sweep(cast.Origin, cast.Direction, cast.Radius, cast.MaxDistance,
                out float distance, out int faceAxis, out float faceSign)) return;
        if (!HitOrder.WouldKeep(results, count, distance, s.Id)) return;
        RaycastHit hit = s.Shape.MakeHit(s.Collider!, s.Node, cast.Origin, cast.Direction, cast.Radius, distance, faceAxis, faceSign);
        HitOrder.Insert(results, ref count, hit, s.Id);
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
        c.Slot = slots.Take(c, c.Id);
        c.InGrid = false;
        c.Cells = CellRange.Empty;
        c.OversizedIndex = -1;
        MarkDirty(c);
    }

    internal void Remove(BoxCollider c)
    {
        Lift(c);
        if (c.DirtyIndex >= 0)
        {
            // Out of the dirty list by moving the last one into the gap.
            int last = dirty.Count - 1;
            if (c.DirtyIndex != last)
            {
                dirty[c.DirtyIndex] = dirty[last];
                dirty[c.DirtyIndex].DirtyIndex = c.DirtyIndex;
            }
            dirty.RemoveAt(last);
            c.DirtyIndex = -1;
        }
        slots.Release(c.Slot);
        c.Slot = -1;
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
        ref ColliderSlot s = ref slots[c.Slot];
        s.IsTrigger = c.IsTrigger;
        s.Layer = c.Node.Layer;
        s.Shape.Set(c.Node.LocalToWorld, c.Center, c.Size, out Vector3 worldMin, out Vector3 worldMax);
        if (!s.Shape.IsUsable)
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
            oversized.Add(c.Slot);
            return;
        }
        if (c.InGrid && c.Cells.Equals(range))
        {
            grid.Update(c.Slot, range, s.Shape.BoundsMin, s.Shape.BoundsMax);
            return;
        }
        Lift(c);
        grid.Add(c.Slot, range, s.Shape.BoundsMin, s.Shape.BoundsMax);
        c.InGrid = true;
        c.Cells = range;
    }

    /// <summary>Takes a collider out of the grid, from exactly the cells it went into, or out of the oversized list.</summary>
    private void Lift(BoxCollider c)
    {
        if (c.InGrid)
        {
            grid.Remove(c.Slot, c.Cells);
            c.InGrid = false;
            c.Cells = CellRange.Empty;
        }
        if (c.OversizedIndex >= 0)
        {
            int last = oversized.Count - 1;
            if (c.OversizedIndex != last)
            {
                int movedSlot = oversized[last];
                oversized[c.OversizedIndex] = movedSlot;
                slots[movedSlot].Collider!.OversizedIndex = c.OversizedIndex;
            }
            oversized.RemoveAt(last);
            c.OversizedIndex = -1;
        }
    }
}
