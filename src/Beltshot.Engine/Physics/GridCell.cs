using System.Numerics;

namespace Beltshot.Engine.Physics;

/// <summary>
/// The colliders (by slot) registered in one cell of the grid, in no order. Held by value in the grid's table, so
/// finding a cell and reading its list is one step less through memory; the list's storage is pooled.
/// </summary>
internal struct GridCell(GridEntry[] storage)
{
    private GridEntry[] entries = storage;
    private int count;

    public readonly ReadOnlySpan<GridEntry> Entries => new(entries, 0, count);

    public readonly int Count => count;

    /// <summary>The storage, for the pool once the cell is empty.</summary>
    public readonly GridEntry[] Storage => entries;

    public void Add(int slot, Vector3 boundsMin, Vector3 boundsMax)
    {
        if (count == entries.Length) Array.Resize(ref entries, Math.Max(4, count * 2));
        entries[count++] = new GridEntry(slot, boundsMin, boundsMax);
    }

    /// <summary>Refreshes the bounds of a collider that moved without leaving this cell; false when it is not here.</summary>
    public readonly bool Update(int slot, Vector3 boundsMin, Vector3 boundsMax)
    {
        int at = IndexOf(slot);
        if (at < 0) return false;
        entries[at] = new GridEntry(slot, boundsMin, boundsMax);
        return true;
    }

    /// <summary>Removes the collider by moving the last one into its place; false when it was not here.</summary>
    public bool Remove(int slot)
    {
        int at = IndexOf(slot);
        if (at < 0) return false;
        entries[at] = entries[--count];
        return true;
    }

    private readonly int IndexOf(int slot)
    {
        for (int i = 0; i < count; i++)
            if (entries[i].Slot == slot) return i;
        return -1;
    }
}
