using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Rendering;

/// <summary>
/// What the host draws this frame: every live renderer and label, the main camera and the light.
/// Renderers join when enabled and leave when disabled; removal swaps with the last entry, so it costs the
/// same for a board of ten thousand cubes, and the order is not meaningful.
/// </summary>
public sealed class RenderRegistry
{
    // The delegates are made with the registry rather than on the first removal, which may come in the middle of play.
    private readonly SwapRemoveList<MeshRenderer> renderers = new(static x => x.RegistryIndex, static (x, i) => x.RegistryIndex = i);
    private readonly SwapRemoveList<TextLabel> labels = new(static x => x.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    public Screen Screen { get; } = new();
    public Camera? MainCamera { get; set; }
    public DirectionalLight? Light { get; set; }

    public IReadOnlyList<MeshRenderer> Renderers => renderers.Members;
    public IReadOnlyList<TextLabel> Labels => labels.Members;

    internal void Add(MeshRenderer r) => renderers.Add(r);
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void Add(TextLabel l) => labels.Add(l);
    internal void Remove(TextLabel l) => labels.Remove(l);
}
