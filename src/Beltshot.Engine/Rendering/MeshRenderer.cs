using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Rendering;

/// <summary>Draws a mesh at its node's world transform, with a shared material and an optional colour of its own.</summary>
public sealed class MeshRenderer : Component
{
    public const string ColorProperty = "_Color";
    private Color? colorOverride;

    public Mesh Mesh { get; set; } = Mesh.Cube;
    public Material? Material { get; set; }

    /// <summary>The colour drawn: this renderer's own override, else the material's, else white.</summary>
    public Color Color => colorOverride ?? Material?.Color ?? Color.White;

    public bool HasColorOverride => colorOverride.HasValue;

    /// <summary>Tints this renderer only; the shared material stays as it is.</summary>
    public void SetColor(Color color) => colorOverride = color;

    /// <summary>Sets a colour property by name; only "_Color" exists. Answers false for other names.</summary>
    public bool SetColor(string property, Color color)
    {
        if (property != ColorProperty) return false;
        colorOverride = color;
        return true;
    }

    public void ClearColorOverride() => colorOverride = null;

    internal int RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable() => Scene!.Rendering.Add(this);

    protected internal override void OnDisable() => Scene!.Rendering.Remove(this);
}
