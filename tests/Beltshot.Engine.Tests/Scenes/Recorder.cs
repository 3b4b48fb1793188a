/*
 * Gives tests a component whose life can be read back as text: each lifecycle step appends
 * "Tag.Step" to Journal, and some steps then run an optional hook. Recorders given the same list
 * and different tags show in one sequence how their steps interleave.
 */
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tests.Scenes;

/// <summary>A behaviour that writes each lifecycle step it receives into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "r";
    public Action<Recorder>? OnUpdateAction { get; set; }
    public Action<Recorder>? OnLateUpdateAction { get; set; }
    public Action<Recorder>? OnAwakeAction { get; set; }
    public Action<Recorder>? OnDestroyAction { get; set; }
    /// <summary>
    /// Lets a test choose the update order for each instance, as the overridden property has no
    /// setter.
    /// </summary>
    public int UpdateOrderValue { get; set; }

    public override int UpdateOrder => UpdateOrderValue;

    protected internal override void Awake()
    {
        // The entry is written before the hook runs, so the step is on record even if the hook
        // throws.
        Journal.Add($"{Tag}.Awake");
        OnAwakeAction?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Tag}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Tag}.Start");

    protected internal override void Update()
    {
        Journal.Add($"{Tag}.Update");
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        Journal.Add($"{Tag}.LateUpdate");
        OnLateUpdateAction?.Invoke(this);
    }
    protected internal override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected internal override void OnDestroy()
    {
        Journal.Add($"{Tag}.OnDestroy");
        OnDestroyAction?.Invoke(this);
    }
}
