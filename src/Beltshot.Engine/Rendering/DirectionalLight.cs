using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Rendering;

/// <summary>Sunlight along its node's forward axis, plus the ambient light that fills the shadowed sides.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);

    protected internal override void OnEnable() => Scene!.Rendering.Light ??= this;

    protected internal override void OnDisable()
    {
        if (Scene!.Rendering.Light == this) Scene.Rendering.Light = null;
    }
}
