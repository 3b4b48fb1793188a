using System.Numerics;

namespace Beltshot.Engine.Physics;

/// <summary>
/// A collider as a cell lists it: its slot, with a copy of its padded world bounds, so a cast can turn most of a
/// cell's colliders away by reading the cell's own array, without reaching into each collider's data.
/// </summary>
internal readonly struct GridEntry(int slot, Vector3 boundsMin, Vector3 boundsMax)
{
    public int Slot { get; } = slot;
    public Vector3 BoundsMin { get; } = boundsMin;
    public Vector3 BoundsMax { get; } = boundsMax;
}
