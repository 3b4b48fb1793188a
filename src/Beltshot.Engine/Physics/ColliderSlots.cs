namespace Beltshot.Engine.Physics;

/// <summary>
/// The world's registered colliders in a dense array of slots. A collider keeps its slot while it is registered;
/// freed slots are reused, so the array stays as long as the most colliders ever live at once.
/// </summary>
internal sealed class ColliderSlots
{
    private ColliderSlot[] slots = new ColliderSlot[64];

    // The query stamps live apart from the slots: a cast checks the stamp of every collider listed in the cells it
    // crosses, most of them seen already in a neighbouring cell, and a small dense array keeps that check in cache.
    private long[] stamps = new long[64];
    private int[] free = new int[64];
    private int freeCount;

    /// <summary>Slots in use lie below this; free ones among them have no collider.</summary>
    public int End { get; private set; }

    public int Count { get; private set; }

    public ref ColliderSlot this[int slot] => ref slots[slot];

    /// <summary>The last query that tested the collider in this slot, so one listed in several cells is tested once.</summary>
    public ref long StampOf(int slot) => ref stamps[slot];

    public int Take(BoxCollider collider, long id)
    {
        int slot;
        if (freeCount > 0)
        {
            slot = free[--freeCount];
        }
        else
        {
            if (End == slots.Length)
            {
                Array.Resize(ref slots, End * 2);
                Array.Resize(ref stamps, End * 2);
                // Room for every slot to be freed, so that freeing one (a cube popping in play) never grows it.
                Array.Resize(ref free, End * 2);
            }
            slot = End++;
        }
        slots[slot] = new ColliderSlot { Collider = collider, Node = collider.Node, Id = id };
        stamps[slot] = 0;
        Count++;
        return slot;
    }

    public void Release(int slot)
    {
        slots[slot] = default;
        free[freeCount++] = slot;
        Count--;
    }
}
