namespace Beltshot.Engine.Physics;

/// <summary>
/// The world's registered colliders in a dense array of slots. A collider keeps its slot while it is registered;
/// freed slots are reused, so the array stays as long as the most colliders ever live at once.
/// </summary>
internal sealed class ColliderSlots
{
    private ColliderSlot[] slots = new ColliderSlot[64];
    private int[] free = new int[64];
    private int freeCount;

    /// <summary>Slots in use lie below this; free ones among them have no collider.</summary>
    public int End { get; private set; }

    public int Count { get; private set; }

    public ref ColliderSlot this[int slot] => ref slots[slot];

    public int Take(BoxCollider collider, long id)
    {
        int slot;
        if (freeCount > 0)
        {
            slot = free[--freeCount];
        }
        else
        {
            if (End == slots.Length) Array.Resize(ref slots, End * 2);
            slot = End++;
        }
        slots[slot] = new ColliderSlot { Collider = collider, Node = collider.Node, Id = id };
        Count++;
        return slot;
    }

    public void Release(int slot)
    {
        slots[slot] = default;
        if (freeCount == free.Length) Array.Resize(ref free, freeCount * 2);
        free[freeCount++] = slot;
        Count--;
    }
}
