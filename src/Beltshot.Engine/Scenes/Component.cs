using Beltshot.Engine.Timing;

namespace Beltshot.Engine.Scenes;

/// <summary>
/// Something attached to a node. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when its node is first active in a scene (added to, or cloned under, an active node), even if the component is disabled;</item>
/// <item><see cref="OnEnable"/> each time it becomes live (enabled, and its node active in the hierarchy);</item>
/// <item>for a <see cref="Behaviour"/>: Start before its first Update, then Update and LateUpdate each frame;</item>
/// <item><see cref="OnDisable"/> each time it stops being live;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it (or its node) was destroyed, if it ever woke.</item>
/// </list>
/// After destruction <see cref="IsDestroyed"/> is true and holders should treat the reference as empty.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The node this component sits on; null only before it is attached.</summary>
    public Node Node { get; private set; } = null!;

    /// <summary>The scene of the node, or null while the node is detached.</summary>
    public Scene? Scene => Node?.Scene;

    public bool IsDestroyed { get; private set; }
    public bool IsDestroyPending { get; internal set; }

    internal bool HasAwoken { get; set; }

    /// <summary>OnEnable has run without a matching OnDisable.</summary>
    internal bool IsLive { get; set; }

    /// <summary>Whether the component wants to be live; it is live only while its node is also active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            Scene?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, its node active in a scene, and not destroyed.</summary>
    public bool IsActiveAndEnabled => IsLive && !IsDestroyed;

    /// <summary>The scene's clock; only valid while the node is in a scene.</summary>
    protected Time Time => Scene!.Time;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when the node's world transform changes, for components that asked to watch it.</summary>
    protected internal virtual void OnTransformChanged() { }

    /// <summary>Called when the node's layer changes, for components that asked to watch the node.</summary>
    protected internal virtual void OnLayerChanged() { }

    /// <summary>Asks for this component alone to be destroyed at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending) return;
        Scene? owner = Node?.OwnerScene;
        if (owner is null)
        {
            Node?.RemoveComponent(this);
            MarkDestroyed();
            return;
        }
        owner.Destroy(this);
    }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    internal void Attach(Node node) => Node = node;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroyPending = false;
        IsLive = false;
    }

    public override string ToString() => $"{GetType().Name} on {Node?.Name ?? "(detached)"}";
}
