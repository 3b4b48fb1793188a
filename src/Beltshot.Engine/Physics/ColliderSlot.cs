using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Physics;

/// <summary>
/// What a query needs of one registered collider, kept together in the world's slot array rather than spread
/// over the collider object and its node: a cast that meets a collider reads its slot and nothing else.
/// </summary>
internal struct ColliderSlot
{
    /// <summary>Null while the slot is free.</summary>
    public BoxCollider? Collider;
    public Node Node;

    /// <summary>Registration order in this world: breaks ties between hits at the same distance.</summary>
    public long Id;


    public bool IsTrigger;

    /// <summary>The node's layer as of the last re-grid; a layer change marks the collider for one.</summary>
    public int Layer;
    public OrientedBox Shape;
}
