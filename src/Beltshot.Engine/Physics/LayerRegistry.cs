namespace Beltshot.Engine.Physics;

/// <summary>
/// Names of the 32 node layers. Layer 0 is "Default"; the game names the others it uses; a mask has bit n set for layer n. Unknown names give
/// layer -1 and add nothing to a mask.
/// </summary>
public sealed class LayerRegistry
{
    public const int Count = 32;
    public const int AllLayers = ~0;
    private readonly string?[] names = new string?[Count];

    public LayerRegistry()
    {
        names[0] = "Default";
    }

    /// <summary>Names a layer; the name must not be used by another layer.</summary>
    public void Define(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer) throw new ArgumentException($"Layer name '{name}' is already layer {existing}.");
        names[layer] = name;
    }

    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public string? LayerToName(int layer) => (uint)layer < Count ? names[layer] : null;

    public int GetMask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (string n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (uint)layer < Count && (mask & (1 << layer)) != 0;
}
