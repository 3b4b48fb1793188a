using System.Numerics;

namespace Beltshot.Engine.UI;

/// <summary>
/// One graphic as the last layout placed it, in drawing order: its screen box, the screen pixels per reference
/// unit, the opacity of the groups above it, the clip of the scroll views above it, and whether the groups let
/// it catch the pointer and take input.
/// </summary>
public struct UiDrawItem
{
    public UiGraphic Graphic;
    public UiBox Box;
    public Vector2 Scale;
    /// <summary>The canvas's own scale: a graphic whose <see cref="Scale"/> equals it is at rest (no animation scaling it).</summary>
    public float CanvasScale;
    public float Alpha;
    public UiBox Clip;
    public bool Clipped;
    public bool BlocksRaycasts;
    public bool Interactable;
}
