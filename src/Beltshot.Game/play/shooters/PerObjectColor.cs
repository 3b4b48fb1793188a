using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// Gives one renderer a colour of its own without touching the shared material. A tool for laying a scene out:
/// it acts when its settings are applied (<see cref="ApplyColor"/>), never by itself while the game runs.
/// </summary>
public sealed class PerObjectColor : Component
{
    public Color color = Color.White;
    /// <summary>The renderer tinted; unset: the one on the same node.</summary>
    public MeshRenderer? rend;

    /// <summary>Writes <see cref="color"/> into the renderer's own colour; the step to run after changing the settings.</summary>
    public void ApplyColor()
    {
        if (rend is not { IsDestroyed: false }) rend = Node?.GetComponent<MeshRenderer>();
        rend?.SetColor(MeshRenderer.ColorProperty, color);
    }
}
