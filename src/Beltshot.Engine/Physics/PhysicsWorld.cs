namespace Beltshot.Engine.Physics;

/// <summary>Placeholder: the physics queries of the scene.</summary>
public sealed class PhysicsWorld(LayerRegistry layers)
{
    public LayerRegistry Layers { get; } = layers;
}
