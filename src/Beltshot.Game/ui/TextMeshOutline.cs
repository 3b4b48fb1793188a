using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.UI;

/// <summary>
/// The outline of a 3D text label (a shooter's ammunition, the belt's free slots), so it reads on any colour. The
/// label's own outline is drawn by the renderer round the letters, in one pass, rather than as tinted copies of the
/// text placed round it; this keeps the copies' settings (colour, thickness in the text's units, and the number of
/// samples, 4 to 8, that a renderer without outlines would place) and switches the outline on and off with the
/// component.
/// </summary>
public sealed class TextMeshOutline : Behaviour
{
    public const int MinSampleCount = 4;
    public const int MaxSampleCount = 8;

    public Color outlineColor = new(0f, 0f, 0f, 1f);
    /// <summary>How far the outline reaches from the letters, in the text's local units; 0 draws none.</summary>
    public float thickness = 0.02f;
    public int sampleCount = MaxSampleCount;
    public TextLabel? sourceText;

    private bool visible = true;

    public int SampleCount => Math.Clamp(sampleCount, MinSampleCount, MaxSampleCount);

    protected override void Awake() => sourceText ??= Node.GetComponent<TextLabel>();

    protected override void OnEnable() => RefreshOutline();

    protected override void OnDisable()
    {
        if (sourceText is { IsDestroyed: false } label) label.OutlineWidth = 0f;
    }

    /// <summary>Puts the outline's colour and thickness on the label.</summary>
    public void RefreshOutline()
    {
        if (sourceText is not { IsDestroyed: false } label) return;
        label.OutlineColor = outlineColor;
        label.OutlineWidth = visible ? Math.Max(0f, thickness) : 0f;
    }

    public void SetOutlineVisible(bool show)
    {
        visible = show;
        RefreshOutline();
    }
}
