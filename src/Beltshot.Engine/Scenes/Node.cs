using System.Numerics;
using Beltshot.Engine.Mathematics;

namespace Beltshot.Engine.Scenes;

/// <summary>
/// A scene object: a name, an active flag, a layer, a parent with ordered children, a local transform and
/// the components attached to it. A node built outside a scene (a template being filled in) is inert: its
/// components wake only once it is attached under a node of a scene.
/// </summary>
public sealed class Node
{
    // Made with the first child: most nodes of a scene (a board's cubes, a character's parts) are leaves.
    private List<Node>? children;
    private readonly List<Component> components = new();
    private Node? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool activeSelf = true;

    public Node(string name = "Node")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>The scene this node lives in, or null while detached.</summary>
    public Scene? Scene { get; private set; }

    // The scene a detached tree came from: destroying it there still runs its components' OnDestroy.
    private Scene? lastScene;

    /// <summary>The scene that destroys this node: its own, or the one it was taken out of.</summary>
    internal Scene? OwnerScene => Scene ?? lastScene;

    private int layer;

    /// <summary>The node's layer, 0 to 31; physics masks and tap rays select by it.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            transformWatcher?.OnLayerChanged();
            if (moreTransformWatchers is not null)
                for (int i = 0; i < moreTransformWatchers.Count; i++) moreTransformWatchers[i].OnLayerChanged();
        }
    }

    /// <summary>Set once the node has been destroyed at the end of a frame; such a node reads as empty.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Destroy was asked for; the node goes at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>
    /// Bumped on every change of this node's world transform (its own or an ancestor's), so that caches
    /// such as collider bounds can tell whether they are stale.
    /// </summary>
    public int TransformVersion { get; private set; }

    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => (IReadOnlyList<Node>?)children ?? Array.Empty<Node>();

    private int ChildCount => children?.Count ?? 0;
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>In a scene, active in the hierarchy and not destroyed: its components are live.</summary>
    internal bool IsLive => Scene is not null && ActiveInHierarchy && !IsDestroyed;

    // ---- transform -------------------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkWorldDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkWorldDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkWorldDirty(); }
    }

    /// <summary>Local rotation as Euler degrees (yaw y, pitch x, roll z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                Matrix4x4 local = Matrix4x4.CreateScale(localScale)
                    * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = parent is null ? local : local * parent.LocalToWorld;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right-hand factor first: the local turn, then the parent's.
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>Product of the local scales up the tree (ignores skew from rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        worldDirty = true;
        TransformVersion++;
        transformWatcher?.OnTransformChanged();
        if (moreTransformWatchers is not null)
            for (int i = 0; i < moreTransformWatchers.Count; i++) moreTransformWatchers[i].OnTransformChanged();
        if (children is null) return;
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldDirty();
    }

    // Told in the order they asked; nearly always there is one (a collider), which needs no list.
    private Component? transformWatcher;
    private List<Component>? moreTransformWatchers;

    /// <summary>
    /// Asks for <see cref="Component.OnTransformChanged"/> whenever this node's world transform changes, and for
    /// <see cref="Component.OnLayerChanged"/> when its layer does (colliders cache both).
    /// </summary>
    internal void WatchTransform(Component watcher)
    {
        if (transformWatcher is null && (moreTransformWatchers is null || moreTransformWatchers.Count == 0)) transformWatcher = watcher;
        else (moreTransformWatchers ??= new()).Add(watcher);
    }

    internal void UnwatchTransform(Component watcher)
    {
        if (transformWatcher == watcher)
        {
            // The next one in line takes the first place, so the order of the rest is kept.
            transformWatcher = null;
            if (moreTransformWatchers is { Count: > 0 })
            {
                transformWatcher = moreTransformWatchers[0];
                moreTransformWatchers.RemoveAt(0);
            }
            return;
        }
        moreTransformWatchers?.Remove(watcher);
    }

    // ---- hierarchy -------------------------------------------------------------------------------------

    /// <summary>Makes this node a child of <paramref name="newParent"/> (null detaches it), keeping its local transform.</summary>
    public void SetParent(Node? newParent, bool keepWorldPosition = false)
    {
        if (newParent == parent || IsDestroyed) return;
        if (Scene is not null && Scene.Root == this) throw new InvalidOperationException("The scene root has no parent.");
        for (Node? p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Node '{Name}' cannot become its own descendant.");

        Vector3 worldPos = keepWorldPosition ? Position : default;
        Quaternion worldRot = keepWorldPosition ? Rotation : default;

        parent?.children!.Remove(this);
        parent = newParent;
        if (newParent is not null) (newParent.children ??= new()).Add(this);
        MarkWorldDirty();
        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
        }

        Scene? newScene = newParent?.Scene;
        if (newScene != Scene)
        {
            Scene?.OnSubtreeLeaving(this);
            SetSceneRecursive(newScene);
        }
        RefreshActiveInHierarchy();
        newScene?.OnSubtreeEntered(this);
    }

    public Node AddChild(Node child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Creates an empty child node.</summary>
    public Node CreateChild(string name)
    {
        var child = new Node(name);
        child.SetParent(this);
        return child;
    }

    public int SiblingIndex => parent?.children!.IndexOf(this) ?? 0;

    /// <summary>The direct child with this name, or null.</summary>
    public Node? FindChild(string childName) => FindChild(childName.AsSpan());

    private Node? FindChild(ReadOnlySpan<char> childName)
    {
        if (children is null) return null;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].IsDestroyed && childName.SequenceEqual(children[i].Name)) return children[i];
        return null;
    }

    /// <summary>A descendant by a path of names separated by '/', such as "Root/bodyRoot"; null when any step is missing.</summary>
    public Node? Find(string path)
    {
        Node? current = this;
        foreach (Range segment in path.AsSpan().Split('/'))
        {
            ReadOnlySpan<char> name = path.AsSpan()[segment];
            if (name.IsEmpty) continue;
            current = current.FindChild(name);
            if (current is null) return null;
        }
        return current;
    }

    /// <summary>The first descendant (depth first, this node excluded) with this name, or null.</summary>
    public Node? FindDeep(string descendantName)
    {
        if (children is null) return null;
        for (int i = 0; i < children.Count; i++)
        {
            Node c = children[i];
            if (c.IsDestroyed) continue;
            if (c.Name == descendantName) return c;
            Node? deeper = c.FindDeep(descendantName);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    // ---- activation ------------------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed) return;
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && (parent is null || parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (Scene is not null)
        {
            if (now) Scene.OnNodeActivated(this);
            else Scene.OnNodeDeactivated(this);
        }
        for (int i = 0; i < ChildCount; i++) children![i].RefreshActiveInHierarchy();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        if (scene is null && Scene is not null) lastScene = Scene;
        Scene = scene;
        for (int i = 0; i < ChildCount; i++) children![i].SetSceneRecursive(scene);
    }

    internal void AttachAsRoot(Scene scene)
    {
        Scene = scene;
        ActiveInHierarchy = true;
    }

    // ---- components ------------------------------------------------------------------------------------

    /// <summary>Adds a component. On a live node its creation and enable steps run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed node '{Name}'.");
        if (component.Node is not null) throw new InvalidOperationException("The component is already attached.");
        component.Attach(this);
        components.Add(component);
        if (IsLive) Scene!.WakeComponent(component);
        return component;
    }

    /// <summary>The first live component of type T on this node, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out T component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>The first component of type T on this node or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null || children is null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].IsDestroyed) continue;
            T? found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every component of type T on this node and its descendants to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
        for (int i = 0; i < ChildCount; i++) children![i].GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Node? n = this; n is not null; n = n.parent)
        {
            T? c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Asks for this node and its subtree to be destroyed at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending) return;
        Scene? owner = OwnerScene;
        if (owner is null)
        {
            DestroyImmediateDetached();
            return;
        }
        owner.Destroy(this);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroyPending = false;
        Scene = null;
        lastScene = null;
    }

    internal void DetachFromParent()
    {
        parent?.children!.Remove(this);
        parent = null;
        Scene = null;
    }

    /// <summary>A node that never reached a scene has no live components: it is simply marked destroyed.</summary>
    private void DestroyImmediateDetached()
    {
        for (int i = ChildCount - 1; i >= 0; i--) children![i].DestroyImmediateDetached();
        for (int i = 0; i < components.Count; i++) components[i].MarkDestroyed();
        DetachFromParent();
        MarkDestroyed();
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
