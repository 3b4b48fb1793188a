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

    public UiEvent<bool> OnValueChanged { get; } = new();

    public Color OnColor { get; set; } = UiPalette.Primary;
    public Color OffColor { get; set; } = UiPalette.Disabled;
    public UiRect? Knob { get; set; }
    public float KnobInset { get; set; } = 8f;
    public UiGraphic? Checkmark { get; set; }
    public float SlideSeconds { get; set; } = 0.12f;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value, Scene?.Log);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        SetNormalColor(value ? OnColor : OffColor);
        if (Checkmark is not null) Checkmark.Enabled = value;
        if (Scene is null) PlaceKnob(value ? 1f : 0f);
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
        if (Knob is null) return;
        Knob.AnchorMin = new Vector2(t, 0f);
        Knob.AnchorMax = new Vector2(t, 1f);
        Knob.Pivot = new Vector2(t, 0.5f);
        Knob.AnchoredPosition = new Vector2((1f - 2f * t) * KnobInset, 0f);
    }
}
