using System.Runtime.CompilerServices;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Kernel;

/// <summary>
/// The registry behind the managers' static <c>Instance</c> accessors. Each scene has its own registered
/// instance, looked up through the scene running on this thread, so tests can run several games side by side.
/// </summary>
public static class SceneInstance<T> where T : Component
{
    private static readonly ConditionalWeakTable<Scene, T> registered = new();

    /// <summary>The live instance registered for the current scene, if any.</summary>
    public static T? Current => Of(Scene.Current);

    /// <summary>
    /// The live instance registered for <paramref name="scene"/>, if any; for components that look up a
    /// neighbour of their own scene, also when no frame of it is running.
    /// </summary>
    public static T? Of(Scene? scene)
    {
        if (scene is null || !registered.TryGetValue(scene, out T? instance)) return null;
        return instance.IsDestroyed ? null : instance;
    }

    /// <summary>Registers <paramref name="candidate"/> for its scene unless another live one is already there.</summary>
    public static bool TryRegister(T candidate)
    {
        Scene? scene = candidate.Scene ?? Scene.Current;
        if (scene is null) return false;
        if (registered.TryGetValue(scene, out T? existing) && !existing.IsDestroyed && !ReferenceEquals(existing, candidate))
            return false;
        registered.AddOrUpdate(scene, candidate);
        return true;
    }

    /// <summary>Forgets the registration when it is <paramref name="instance"/>.</summary>
    public static void Unregister(T instance)
    {
        Scene? scene = instance.Scene ?? Scene.Current;
        if (scene is not null && registered.TryGetValue(scene, out T? existing) && ReferenceEquals(existing, instance))
            registered.Remove(scene);
    }
}
