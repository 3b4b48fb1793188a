using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.UI;

/// <summary>
/// The rectangle of an interface node, laid out inside its parent's rectangle. Coordinates are in the canvas's
/// reference units with y down: anchor (0, 0) is the parent's top-left corner, (1, 1) its bottom-right.
/// The anchors give a point (both equal) or a stretch (min &lt; max) in the parent; <see cref="Pivot"/> is the
/// point of this rectangle (0..1 of its size) that sits at the anchor point plus <see cref="AnchoredPosition"/>;
/// <see cref="SizeDelta"/> is the size, added to the stretch. The node's local scale (x, y) scales the
/// rectangle and its subtree about the pivot, and the node's local position (x, y) is one more offset, so the
/// engine's node tweens (scale, local position, shake) move interface nodes too. Rotation is not applied.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Children are drawn and hit only inside this rectangle (a scroll view's viewport).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>A press animation's extra scale and offset (buttons), on top of the node's own.</summary>
    public float ContentScale { get; set; } = 1f;
    public Vector2 ContentOffset { get; set; }

    // ---- results of the last layout ----------------------------------------------------------------------

    /// <summary>The laid-out size in reference units (before any scale).</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Where the rectangle is on the screen, in pixels, with every scale above it applied.</summary>
    public UiBox ScreenBox { get; internal set; }

    /// <summary>Screen pixels per reference unit of this rectangle (the canvas scale times the node scales).</summary>
    public Vector2 ScreenScale { get; internal set; } = Vector2.One;

    /// <summary>The screen point of this rectangle's local (0, 0), its top-left corner.</summary>
    public Vector2 ScreenOrigin { get; internal set; }

    /// <summary>The frame of the last layout that reached this rectangle (0: never laid out, or hidden).</summary>
    public int LayoutFrame { get; internal set; }

    internal UiRect? LayoutParent { get; set; }

    /// <summary>The pivot's place on the screen.</summary>
    public Vector2 ScreenPivot => ScreenOrigin + ScreenScale * (Size * Pivot);

    public Vector2 LocalToScreen(Vector2 local) => ScreenOrigin + ScreenScale * local;

    /// <summary>The local point shown at a screen point; an axis scaled to nothing (a popup shrunk away) maps to 0.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        Vector2 d = screen - ScreenOrigin;
        return new Vector2(ScreenScale.X != 0f ? d.X / ScreenScale.X : 0f, ScreenScale.Y != 0f ? d.Y / ScreenScale.Y : 0f);
    }

    /// <summary>
    /// The pivot's place in screen pixels, for things that fly between two interface nodes (a coin into the
    /// counter); setting it moves <see cref="AnchoredPosition"/> so that the next layout puts the pivot there.
    /// Valid after a layout.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get => ScreenPivot;
        set
        {
            if (LayoutParent is null) return;
            Vector2 inParent = LayoutParent.ScreenToLocal(value);
            AnchoredPosition += inParent - PivotInParent(LayoutParent.Size);
        }
    }

    /// <summary>The same place as a <see cref="Vector3"/> (z 0), for the engine's vector tweens and paths.</summary>
    public Vector3 ScreenPosition3
    {
        get => new(ScreenPosition, 0f);
        set => ScreenPosition = new Vector2(value.X, value.Y);
    }

    internal Vector2 PivotInParent(Vector2 parentSize)
    {
        Vector2 lo = parentSize * AnchorMin, hi = parentSize * AnchorMax;
        Vector2 anchorPoint = lo + (hi - lo) * Pivot;
        Vector3 nodeOffset = Node.LocalPosition;
        return anchorPoint + AnchoredPosition + ContentOffset + new Vector2(nodeOffset.X, nodeOffset.Y);
    }

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (AnchorMax - AnchorMin) + SizeDelta;

    // ---- set-up helpers -----------------------------------------------------------------------------------

    /// <summary>Fills the parent, inset by the given margins (reference units).</summary>
    public UiRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>A fixed size at one anchor point of the parent; the pivot defaults to the same point.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches across the parent's width at a fixed height, its top <paramref name="top"/> below the parent's top.</summary>
    public UiRect StretchWidth(float top, float height, float left = 0f, float right = 0f)
    {
        AnchorMin = new Vector2(0f, 0f);
        AnchorMax = new Vector2(1f, 0f);
        Pivot = new Vector2(0.5f, 0f);
        SizeDelta = new Vector2(-(left + right), height);
        AnchoredPosition = new Vector2((left - right) * 0.5f, top);
        return this;
    }

    /// <summary>The common anchor points, y down.</summary>
    public static class Anchor
    {
        public static readonly Vector2 TopLeft = new(0f, 0f);
        public static readonly Vector2 Top = new(0.5f, 0f);
        public static readonly Vector2 TopRight = new(1f, 0f);
        public static readonly Vector2 Left = new(0f, 0.5f);
        public static readonly Vector2 Center = new(0.5f, 0.5f);
        public static readonly Vector2 Right = new(1f, 0.5f);
        public static readonly Vector2 BottomLeft = new(0f, 1f);
        public static readonly Vector2 Bottom = new(0.5f, 1f);
        public static readonly Vector2 BottomRight = new(1f, 1f);
    }
}
