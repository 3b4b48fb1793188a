using Beltshot.Engine.Input;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Timing;
using Beltshot.Engine.Tweening;

namespace Beltshot.Engine.Scenes;

/// <summary>
/// One game world: a tree of nodes under <see cref="Root"/> and the facilities that belong to it (clock,
/// tweens, routines, physics, input, drawing registry). Nothing here is static, so several scenes can run
/// side by side in one process. <see cref="Tick"/> runs one frame without drawing.
/// </summary>
public sealed class Scene
{
    [ThreadStatic] private static Scene? current;

    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> wokenThisFrame = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> startLater = new();
    private readonly List<object> destroyQueue = new();
    private readonly Dictionary<Type, bool> updatesByType = new();
    private bool updatersNeedCompaction;

    public Scene(SceneServices? services = null)
    {
        Services = services ?? new SceneServices();
        Root = new Node("SceneRoot");
        Root.AttachAsRoot(this);
        Physics = new PhysicsWorld(Layers);
        Scheduler = new Scheduler(Services.Log);
        Tweens = new TweenManager(Services.Log);
        Interface = new Beltshot.Engine.UI.UiSystem(this);
    }

    /// <summary>The scene whose frame (or set-up scope) is running on this thread, or null.</summary>
    public static Scene? Current => current;

    public Node Root { get; }
    public SceneServices Services { get; }
    public Logger Log => Services.Log;
    public Beltshot.Engine.Resources.ResourceRegistry Resources => Services.Resources;
    public Time Time { get; } = new();
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public LayerRegistry Layers { get; } = new();
    public PhysicsWorld Physics { get; }
    public InputState Input { get; } = new();
    public RenderRegistry Rendering { get; } = new();
    public DebugDraw Debug { get; } = new();
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The 2D interface: canvases, layout, hit tests and pointer events.</summary>
    public Beltshot.Engine.UI.UiSystem Interface { get; }

    /// <summary>
    /// When true (the default) an exception thrown by a component step is logged and the frame goes on;
    /// tests set it false to see the exception.
    /// </summary>
    public bool CatchComponentExceptions { get; set; } = true;

    /// <summary>Makes this scene <see cref="Current"/> until the returned scope is disposed.</summary>
    public CurrentScope MakeCurrent() => new(this);

    /// <summary>Creates a node under <see cref="Root"/> (or under <paramref name="parent"/>).</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var node = new Node(name);
        node.SetParent(parent ?? Root);
        return node;
    }

    /// <summary>
    /// One frame: advance the clock by <paramref name="realDeltaSeconds"/>, run queued main-thread work,
    /// first-frame steps, per-frame steps in update order, tweens and routines, late steps, the destructions
    /// asked for during the frame, and the sound device's clock.
    /// </summary>
    public void Tick(float realDeltaSeconds)
    {
        using CurrentScope scope = MakeCurrent();
        Time.Advance(realDeltaSeconds);
        Scheduler.BeginFrame();
        Tweens.BeginFrame();
        Debug.BeginFrame(Time.UnscaledDeltaTime);
        MainThread.RunPending(Log);
        RunStartPhase();
        MergeWokenUpdaters();
        RunUpdatePhase(late: false);
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Scheduler.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        RunUpdatePhase(late: true);
        FlushDestroyed();
        // The sound device follows real time, not the time scale: music keeps playing while paused.
        Services.Audio.Update(realDeltaSeconds);
        Input.EndFrame();
    }

    // ---- lookups ---------------------------------------------------------------------------------------

    /// <summary>The first component of type T anywhere in the scene, depth first from the root.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class => Root.GetComponentInChildren<T>(includeInactive);

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class =>
        Root.GetComponentsInChildren(results, includeInactive);

    /// <summary>A node by path from the root, such as "Board/LevelRoot".</summary>
    public Node? Find(string path) => Root.Find(path);

    // ---- destruction -----------------------------------------------------------------------------------

    public void Destroy(Node node)
    {
        if (node.IsDestroyed || node.IsDestroyPending) return;
        if (node == Root) throw new InvalidOperationException("The scene root cannot be destroyed.");
        MarkPending(node);
        destroyQueue.Add(node);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.IsDestroyPending) return;
        component.IsDestroyPending = true;
        destroyQueue.Add(component);
    }

    private static void MarkPending(Node node)
    {
        node.IsDestroyPending = true;
        for (int i = 0; i < node.Components.Count; i++) node.Components[i].IsDestroyPending = true;
        for (int i = 0; i < node.Children.Count; i++) MarkPending(node.Children[i]);
    }

    /// <summary>Destroys now what was asked for during the frame; hosts and tests may also call it between frames.</summary>
    public void FlushDestroyed()
    {
        // OnDestroy may destroy more; those join the queue and go in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case Node node when !node.IsDestroyed:
                    // Every component of the tree stops being live before any is destroyed, so an OnDestroy
                    // never meets a sibling or child that is still enabled.
                    OnSubtreeLeaving(node);
                    TearDown(node);
                    node.DetachFromParent();
                    break;
                case Component component when !component.IsDestroyed:
                    TearDown(component);
                    component.Node.RemoveComponent(component);
                    break;
            }
        }
        destroyQueue.Clear();
        if (updatersNeedCompaction)
        {
            int kept = 0;
            for (int i = 0; i < updaters.Count; i++)
            {
                Behaviour b = updaters[i];
                if (!b.IsDestroyed && b.UpdaterScene == this) updaters[kept++] = b;
            }
            updaters.RemoveRange(kept, updaters.Count - kept);
            updatersNeedCompaction = false;
        }
    }

    private void TearDown(Node node)
    {
        for (int i = 0; i < node.Components.Count; i++)
            if (!node.Components[i].IsDestroyed) TearDown(node.Components[i]);
        for (int i = 0; i < node.Children.Count; i++)
            if (!node.Children[i].IsDestroyed) TearDown(node.Children[i]);
        node.MarkDestroyed();
    }

    private void TearDown(Component c)
    {
        if (c.IsLive) Disable(c);
        if (c.HasAwoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        Scheduler.StopAll(c);
        c.MarkDestroyed();
        if (c is Behaviour) updatersNeedCompaction = true;
    }

    // ---- lifecycle plumbing ----------------------------------------------------------------------------

    internal void WakeComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.HasAwoken)
        {
            c.HasAwoken = true;
            Guard(c, static x => x.Awake(), "Awake");
        }
        if (c.Enabled && !c.IsLive && c.Node.IsLive && !c.IsDestroyed) Enable(c);
    }

    private void Enable(Component c)
    {
        c.IsLive = true;
        if (c is Behaviour b)
        {
            if (!b.HasStarted && !b.IsInStartQueue)
            {
                b.IsInStartQueue = true;
                startQueue.Add(b);
            }
            // A behaviour is registered with the scene it is live in; one moved to another scene registers
            // there and its old entry is skipped and dropped.
            if (b.UpdaterScene != this && WantsUpdate(b))
            {
                b.UpdaterScene = this;
                wokenThisFrame.Add(b);
            }
        }
        Guard(c, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Component c)
    {
        c.IsLive = false;
        Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    internal void OnSubtreeEntered(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        for (int i = 0; i < node.Components.Count; i++) WakeComponent(node.Components[i]);
        for (int i = 0; i < node.Children.Count; i++) OnSubtreeEntered(node.Children[i]);
    }

    internal void OnSubtreeLeaving(Node node)
    {
        for (int i = 0; i < node.Components.Count; i++)
            if (node.Components[i].IsLive) Disable(node.Components[i]);
        for (int i = 0; i < node.Children.Count; i++) OnSubtreeLeaving(node.Children[i]);
    }

    internal void OnNodeActivated(Node node)
    {
        for (int i = 0; i < node.Components.Count; i++) WakeComponent(node.Components[i]);
    }

    internal void OnNodeDeactivated(Node node)
    {
        for (int i = 0; i < node.Components.Count; i++)
            if (node.Components[i].IsLive) Disable(node.Components[i]);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Node.IsLive) return;
        if (c.Enabled) WakeComponent(c);
        else if (c.IsLive) Disable(c);
    }

    private bool WantsUpdate(Behaviour b)
    {
        Type type = b.GetType();
        if (!updatesByType.TryGetValue(type, out bool wants))
        {
            wants = Overrides(type, nameof(Behaviour.Update)) || Overrides(type, nameof(Behaviour.LateUpdate));
            updatesByType[type] = wants;
        }
        return wants;
    }

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    private void RunStartPhase()
    {
        // Starts that create new behaviours queue them here too; they start in this same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            Behaviour b = startQueue[i];
            b.IsInStartQueue = false;
            // One that left this scene starts wherever it is enabled next.
            if (b.IsDestroyed || b.HasStarted || b.Scene != this) continue;
            if (!b.IsLive)
            {
                b.IsInStartQueue = true;
                startLater.Add(b);
                continue;
            }
            b.HasStarted = true;
            Guard(b, static x => ((Behaviour)x).Start(), "Start");
        }
        startQueue.Clear();
        startQueue.AddRange(startLater);
        startLater.Clear();
    }

    private void MergeWokenUpdaters()
    {
        if (wokenThisFrame.Count == 0) return;
        for (int w = 0; w < wokenThisFrame.Count; w++)
        {
            Behaviour b = wokenThisFrame[w];
            // Stable insertion: after every updater of the same or a lower order.
            int at = updaters.Count;
            while (at > 0 && updaters[at - 1].UpdateOrder > b.UpdateOrder) at--;
            updaters.Insert(at, b);
        }
        wokenThisFrame.Clear();
    }

    private void RunUpdatePhase(bool late)
    {
        // Behaviours woken during this phase wait in wokenThisFrame, so the count is fixed here.
        int count = updaters.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = updaters[i];
            if (b.UpdaterScene != this)
            {
                updatersNeedCompaction = true;
                continue;
            }
            if (!b.IsLive || b.IsDestroyPending || !b.HasStarted) continue;
            if (late) Guard(b, static x => ((Behaviour)x).LateUpdate(), "LateUpdate");
            else Guard(b, static x => ((Behaviour)x).Update(), "Update");
        }
    }

    private void Guard(Component c, Action<Component> step, string stepName)
    {
        if (!CatchComponentExceptions)
        {
            step(c);
            return;
        }
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}: {stepName} failed: {e}", c);
        }
    }

    /// <summary>Restores the previous <see cref="Current"/> scene when disposed.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly Scene? previous;

        internal CurrentScope(Scene scene)
        {
            previous = current;
            current = scene;
        }

        public void Dispose() => current = previous;
    }
}
