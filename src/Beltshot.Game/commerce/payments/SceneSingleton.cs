using Beltshot.Engine.Scenes;
using Beltshot.Game.Session;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The payment layer's scene singleton: the first component of a type to wake registers itself as
/// <see cref="Instance"/> (per scene, so tests run games side by side) and runs <see cref="AwakeRegistered"/>; a later
/// one destroys its whole node, so a reloaded payment object can never answer one payment twice.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    // The design's face of the scene's one instance; game code is handed the instance instead (tests may read it).
    public static T? Instance => SceneInstance<T>.Current;

    /// <summary>This one lost to an earlier instance and is on its way out; its steps do nothing.</summary>
    protected bool IsDuplicate { get; private set; }

    protected sealed override void Awake()
    {
        if (!SceneInstance<T>.TryRegister((T)this))
        {
            IsDuplicate = true;
            Node.Destroy();
            return;
        }
        AwakeRegistered();
    }

    /// <summary>The start-up wiring of the registered instance.</summary>
    protected virtual void AwakeRegistered()
    {
    }

    protected override void OnDestroy()
    {
        if (!IsDuplicate) SceneInstance<T>.Unregister((T)this);
    }
}
