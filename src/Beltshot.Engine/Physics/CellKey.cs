namespace Beltshot.Engine.Physics;

/// <summary>
/// A grid cell's integer coordinates. Kept as three separate ints rather than packed into one number, so no
/// shift or mask can fold two cells together.
/// </summary>
internal readonly struct CellKey(int x, int y, int z) : IEquatable<CellKey>
{
    public int X { get; } = x;
    public int Y { get; } = y;
    public int Z { get; } = z;

    public bool Equals(CellKey other) => X == other.X && Y == other.Y && Z == other.Z;

    public override bool Equals(object? obj) => obj is CellKey other && Equals(other);

    // Large odd multipliers spread neighbouring cells, including the negative ones, over the whole int range.
    public override int GetHashCode() => unchecked((X * 73856093) ^ (Y * 19349663) ^ (Z * 83492791));

    public override string ToString() => $"({X}, {Y}, {Z})";
}
