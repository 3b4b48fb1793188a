namespace Beltshot.Engine.Physics;

/// <summary>The colliders registered in one cell of the grid, in no order. Emptied cells go back to the grid's pool.</summary>
internal sealed class GridCell
{
    private BoxCollider[] items = new BoxCollider[4];
    private int count;

    public ReadOnlySpan<BoxCollider> Colliders => new(items, 0, count);

    public int Count => count;

    public void Add(BoxCollider collider)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = collider;
    }

    /// <summary>Removes the collider by moving the last one into its place; false when it was not here.</summary>
    public bool Remove(BoxCollider collider)
    {
        for (int i = 0; i < count; i++)
        {
            if (items[i] != collider) continue;
            count--;
            items[i] = items[count];
            items[count] = null!;
            return true;
        }
        return false;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }
}
