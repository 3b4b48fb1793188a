using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Rendering;

/// <summary>
/// A line of text placed in the world at its node (a 3D text mesh). <see cref="Size"/> is the letter height
/// in world units, multiplied by the node's scale; the host draws it facing the camera.
/// </summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float Size { get; set; } = 0.5f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Outline drawn round the letters; width 0 draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable() => Scene!.Rendering.Add(this);

    protected internal override void OnDisable() => Scene!.Rendering.Remove(this);
}
