using System.Numerics;
using Beltshot.Engine.Mathematics;

namespace Beltshot.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/> and reports it. The target image takes
/// <see cref="OnColor"/> or <see cref="OffColor"/>; an optional <see cref="Knob"/> slides from the left end (off)
/// to the right end (on) of the toggle over <see cref="SlideSeconds"/>; an optional <see cref="Checkmark"/> shows
/// only while on.
/// </summary>
public sealed class UiToggle : UiSelectable
{
    private bool isOn;
    private float knobPlace = -1f;
    private UiRect? knob;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public Color OnColor { get; set; } = UiPalette.Primary;
    public Color OffColor { get; set; } = UiPalette.Disabled;
    public UiRect? Knob { get => knob; set { knob = value; PlaceKnob(isOn ? 1f : 0f); } }
    public float KnobInset { get; set; } = 8f;
    public UiGraphic? Checkmark { get; set; }
    public float SlideSeconds { get; set; } = 0.12f;

    /// <summary>Setting it reports the change and slides the knob over.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            Show(value);
            OnValueChanged.Invoke(value, Scene);
        }
    }

    /// <summary>Sets the state without reporting it, the knob going straight to its end (a settings screen being filled in).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        Show(value);
        PlaceKnob(value ? 1f : 0f);
    }

    private void Show(bool value)
    {
        isOn = value;
        SetNormalColor(value ? OnColor : OffColor);
        if (Checkmark is not null) Checkmark.Enabled = value;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SetNormalColor(isOn ? OnColor : OffColor);
        if (Checkmark is not null) Checkmark.Enabled = isOn;
        PlaceKnob(isOn ? 1f : 0f);
    }

    protected internal override void HandleClick() => IsOn = !isOn;

    internal void Slide(float unscaledDelta)
    {
        float goal = isOn ? 1f : 0f;
        if (knobPlace == goal) return;
        float step = SlideSeconds > 0f ? unscaledDelta / SlideSeconds : 1f;
        PlaceKnob(goal > knobPlace ? MathF.Min(goal, knobPlace + step) : MathF.Max(goal, knobPlace - step));
    }

    private void PlaceKnob(float t)
    {
        knobPlace = t;
        if (knob is null) return;
        knob.AnchorMin = new Vector2(t, 0f);
        knob.AnchorMax = new Vector2(t, 1f);
        knob.Pivot = new Vector2(t, 0.5f);
        knob.AnchoredPosition = new Vector2((1f - 2f * t) * KnobInset, 0f);
    }
}
