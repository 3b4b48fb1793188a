using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.UI;

/// <summary>
/// A vertical scroll view: its own rectangle is the viewport (children are clipped to it) and
/// <see cref="Content"/>, a child stretched across its width and anchored at its top, slides up and down inside
/// it, by the mouse wheel or by dragging (a drag that starts on a button cancels the button's press), with a
/// little glide after a flick. The offset is kept between 0 (top) and the content's overhang.
/// </summary>
public sealed class UiScrollView : Component
{
    private float offset;
    private float velocity;
    private bool dragging;

    public UiRect? Content { get; set; }

    /// <summary>Reference units per notch of the mouse wheel.</summary>
    public float WheelStep { get; set; } = 120f;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of glide speed kept after a second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far the content is scrolled down from its top, in reference units.</summary>
    public float Offset { get => offset; set { offset = value; velocity = 0f; Clamp(); } }

    public float MaxOffset
    {
        get
        {
            UiRect? viewport = Node.GetComponent<UiRect>();
            if (Content is null || viewport is null) return 0f;
            return MathF.Max(0f, Content.SizeIn(viewport.Size).Y - viewport.Size.Y);
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset <= 0f ? 1f : 1f - offset / MaxOffset;
        set => Offset = (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset;
    }

    public bool IsDragging => dragging;

    internal int RegistryIndex { get; set; } = -1;

    protected internal override void Awake()
    {
        UiRect rect = Node.GetComponent<UiRect>() ?? Node.AddComponent<UiRect>();
        rect.ClipChildren = true;
    }

    protected internal override void OnEnable() => Scene!.Interface.Register(this);

    protected internal override void OnDisable()
    {
        Scene!.Interface.Unregister(this);
        dragging = false;
        velocity = 0f;
    }

    private void Clamp() => offset = Math.Clamp(offset, 0f, MaxOffset);

    /// <summary>Before its content is laid out: keeps the offset in range and places the content.</summary>
    internal void PlaceContent(Vector2 viewportSize)
    {
        if (Content is null) return;
        Content.Node.GetComponent<UiVerticalLayout>()?.Arrange(Content, viewportSize);
        offset = Math.Clamp(offset, 0f, MathF.Max(0f, Content.SizeIn(viewportSize).Y - viewportSize.Y));
        Content.AnchorMin = new Vector2(0f, 0f);
        Content.AnchorMax = new Vector2(1f, 0f);
        Content.Pivot = new Vector2(0.5f, 0f);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, -offset);
    }

    internal void BeginDrag()
    {
        dragging = true;
        velocity = 0f;
    }

    /// <summary>The pointer moved by <paramref name="deltaUnits"/> (reference units, down positive) during a drag.</summary>
    internal void Drag(float deltaUnits, float unscaledDelta)
    {
        float before = offset;
        offset -= deltaUnits;
        Clamp();
        if (unscaledDelta > 0f) velocity = float.Lerp(velocity, (offset - before) / unscaledDelta, 0.5f);
    }

    internal void EndDrag()
    {
        dragging = false;
        if (!Inertia) velocity = 0f;
    }

    internal void Wheel(float notches)
    {
        velocity = 0f;
        offset -= notches * WheelStep;
        Clamp();
    }

    internal void Glide(float unscaledDelta)
    {
        if (dragging || velocity == 0f || unscaledDelta <= 0f) return;
        offset += velocity * unscaledDelta;
        velocity *= MathF.Pow(DecelerationRate, unscaledDelta);
        if (MathF.Abs(velocity) < 1f) velocity = 0f;
        float clamped = Math.Clamp(offset, 0f, MaxOffset);
        if (clamped != offset) velocity = 0f;
        offset = clamped;
    }
}
