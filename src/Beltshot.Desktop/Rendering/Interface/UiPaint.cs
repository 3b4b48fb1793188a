using System.Numerics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.UI;
using EngineColor = Beltshot.Engine.Mathematics.Color;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// Everything the painter reads to draw one graphic, as the layout placed it: where, how large, how opaque, clipped
/// where, and the graphic's own looks (colours, shape, shadow, depth, text and its caret). Two equal paints draw the
/// same pixels, so comparing this frame's paints with the last frame's finds every change however it was made (a
/// tween, a label's new text, a pressed button), and <see cref="Bounds"/> says which pixels a paint can touch. A
/// look the painter learns to draw belongs here too, or a change of it would not show.
/// </summary>
internal readonly record struct UiPaint
{
    public UiGraphic Graphic { get; init; }
    public UiBox Box { get; init; }
    public Vector2 Scale { get; init; }
    public float CanvasScale { get; init; }
    public float Alpha { get; init; }
    public bool Clipped { get; init; }
    public UiBox Clip { get; init; }

    public EngineColor Color { get; init; }
    public float OutlineWidth { get; init; }
    public EngineColor OutlineColor { get; init; }

    // An image's looks.
    public UiShape Shape { get; init; }
    public float CornerRadius { get; init; }
    public UiIcon Icon { get; init; }
    public EngineColor GradientBottom { get; init; }
    public EngineColor ShadowColor { get; init; }
    public float ShadowBlur { get; init; }
    public Vector2 ShadowOffset { get; init; }
    public float Depth { get; init; }
    public EngineColor DepthColor { get; init; }
    public float DepthPressed { get; init; }

    // A text's looks (its lines follow from these and the box).
    public string? Text { get; init; }
    public float DrawnFontSize { get; init; }
    public bool Bold { get; init; }
    public TextAlignment Alignment { get; init; }
    public UiVerticalAlignment VerticalAlignment { get; init; }
    public bool TabularDigits { get; init; }
    public int LineCount { get; init; }
    public float LineHeight { get; init; }
    public Vector2 TextSize { get; init; }
    public int CaretIndex { get; init; }
    public EngineColor CaretColor { get; init; }
    public int KeepVisibleIndex { get; init; }

    /// <summary>The screen pixels this paint may change (whole pixels, inside the clip and the screen).</summary>
    public UiBox Bounds { get; init; }

    /// <summary>The paint of a laid-out graphic, or false when it draws nothing (transparent, empty or without a box).</summary>
    public static bool TryCapture(in UiDrawItem item, Vector2 screen, out UiPaint paint)
    {
        paint = default;
        UiGraphic g = item.Graphic;
        if (item.Alpha <= 0.002f || g.Color.A <= 0f && g is not UiImage { ShadowBlur: > 0f }) return false;
        if (item.Box.Width <= 0f || item.Box.Height <= 0f) return false;
        var common = new UiPaint
        {
            Graphic = g, Box = item.Box, Scale = item.Scale, CanvasScale = item.CanvasScale, Alpha = item.Alpha,
            Clipped = item.Clipped, Clip = item.Clipped ? item.Clip : default, Color = g.Color,
        };
        switch (g)
        {
            case UiImage image:
                if (image.Shape == UiShape.Icon && image.Icon == UiIcon.None) return false;
                paint = common with
                {
                    Shape = image.Shape, CornerRadius = image.CornerRadius, Icon = image.Icon, GradientBottom = image.GradientBottom,
                    OutlineWidth = image.OutlineWidth, OutlineColor = image.OutlineColor, ShadowColor = image.ShadowColor,
                    ShadowBlur = image.ShadowBlur, ShadowOffset = image.ShadowOffset, Depth = image.Depth,
                    DepthColor = image.DepthColor, DepthPressed = image.DepthPressed,
                };
                break;
            case UiText text:
                if (text.LineCount == 0) return false;
                paint = common with
                {
                    Text = text.Text, DrawnFontSize = text.DrawnFontSize, Bold = text.Bold, Alignment = text.Alignment,
                    VerticalAlignment = text.VerticalAlignment, TabularDigits = text.TabularDigits, LineCount = text.LineCount,
                    LineHeight = text.LineHeight, TextSize = text.TextSize, OutlineWidth = text.OutlineWidth,
                    OutlineColor = text.OutlineColor, CaretIndex = text.CaretIndex, CaretColor = text.CaretColor,
                    KeepVisibleIndex = text.KeepVisibleIndex,
                };
                break;
            default:
                return false;
        }
        UiBox bounds = paint.Reach();
        if (paint.Clipped) bounds = bounds.Intersect(paint.Clip);
        bounds = Snap(bounds).Intersect(new UiBox(0f, 0f, screen.X, screen.Y));
        if (bounds.Width <= 0f || bounds.Height <= 0f) return false;
        paint = paint with { Bounds = bounds };
        return true;
    }

    /// <summary>Every pixel the drawing may touch, before the clip: the face, its outline, depth band and shadow, or a text's letters wherever its lines run.</summary>
    private UiBox Reach()
    {
        UiBox box = Box;
        if (Graphic is UiText)
        {
            Vector2 scale = new(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
            Vector2 size = TextSize * scale;
            float x = Alignment switch
            {
                TextAlignment.Left => box.X,
                TextAlignment.Right => box.Right - size.X,
                _ => box.X + (box.Width - size.X) * 0.5f,
            };
            float y = VerticalAlignment switch
            {
                UiVerticalAlignment.Top => box.Y,
                UiVerticalAlignment.Bottom => box.Bottom - size.Y,
                _ => box.Y + (box.Height - size.Y) * 0.5f,
            };
            UiBox letters = Union(box, new UiBox(x, y, size.X, size.Y));
            // A text kept in view slides left by up to its own width.
            if (KeepVisibleIndex >= 0) letters = Union(letters, letters with { X = letters.X - size.X });
            // Glyphs overhang their advance a little, and the outline goes round them.
            return Grow(letters, OutlineWidth * scale.Y + DrawnFontSize * scale.Y * 0.3f + 2f);
        }
        if (Shape == UiShape.Icon) return Grow(box, 1f);
        float s = MathF.Min(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
        float outline = OutlineWidth * s;
        // The shape batch pads each quad by 1.5 pixels (and a shadow by its blur) round the shape.
        UiBox reach = Grow(box, outline + 2f);
        float depth = MathF.Max(0f, Depth - DepthPressed) * Scale.Y;
        if (depth > 0f) reach = Union(reach, reach with { Y = reach.Y + depth });
        if (ShadowBlur > 0f)
        {
            Vector2 offset = ShadowOffset * Scale;
            reach = Union(reach, Grow(box with { X = box.X + offset.X, Y = box.Y + offset.Y }, ShadowBlur * s + 2f));
        }
        return reach;
    }

    internal static UiBox Union(UiBox a, UiBox b) =>
        UiBox.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private static UiBox Grow(UiBox b, float by) => new(b.X - by, b.Y - by, b.Width + 2f * by, b.Height + 2f * by);

    /// <summary>The smallest box of whole pixels round <paramref name="b"/>.</summary>
    internal static UiBox Snap(UiBox b)
    {
        float x = MathF.Floor(b.X), y = MathF.Floor(b.Y);
        return new UiBox(x, y, MathF.Ceiling(b.Right) - x, MathF.Ceiling(b.Bottom) - y);
    }
}
