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

    // Large odd multipliers spread neighbouring cells, including the negative ones, over the whole int range; the
    // final mixing carries the high bits down, since the table keeps only the low ones.
    public override int GetHashCode()
    {
        uint h = unchecked(((uint)X * 0x9E3779B1u) ^ ((uint)Y * 0x85EBCA77u) ^ ((uint)Z * 0xC2B2AE3Du));
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 13;
        return (int)h;
    }

    public override string ToString() => $"({X}, {Y}, {Z})";
}
