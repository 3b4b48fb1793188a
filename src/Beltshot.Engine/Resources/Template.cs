using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Resources;

/// <summary>
/// A recipe for a node tree (the game's "prefab"). <see cref="Instantiate"/> builds a fresh tree, detached,
/// and only then attaches it, so every component of the clone wakes with its siblings and children already
/// in place.
/// </summary>
public sealed class Template(string name, Action<Node> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a new tree named after the template and attaches it under <paramref name="parent"/>.</summary>
    public Node Instantiate(Node parent)
    {
        Node node = Build();
        node.SetParent(parent);
        return node;
    }

    /// <summary>Builds a new, detached tree: nothing in it has woken yet.</summary>
    public Node Build()
    {
        var node = new Node(Name);
        build(node);
        return node;
    }

    public override string ToString() => $"Template {Name}";
}
