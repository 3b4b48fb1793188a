/*
 * Bounds a block of grid cells by inclusive corners; GridWalk clips its ray to one and steps
 * through another for each stretch.
 */
namespace Beltshot.Engine.Physics;

/// <summary>An inclusive box of grid cells: the cells a collider is registered in, or the cells a query looks at.</summary>
internal readonly struct CellRange(int minX, int minY, int minZ, int maxX, int maxY, int maxZ) : IEquatable<CellRange>
{
    /// <summary>
    /// Max lies below Min, which is what IsEmpty tests; default(CellRange) is not empty but the
    /// single cell (0, 0, 0).
    /// </summary>
    public static readonly CellRange Empty = new(0, 0, 0, -1, -1, -1);

    public int MinX { get; } = minX;
    public int MinY { get; } = minY;
    public int MinZ { get; } = minZ;
    public int MaxX { get; } = maxX;
    public int MaxY { get; } = maxY;
    public int MaxZ { get; } = maxZ;

    public bool IsEmpty => MaxX < MinX || MaxY < MinY || MaxZ < MinZ;

    /// <summary>
    /// Both ends count, so 2..4 spans 3 cells; widening before the subtraction keeps an axis's
    /// length from overflowing int.
    /// </summary>
    public long CellCount => IsEmpty ? 0 : ((long)MaxX - MinX + 1) * ((long)MaxY - MinY + 1) * ((long)MaxZ - MinZ + 1);

    public bool Contains(int x, int y, int z) =>
        x >= MinX && x <= MaxX && y >= MinY && y <= MaxY && z >= MinZ && z <= MaxZ;

    /// <summary>
    /// Empty sides are skipped because their bounds would drag the result towards the origin: Empty
    /// with 5..6 would give 0..6.
    /// </summary>
    public CellRange Union(in CellRange other) => IsEmpty ? other : other.IsEmpty ? this : new(
        Math.Min(MinX, other.MinX), Math.Min(MinY, other.MinY), Math.Min(MinZ, other.MinZ),
        Math.Max(MaxX, other.MaxX), Math.Max(MaxY, other.MaxY), Math.Max(MaxZ, other.MaxZ));

    /// <summary>
    /// Compares raw bounds, so two empty ranges with different bounds are unequal.
    /// </summary>
    public bool Equals(CellRange other) =>
        MinX == other.MinX && MinY == other.MinY && MinZ == other.MinZ
        && MaxX == other.MaxX && MaxY == other.MaxY && MaxZ == other.MaxZ;

    public override bool Equals(object? obj) => obj is CellRange other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(MinX, MinY, MinZ, MaxX, MaxY, MaxZ);

    public override string ToString() => IsEmpty ? "(empty)" : $"({MinX}, {MinY}, {MinZ})..({MaxX}, {MaxY}, {MaxZ})";
}
