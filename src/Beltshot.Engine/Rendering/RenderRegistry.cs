namespace Beltshot.Engine.Rendering;

/// <summary>
/// What the host draws this frame: every live renderer and label, the main camera and the light.
/// Renderers join when enabled and leave when disabled; removal swaps with the last entry, so it costs the
/// same for a board of ten thousand cubes, and the order is not meaningful.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<TextLabel> labels = new();

    public Screen Screen { get; } = new();
    public Camera? MainCamera { get; set; }
    public DirectionalLight? Light { get; set; }

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<TextLabel> Labels => labels;

    // Made with the registry's type rather than on the first removal, which may come in the middle of play.
    private static readonly Action<MeshRenderer, int> setRendererIndex = static (x, i) => x.RegistryIndex = i;
    private static readonly Action<TextLabel, int> setLabelIndex = static (x, i) => x.RegistryIndex = i;

    internal void Add(MeshRenderer r) => r.RegistryIndex = AddTo(renderers, r);
    internal void Remove(MeshRenderer r) => r.RegistryIndex = RemoveFrom(renderers, r.RegistryIndex, setRendererIndex);
    internal void Add(TextLabel l) => l.RegistryIndex = AddTo(labels, l);
    internal void Remove(TextLabel l) => l.RegistryIndex = RemoveFrom(labels, l.RegistryIndex, setLabelIndex);

    private static int AddTo<T>(List<T> list, T item)
    {
        list.Add(item);
        return list.Count - 1;
    }

    private static int RemoveFrom<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count) return -1;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
        return -1;
    }
}
