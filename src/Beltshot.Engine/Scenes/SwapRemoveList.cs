namespace Beltshot.Engine.Scenes;

/// <summary>
/// The live members of a registry (renderers, labels, selectables, scroll views), each of which keeps its own place
/// in the list. Joining appends; leaving moves the last member into the gap, so both cost the same however many
/// members there are, and nothing is allocated once the list has grown. The order is that of joining until a member
/// leaves; after that it is not meaningful.
/// </summary>
internal sealed class SwapRemoveList<T> where T : class
{
    private readonly List<T> members = new();
    private readonly Func<T, int> indexOf;
    private readonly Action<T, int> setIndex;

    /// <param name="indexOf">Where the member stands, as last set; -1 when it is not in the list.</param>
    /// <param name="setIndex">Stores a member's place (-1 when it leaves).</param>
    public SwapRemoveList(Func<T, int> indexOf, Action<T, int> setIndex)
    {
        this.indexOf = indexOf;
        this.setIndex = setIndex;
    }

    /// <summary>The members, for readers that loop by index.</summary>
    public IReadOnlyList<T> Members => members;

    public int Count => members.Count;

    public T this[int index] => members[index];

    public void Add(T member)
    {
        members.Add(member);
        setIndex(member, members.Count - 1);
    }

    /// <summary>Takes the member out; one that is not in the list (its place -1 or past the end) is left as it is.</summary>
    public void Remove(T member)
    {
        int index = indexOf(member);
        if (index >= 0 && index < members.Count)
        {
            int last = members.Count - 1;
            if (index != last)
            {
                members[index] = members[last];
                setIndex(members[index], index);
            }
            members.RemoveAt(last);
        }
        setIndex(member, -1);
    }
}
