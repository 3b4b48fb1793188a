using System.Numerics;
using System.Runtime.CompilerServices;

namespace Beltshot.Engine.Physics;

/// <summary>
/// A uniform hash of cubic cells. A collider (by its slot) is listed in every cell its world bounds touch; the caller
/// keeps the range it registered with, so taking it out again visits exactly those cells and no others.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Cell coordinates are clamped to this, so far-flung or huge bounds cannot overflow an int.</summary>
    public const int CellLimit = 1 << 30;

    private const int CellStorageSize = 4;

    private readonly CellTable cells = new();
    private readonly Stack<GridEntry[]> spareStorage = new();
    private int registeredCount;
    // Every storage the grid has made, in cells or spare: the spare stack has room for all of them, so that giving
    // back the storage of a cell that empties never grows it.
    private int storageCount;

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
    }

    public float CellSize { get; private set; }

    /// <summary>
    /// Covers every range registered since the grid was last empty (it grows, it never shrinks): casts are clipped
    /// to it, so an endless tap ray walks only as far as something could be.
    /// </summary>
    public CellRange Occupied { get; private set; } = CellRange.Empty;

    public int CellCount => cells.Count;

    /// <summary>
    /// The cells that closed bounds touch. A face lying exactly on a border puts the box in the cells on both sides,
    /// so a ray running along that border, or through a corner, meets it whichever of those cells the walk is in.
    /// </summary>
    public CellRange RangeOf(Vector3 min, Vector3 max) => new(
        ToCell(min.X), ToCell(min.Y), ToCell(min.Z),
        ToCell(max.X), ToCell(max.Y), ToCell(max.Z));

    /// <summary>The cell holding a world coordinate. Floor, not truncation: -0.5 is in cell -1, not cell 0.</summary>
    public int ToCell(double coordinate)
    {
        double cell = Math.Floor(coordinate / CellSize);
        if (double.IsNaN(cell)) return 0;
        return (int)Math.Clamp(cell, -CellLimit, CellLimit);
    }

    public bool TryFind(int x, int y, int z, out GridCell cell)
    {
        ref GridCell found = ref cells.Find(new CellKey(x, y, z));
        cell = Unsafe.IsNullRef(ref found) ? default : found;
        return !Unsafe.IsNullRef(ref found);
    }

    public void Add(int slot, in CellRange range, Vector3 boundsMin, Vector3 boundsMax)
    {
        for (int x = range.MinX; x <= range.MaxX; x++)
        for (int y = range.MinY; y <= range.MaxY; y++)
        for (int z = range.MinZ; z <= range.MaxZ; z++)
        {
            ref GridCell cell = ref cells.FindOrAdd(new CellKey(x, y, z), out bool added);
            if (added) cell = new GridCell(spareStorage.Count > 0 ? spareStorage.Pop() : NewStorage());
            cell.Add(slot, boundsMin, boundsMax);
        }
        registeredCount++;
        Occupied = Occupied.Union(range);
    }

    /// <summary>Gives every cell of the range the new bounds of a collider that moved within the same cells.</summary>
    public void Update(int slot, in CellRange range, Vector3 boundsMin, Vector3 boundsMax)
    {
        for (int x = range.MinX; x <= range.MaxX; x++)
        for (int y = range.MinY; y <= range.MaxY; y++)
        for (int z = range.MinZ; z <= range.MaxZ; z++)
        {
            ref GridCell cell = ref cells.Find(new CellKey(x, y, z));
            if (!Unsafe.IsNullRef(ref cell)) cell.Update(slot, boundsMin, boundsMax);
        }
    }

    public void Remove(int slot, in CellRange range)
    {
        for (int x = range.MinX; x <= range.MaxX; x++)
        for (int y = range.MinY; y <= range.MaxY; y++)
        for (int z = range.MinZ; z <= range.MaxZ; z++)
        {
            var key = new CellKey(x, y, z);
            ref GridCell cell = ref cells.Find(key);
            if (Unsafe.IsNullRef(ref cell) || !cell.Remove(slot) || cell.Count > 0) continue;
            spareStorage.Push(cell.Storage);
            cells.Remove(key);
        }
        if (--registeredCount == 0) Occupied = CellRange.Empty;
    }

    /// <summary>Storage for cells yet to be made: at least <paramref name="spareCells"/> cells can be added without making any.</summary>
    public void Reserve(int spareCells)
    {
        while (spareStorage.Count < spareCells) spareStorage.Push(NewStorage());
    }

    public int SpareCellCount => spareStorage.Count;

    private GridEntry[] NewStorage()
    {
        storageCount++;
        spareStorage.EnsureCapacity(storageCount);
        return new GridEntry[CellStorageSize];
    }

    /// <summary>Empties the grid and takes a new cell size; the caller re-registers every collider.</summary>
    public void Reset(float cellSize)
    {
        cells.Clear(spareStorage);
        registeredCount = 0;
        Occupied = CellRange.Empty;
        CellSize = cellSize;
    }
}
