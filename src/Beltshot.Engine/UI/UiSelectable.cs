using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.UI;

public enum UiSelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// Base of everything that takes a press (buttons, toggles, text inputs). Its state follows the pointer:
/// highlighted while hovered, pressed while held down over it, disabled when it or a canvas group above it is
/// not interactable (a group that only lets the pointer through leaves it looking normal). The target image (the one on its own node unless set) is tinted per state: hover brightens
/// the normal colour by 8%, a press darkens it a little, disabled shows <see cref="DisabledColor"/> with no depth.
/// A press also squashes the node (<see cref="PressScale"/>) and moves its face down onto its depth over
/// <see cref="PressSeconds"/>, on unscaled time. Set the face colour with <see cref="SetNormalColor"/>, not on the
/// image, while <see cref="ColorTransition"/> is on.
/// </summary>
public abstract class UiSelectable : Component
{
    private UiImage? target;
    private Color? normalColor;
    private float pressAmount;
    private UiSelectionState appliedState = (UiSelectionState)(-1);

    public bool Interactable { get; set; } = true;
    public UiImage? TargetGraphic { get => target ??= Node?.GetComponent<UiImage>(); set => target = value; }

    public bool ColorTransition { get; set; } = true;
    public Color DisabledColor { get; set; } = UiPalette.Disabled;
    public float HoverBrighten { get; set; } = 0.08f;
    public float PressDarken { get; set; } = 0.06f;

    public float PressScale { get; set; } = 0.96f;
    /// <summary>How far the face moves down when pressed (reference units), at most the image's depth.</summary>
    public float PressDepth { get; set; } = 10f;
    public float PressSeconds { get; set; } = 0.08f;

    public UiSelectionState State { get; private set; }

    /// <summary>Where the keyboard's Tab takes it: all of a lower order first, each order in reading order (a popup's close button is 1: last).</summary>
    public int FocusOrder { get; set; }

    /// <summary>Interactable, live, and allowed by every canvas group above it at the last layout.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && GroupsAllowInput && LaidOutFrame > 0
        && LaidOutFrame >= (Scene?.Interface.LayoutFrame ?? 0);

    /// <summary>
    /// Interactable by itself and by every canvas group above it: what its look shows. A group that does not block
    /// the pointer (a panel still fading in) keeps its input off without greying it.
    /// </summary>
    public bool LooksInteractable => Interactable && IsActiveAndEnabled && GroupsInteractable;

    public UiRect? Rect => Node.GetComponent<UiRect>();

    internal bool GroupsAllowInput { get; set; } = true;
    internal bool GroupsInteractable { get; set; } = true;
    internal int LaidOutFrame { get; set; }
    internal int RegistryIndex { get; set; } = -1;

    public Color NormalColor => normalColor ?? TargetGraphic?.Color ?? Color.White;

    public void SetNormalColor(Color color)
    {
        normalColor = color;
        appliedState = (UiSelectionState)(-1);
    }

    protected internal override void OnEnable()
    {
        Scene!.Interface.Register(this);
        if (normalColor is null && TargetGraphic is { } image) normalColor = image.Color;
    }

    protected internal override void OnDisable()
    {
        Scene!.Interface.Unregister(this);
        pressAmount = 0f;
        ApplyPress();
        State = UiSelectionState.Normal;
    }

    /// <summary>A completed click: pressed and released over this element while interactable.</summary>
    protected internal abstract void HandleClick();

    protected internal virtual void OnPointerDown() { }

    internal void UpdateLook(UiSelectionState state, float unscaledDelta)
    {
        State = state;
        float goal = state == UiSelectionState.Pressed ? 1f : 0f;
        if (pressAmount != goal)
        {
            float step = PressSeconds > 0f ? unscaledDelta / PressSeconds : 1f;
            pressAmount = goal > pressAmount ? MathF.Min(goal, pressAmount + step) : MathF.Max(goal, pressAmount - step);
            ApplyPress();
        }
        if (state != appliedState)
        {
            appliedState = state;
            ApplyState(state);
        }
    }

    private void ApplyPress()
    {
        UiRect? rect = Rect;
        UiImage? image = TargetGraphic;
        float depth = image is null ? 0f : MathF.Min(PressDepth, image.Depth);
        if (rect is not null)
        {
            rect.ContentScale = 1f - (1f - PressScale) * pressAmount;
            rect.ContentOffset = new Vector2(0f, depth * pressAmount);
        }
        if (image is not null && State != UiSelectionState.Disabled) image.DepthPressed = depth * pressAmount;
    }

    /// <summary>Shows a state; the base tints the target image. Subclasses add their own parts.</summary>
    protected virtual void ApplyState(UiSelectionState state)
    {
        UiImage? image = TargetGraphic;
        if (image is null || !ColorTransition) return;
        Color normal = NormalColor;
        image.Color = state switch
        {
            UiSelectionState.Highlighted => Lighten(normal, HoverBrighten),
            UiSelectionState.Pressed => Darken(normal, PressDarken),
            UiSelectionState.Disabled => DisabledColor with { A = normal.A },
            _ => normal,
        };
        image.DepthPressed = state == UiSelectionState.Disabled ? image.Depth : MathF.Min(PressDepth, image.Depth) * pressAmount;
    }

    public static Color Lighten(Color c, float amount) =>
        new(c.R + (1f - c.R) * amount, c.G + (1f - c.G) * amount, c.B + (1f - c.B) * amount, c.A);

    public static Color Darken(Color c, float amount) => new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);
}

/// <summary>A button: <see cref="OnClick"/> runs when a press is released over it while it is interactable.</summary>
public sealed class UiButton : UiSelectable
{
    public UiEvent OnClick { get; } = new();

    protected internal override void HandleClick() => OnClick.Invoke(Scene);
}
