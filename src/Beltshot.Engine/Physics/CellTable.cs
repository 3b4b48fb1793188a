using System.Runtime.CompilerServices;

namespace Beltshot.Engine.Physics;

/// <summary>
/// The grid's cells by key: open addressing with linear probing, each key stored beside its cell, so that finding
/// a cell is one read in memory rather than a bucket, an entry and the cell. A cast looks up every cell it crosses.
/// </summary>
internal sealed class CellTable
{
    private Bucket[] buckets = new Bucket[64];

    public int Count { get; private set; }

    /// <summary>The cell under this key, or a null reference (see <see cref="Unsafe.IsNullRef{T}(ref readonly T)"/>).</summary>
    public ref GridCell Find(CellKey key)
    {
        int mask = buckets.Length - 1;
        for (int i = Home(key, mask); buckets[i].InUse; i = (i + 1) & mask)
            if (buckets[i].Key.Equals(key)) return ref buckets[i].Cell;
        return ref Unsafe.NullRef<GridCell>();
    }

    /// <summary>The cell under this key; when there was none, an empty bucket for it that the caller fills in.</summary>
    public ref GridCell FindOrAdd(CellKey key, out bool added)
    {
        ref GridCell found = ref Find(key);
        added = Unsafe.IsNullRef(ref found);
        if (!added) return ref found;
        // Kept at most half full, so probes stay short and an empty bucket always ends them.
        if ((Count + 1) * 2 > buckets.Length) Grow();
        int mask = buckets.Length - 1;
        int i = Home(key, mask);
        while (buckets[i].InUse) i = (i + 1) & mask;
        buckets[i] = new Bucket { Key = key, InUse = true };
        Count++;
        return ref buckets[i].Cell;
    }

    /// <summary>Removes a key, shifting later buckets of the same probe run back so no search stops short.</summary>
    public void Remove(CellKey key)
    {
        int mask = buckets.Length - 1;
        int hole = Home(key, mask);
        while (true)
        {
            if (!buckets[hole].InUse) return;
            if (buckets[hole].Key.Equals(key)) break;
            hole = (hole + 1) & mask;
        }
        for (int next = (hole + 1) & mask; buckets[next].InUse; next = (next + 1) & mask)
        {
            // A bucket may fill the hole only if its home does not lie cyclically between the hole and itself.
            int home = Home(buckets[next].Key, mask);
            bool homeAfterHole = hole <= next ? home > hole && home <= next : home > hole || home <= next;
            if (homeAfterHole) continue;
            buckets[hole] = buckets[next];
            hole = next;
        }
        buckets[hole] = default;
        Count--;
    }

    /// <summary>Empties the table, giving every cell's storage back to the pool.</summary>
    public void Clear(Stack<GridEntry[]> spareStorage)
    {
        for (int i = 0; i < buckets.Length; i++)
            if (buckets[i].InUse) spareStorage.Push(buckets[i].Cell.Storage);
        Array.Clear(buckets);
        Count = 0;
    }

    private void Grow()
    {
        Bucket[] old = buckets;
        buckets = new Bucket[old.Length * 2];
        int mask = buckets.Length - 1;
        for (int i = 0; i < old.Length; i++)
        {
            if (!old[i].InUse) continue;
            int at = Home(old[i].Key, mask);
            while (buckets[at].InUse) at = (at + 1) & mask;
            buckets[at] = old[i];
        }
    }

    private static int Home(CellKey key, int mask) => key.GetHashCode() & mask;

    private struct Bucket
    {
        public CellKey Key;
        public bool InUse;
        public GridCell Cell;
    }
}
