using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.UI;

/// <summary>
/// Something drawn in its node's <see cref="UiRect"/>: an image or a text. Drawn after its parent and before its
/// children, siblings in child order, so later siblings are on top. <see cref="RaycastTarget"/> makes it catch
/// the pointer (also when fully transparent: an invisible tap catcher).
/// </summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    public UiRect? Rect => Node.GetComponent<UiRect>();
}

/// <summary>The shape an image draws.</summary>
public enum UiShape
{
    /// <summary>A rectangle with <see cref="UiImage.CornerRadius"/> (0: square corners; more than half the short side: a pill).</summary>
    RoundedRect,
    /// <summary>The ellipse inside the rectangle (a circle in a square).</summary>
    Circle,
    /// <summary>One of the drawn icons (<see cref="UiImage.Icon"/>), fitted into the rectangle keeping its square shape.</summary>
    Icon,
}

/// <summary>
/// A drawn shape: a rounded rectangle or a circle with an optional vertical gradient, outline, soft shadow and
/// "depth" (a darker band under the face, the look of a raised button), or one of our icons tinted by
/// <see cref="UiGraphic.Color"/>. Sizes are reference units.
/// </summary>
public sealed class UiImage : UiGraphic
{
    public UiShape Shape { get; set; } = UiShape.RoundedRect;
    public float CornerRadius { get; set; }
    public UiIcon Icon { get; set; } = UiIcon.None;

    /// <summary>With an alpha above 0, the colour at the bottom edge (<see cref="UiGraphic.Color"/> is the top).</summary>
    public Color GradientBottom { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>A soft shadow: blur 0 or a clear colour draws none.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.18f);
    public float ShadowBlur { get; set; }
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(0f, 12f);

    /// <summary>Height of the darker band under the face; 0 draws none.</summary>
    public float Depth { get; set; }
    public Color DepthColor { get; set; } = new(0f, 0f, 0f, 0.25f);

    /// <summary>How much of the depth is hidden because the face has been pressed down onto it.</summary>
    public float DepthPressed { get; set; }
}
