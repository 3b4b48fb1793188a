using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;

namespace Beltshot.Engine.UI;

public enum UiVerticalAlignment
{
    Middle,
    Top,
    Bottom,
}

/// <summary>One laid-out line of a text: a slice of <see cref="UiText.Text"/> and its width in reference units.</summary>
public readonly record struct UiTextLine(int Start, int Length, float Width);

/// <summary>
/// Text in its node's rectangle: letter size in reference units, colour, alignment, bold or regular, an outline
/// (white text on colour gets a dark one), optional word wrap and shrink-to-fit. Line breaking is done in the
/// layout with the host's font metrics and kept until the text, size or rectangle changes. It does not catch
/// the pointer unless <see cref="UiGraphic.RaycastTarget"/> is set.
/// </summary>
public sealed class UiText : UiGraphic
{
    private UiTextLine[] lines = new UiTextLine[4];
    private string arrangedText = "";
    private float arrangedSize = -1f;
    private Vector2 arrangedBox;
    private bool arrangedWrap, arrangedShrink, arrangedBold, arrangedTabular;
    private IUiTextMetrics? arrangedMetrics;

    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 44f;
    public bool Bold { get; set; } = true;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public UiVerticalAlignment VerticalAlignment { get; set; } = UiVerticalAlignment.Middle;

    /// <summary>Outline round the letters, in reference units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0x1E / 255f, 0x22 / 255f, 0x30 / 255f, 0.6f);

    /// <summary>
    /// Room for every digit as wide as the widest, for counters and timers, so that a count-up neither re-wraps nor
    /// shrinks its letters; the digits themselves are drawn at the face's own widths, so a number reads as one.
    /// </summary>
    public bool TabularDigits { get; set; }

    /// <summary>Break lines at spaces to fit the width (line breaks in the text always break).</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrink the letters (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool ShrinkToFit { get; set; }
    public float MinFontSize { get; set; } = 20f;

    /// <summary>Where the caret is drawn (an index into <see cref="Text"/>), or -1 for none; set by a text input.</summary>
    public int CaretIndex { get; set; } = -1;
    public Color CaretColor { get; set; } = new(0x2B / 255f, 0x2F / 255f, 0x3A / 255f);

    /// <summary>
    /// A character index the drawing keeps inside the rectangle by sliding a one-line text sideways (a text input's
    /// caret, blinking or not), or -1.
    /// </summary>
    public int KeepVisibleIndex { get; set; } = -1;

    // ---- results of the last layout ----------------------------------------------------------------------

    /// <summary>The letter size drawn, after shrink-to-fit.</summary>
    public float DrawnFontSize { get; private set; }
    public int LineCount { get; private set; }
    public ReadOnlySpan<UiTextLine> Lines => lines.AsSpan(0, LineCount);
    public float LineHeight { get; private set; }

    /// <summary>The laid-out lines' size in reference units.</summary>
    public Vector2 TextSize { get; private set; }

    internal void Arrange(Vector2 box, IUiTextMetrics metrics)
    {
        string text = Text ?? "";
        if (ReferenceEquals(text, arrangedText) && arrangedSize == FontSize && arrangedBox == box && arrangedWrap == Wrap
            && arrangedShrink == ShrinkToFit && arrangedBold == Bold && arrangedTabular == TabularDigits
            && ReferenceEquals(arrangedMetrics, metrics)) return;
        arrangedText = text;
        arrangedSize = FontSize;
        arrangedBox = box;
        arrangedWrap = Wrap;
        arrangedShrink = ShrinkToFit;
        arrangedBold = Bold;
        arrangedTabular = TabularDigits;
        arrangedMetrics = metrics;

        float size = MathF.Max(1f, FontSize);
        BreakLines(text, size, box.X, metrics);
        if (ShrinkToFit)
        {
            float min = MathF.Min(size, MathF.Max(1f, MinFontSize));
            for (int step = 0; step < 24 && size > min && !Fits(box, size, metrics); step++)
            {
                size = MathF.Max(min, size * 0.92f);
                BreakLines(text, size, box.X, metrics);
            }
        }
        DrawnFontSize = size;
        LineHeight = size * metrics.LineHeight;
        float widest = 0f;
        for (int i = 0; i < LineCount; i++) widest = MathF.Max(widest, lines[i].Width);
        TextSize = new Vector2(widest, LineCount * LineHeight);
    }

    private bool Fits(Vector2 box, float size, IUiTextMetrics metrics)
    {
        if (LineCount * size * metrics.LineHeight > box.Y + 0.5f) return false;
        for (int i = 0; i < LineCount; i++) if (lines[i].Width > box.X + 0.5f) return false;
        return true;
    }

    /// <summary>Splits at line breaks, and when wrapping also at the last space that keeps a line inside the width.</summary>
    private void BreakLines(string text, float size, float width, IUiTextMetrics metrics)
    {
        LineCount = 0;
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            if (!Wrap) AddLine(start, end - start, metrics.Measure(text.AsSpan(start, end - start), size, Bold, TabularDigits));
            else WrapParagraph(text, start, end, size, width, metrics);
            if (end >= text.Length) break;
            start = end + 1;
        }
    }

    private void WrapParagraph(string text, int start, int end, float size, float width, IUiTextMetrics metrics)
    {
        int lineStart = start;
        while (true)
        {
            float full = metrics.Measure(text.AsSpan(lineStart, end - lineStart), size, Bold, TabularDigits);
            if (full <= width || end - lineStart <= 1)
            {
                AddLine(lineStart, end - lineStart, full);
                return;
            }
            // The longest run of whole words that fits; a single word longer than the line stands alone.
            int cut = -1;
            for (int i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ') continue;
                if (metrics.Measure(text.AsSpan(lineStart, i - lineStart), size, Bold, TabularDigits) > width) break;
                cut = i;
            }
            if (cut < 0)
            {
                cut = text.IndexOf(' ', lineStart + 1, end - lineStart - 1);
                if (cut < 0)
                {
                    AddLine(lineStart, end - lineStart, full);
                    return;
                }
            }
            AddLine(lineStart, cut - lineStart, metrics.Measure(text.AsSpan(lineStart, cut - lineStart), size, Bold, TabularDigits));
            lineStart = cut + 1;
            if (lineStart >= end) return;
        }
    }

    private void AddLine(int start, int length, float width)
    {
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = new UiTextLine(start, length, width);
    }

    /// <summary>The top-left corner of line <paramref name="line"/> inside a rectangle of <paramref name="box"/> (reference units).</summary>
    public Vector2 LineOrigin(int line, Vector2 box)
    {
        float top = VerticalAlignment switch
        {
            UiVerticalAlignment.Top => 0f,
            UiVerticalAlignment.Bottom => box.Y - TextSize.Y,
            _ => (box.Y - TextSize.Y) * 0.5f,
        };
        float w = lines[line].Width;
        float x = Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => box.X - w,
            _ => (box.X - w) * 0.5f,
        };
        return new Vector2(x, top + line * LineHeight);
    }

    /// <summary>The line holding character <paramref name="index"/> (the caret's line).</summary>
    public int LineOf(int index)
    {
        for (int i = 0; i < LineCount; i++)
            if (index <= lines[i].Start + lines[i].Length) return i;
        return Math.Max(0, LineCount - 1);
    }
}
