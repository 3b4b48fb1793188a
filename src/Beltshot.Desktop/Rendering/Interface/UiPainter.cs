using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Raylib_cs;
using EngineColor = Beltshot.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// Draws the scene's interface over the 3D picture, in the order of the last layout: per image its soft
/// shadow, its depth band, its outline and its face (<see cref="UiShapeBatch"/>) or its icon (one texture for
/// all, <see cref="UiIconAtlas"/>); per text its outline (one quad a letter from <see cref="UiOutlineGlyphs"/> at
/// rest, else eight or sixteen offset copies) and its letters at the exact pixel size (<see cref="UiFonts"/>), and a
/// text input's caret. Everything goes through the shape batch, which leaves unshaded what a later opaque face hides
/// (<see cref="UiOcclusion"/>) and draws the insides of shapes without their edge. Scroll views clip with the
/// scissor. Nothing is allocated per frame once every font size and outline on screen has been made.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private static readonly Vector2[] outlineDirections = MakeDirections(8);

    private readonly UiShapeBatch shapes;
    private readonly UiFonts fonts;
    private readonly UiIconAtlas icons;
    private readonly UiOutlineGlyphs outlines = new();
    private readonly Vector2[] outlineOffsets = new Vector2[16];
    private int outlineOffsetCount;
    /// <summary>BELTSHOT_INTERFACE=hidden: the interface is not drawn (a developer switch, for measuring what it costs).</summary>
    private static readonly bool Hidden = Environment.GetEnvironmentVariable("BELTSHOT_INTERFACE") == "hidden";

    private bool scissor;
    private UiBox scissorBox;

    public UiPainter(Logger log)
    {
        shapes = new UiShapeBatch(log);
        fonts = new UiFonts(log);
        icons = new UiIconAtlas();
    }

    /// <summary>The metrics of the font the painter draws with, for the scene's layout.</summary>
    public IUiTextMetrics Metrics => fonts;

    public string FontName => fonts.FontName;

    /// <summary>What the last frame's interface cost to draw.</summary>
    public UiPaintCount LastCount => shapes.Count;

    /// <summary>Draws the interface as this frame laid it out (laying it out again only if the window or the font changed since); call after the world is drawn.</summary>
    public void Draw(Scene scene)
    {
        UiSystem ui = scene.Interface;
        shapes.Count = default;
        if (Hidden) return;
        if (!ReferenceEquals(ui.TextMetrics, fonts)) ui.TextMetrics = fonts;
        if (ui.Canvases.Count == 0) return;
        ui.LayoutForDrawing();
        ReadOnlySpan<UiDrawItem> items = ui.DrawItems;
        FindOpaqueFaces(items);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly UiDrawItem item = ref items[i];
            if (item.Alpha <= 0.002f || item.Graphic.Color.A <= 0f && item.Graphic is not UiImage { ShadowBlur: > 0f }) continue;
            if (item.Box.Width <= 0f || item.Box.Height <= 0f) continue;
            shapes.Occlusion.Current = i;
            SetClip(item.Clipped, item.Clip);
            switch (item.Graphic)
            {
                case UiImage image when image.Shape == UiShape.Icon:
                    DrawIcon(image, item);
                    break;
                case UiImage image:
                    DrawShape(image, item);
                    break;
                case UiText text:
                    DrawText(text, item, item.CanvasScale);
                    break;
            }
        }
        shapes.End();
        SetClip(false, default);
        DrawFocusRing(ui);
    }

    /// <summary>
    /// Offers every large, fully opaque face to the occlusion test (<see cref="UiOcclusion"/>): its rectangle less
    /// what its rounded corners (or a circle's curve) leave uncovered, and a pixel more, inside its clip.
    /// </summary>
    private void FindOpaqueFaces(ReadOnlySpan<UiDrawItem> items)
    {
        UiOcclusion occlusion = shapes.Occlusion;
        occlusion.Clear();
        if (!shapes.IsValid) return;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly UiDrawItem item = ref items[i];
            if (item.Graphic is not UiImage image || image.Shape == UiShape.Icon) continue;
            if (item.Alpha * image.Color.A < 0.999f || image.GradientBottom.A > 0f && item.Alpha * image.GradientBottom.A < 0.999f) continue;
            UiBox box = item.Box;
            if (box.Width <= 0f || box.Height <= 0f) continue;
            float s = MathF.Min(MathF.Abs(item.Scale.X), MathF.Abs(item.Scale.Y));
            float radius = MathF.Min(image.Shape == UiShape.Circle ? float.MaxValue : image.CornerRadius * s, MathF.Min(box.Width, box.Height) * 0.5f);
            // The largest rectangle inside the rounded corners is 1 - 1/sqrt(2) of the radius in from each side.
            float inset = radius * 0.2929f + 1f;
            var inside = new UiBox(box.X + inset, box.Y + inset, box.Width - 2f * inset, box.Height - 2f * inset);
            if (inside.Width <= 0f || inside.Height <= 0f) continue;
            occlusion.Add(i, item.Clipped ? inside.Intersect(item.Clip) : inside);
        }
    }

    // The keyboard's focus: a white ring with a dark edge round the focused button, over everything, so it reads
    // on any colour.
    private static void DrawFocusRing(UiSystem ui)
    {
        if (!ui.Keyboard.TryGetRing(out UiBox box, out float radius)) return;
        float thick = Math.Clamp(MathF.Min(box.Width, box.Height) * 0.07f, 4f, 10f);
        float shortSide = MathF.Max(1f, MathF.Min(box.Width, box.Height));
        var outer = new Rectangle(box.X - thick, box.Y - thick, box.Width + 2f * thick, box.Height + 2f * thick);
        var inner = new Rectangle(box.X, box.Y, box.Width, box.Height);
        Raylib.DrawRectangleRoundedLinesEx(outer, Math.Clamp(2f * (radius + thick) / (shortSide + 2f * thick), 0f, 1f), 16, thick * 0.6f,
            new RlColor(30, 34, 48, 200));
        Raylib.DrawRectangleRoundedLinesEx(inner, Math.Clamp(2f * radius / shortSide, 0f, 1f), 16, thick, RlColor.White);
        Rlgl.DrawRenderBatchActive();
    }

    private void SetClip(bool clipped, UiBox box)
    {
        if (clipped == scissor && (!clipped || box == scissorBox)) return;
        shapes.Flush();
        Rlgl.DrawRenderBatchActive();
        if (scissor) Raylib.EndScissorMode();
        scissor = clipped;
        scissorBox = box;
        if (clipped)
            Raylib.BeginScissorMode((int)MathF.Floor(box.X), (int)MathF.Floor(box.Y), (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
    }

    private static RlColor ToColor(EngineColor c, float alpha) => RaylibColors.ToRaylib(c with { A = c.A * alpha });

    private void DrawShape(UiImage image, in UiDrawItem item)
    {
        shapes.Begin();
        UiBox box = item.Box;
        float s = MathF.Min(MathF.Abs(item.Scale.X), MathF.Abs(item.Scale.Y));
        Vector2 half = box.Size * 0.5f;
        Vector2 center = box.Center;
        float radius = image.Shape == UiShape.Circle ? MathF.Min(half.X, half.Y) : image.CornerRadius * s;
        float alpha = item.Alpha;

        float depth = MathF.Max(0f, image.Depth - image.DepthPressed) * item.Scale.Y;
        shapes.Occlusion.UnderOwnFace = true;
        if (image.ShadowBlur > 0f && image.ShadowColor.A > 0f)
        {
            RlColor shadow = ToColor(image.ShadowColor, alpha * image.Color.A);
            float blur = image.ShadowBlur * s;
            Vector2 offset = image.ShadowOffset * item.Scale;
            shapes.Draw(center + offset, half, radius + blur * 0.5f, blur, shadow, shadow);
        }
        float outline = image.OutlineWidth * s;
        if (depth > 0.01f && image.DepthColor.A > 0f)
        {
            RlColor band = ToColor(image.DepthColor, alpha);
            // The band is the face's shape moved down: its lower edge shows under the face.
            shapes.Draw(center + new Vector2(0f, depth), half + new Vector2(outline), radius + outline, 0f, band, band);
        }
        if (outline > 0f && image.OutlineColor.A > 0f)
        {
            RlColor line = ToColor(image.OutlineColor, alpha);
            shapes.Draw(center, half + new Vector2(outline), radius + outline, 0f, line, line);
        }
        shapes.Occlusion.UnderOwnFace = false;
        if (image.Color.A <= 0f) return;
        RlColor top = ToColor(image.Color, alpha);
        RlColor bottom = image.GradientBottom.A > 0f ? ToColor(image.GradientBottom, alpha) : top;
        shapes.Draw(center, half, radius, 0f, top, bottom);
    }

    private void DrawIcon(UiImage image, in UiDrawItem item)
    {
        if (image.Icon == UiIcon.None) return;
        shapes.Begin();
        UiBox box = item.Box;
        float side = MathF.Min(box.Width, box.Height);
        var dest = new Rectangle(box.Center.X - side * 0.5f, box.Center.Y - side * 0.5f, side, side);
        if (shapes.Occlusion.Covers(dest.X, dest.Y, dest.X + side, dest.Y + side)) return;
        shapes.Count.Add(ref shapes.Count.IconPixels, side, side);
        shapes.Textured(icons.Texture, icons.Source(image.Icon), dest, ToColor(image.Color, item.Alpha));
    }

    private void DrawText(UiText text, in UiDrawItem item, float canvasScale)
    {
        if (text.LineCount == 0) return;
        shapes.Begin();
        float scaleY = MathF.Abs(item.Scale.Y);
        float pixels = text.DrawnFontSize * scaleY;
        if (pixels < 2f) return;
        // At rest (no animation scaling it), a text gets glyphs made at its own size, placed on whole pixels.
        bool atRest = MathF.Abs(scaleY - canvasScale) <= canvasScale * 1e-3f;
        Font font = fonts.Get(text.Bold, pixels, atRest, out float drawSize);
        float fontScale = drawSize / font.BaseSize;
        float lineHeight = text.LineHeight * scaleY;
        RlColor color = ToColor(text.Color, item.Alpha);
        RlColor outlineColor = ToColor(text.OutlineColor, item.Alpha);
        float outline = text.OutlineWidth * scaleY;
        string s = text.Text;
        Vector2 boxSize = item.Box.Size / new Vector2(MathF.Abs(item.Scale.X), scaleY);

        // At rest and at a steady opacity the outline is one quad a letter (UiOutlineGlyphs); else its copies.
        bool bakedOutline = atRest && outline > 0.25f && item.Alpha >= 0.999f && fontScale == 1f;
        if (bakedOutline) FillOutlineOffsets(outline);
        for (int pass = outline > 0.25f ? 0 : 1; pass < 2; pass++)
        {
            ReadOnlySpan<UiTextLine> lines = text.Lines;
            for (int l = 0; l < lines.Length; l++)
            {
                UiTextLine line = lines[l];
                ReadOnlySpan<char> span = s.AsSpan(line.Start, line.Length);
                float width = UiFonts.Advance(font, span, tabularDigits: false) * fontScale;
                Vector2 origin = text.LineOrigin(l, boxSize) * new Vector2(MathF.Abs(item.Scale.X), scaleY) + item.Box.Min;
                // Centre the line with the drawn font's own width, which may differ a little from the metrics.
                float slack = line.Width * scaleY - width;
                origin.X += text.Alignment switch
                {
                    TextAlignment.Left => 0f,
                    TextAlignment.Right => slack,
                    _ => slack * 0.5f,
                };
                origin.Y += (lineHeight - drawSize) * 0.5f;
                origin.X += Slide(text, font, fontScale, line, l, origin.X, item.Box);
                if (atRest) origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
                if (pass == 0)
                {
                    if (bakedOutline)
                    {
                        DrawOutlineLine(font, span, origin, fontScale, outline, outlineColor);
                        continue;
                    }
                    for (int d = 0; d < outlineDirections.Length; d++)
                    {
                        DrawLine(font, span, origin + outlineDirections[d] * outline, fontScale, outlineColor);
                        if (outline > 2.5f) DrawLine(font, span, origin + outlineDirections[d] * (outline * 0.5f), fontScale, outlineColor);
                    }
                }
                else
                {
                    DrawLine(font, span, origin, fontScale, color);
                    if (text.CaretIndex >= line.Start && text.CaretIndex <= line.Start + line.Length && text.LineOf(text.CaretIndex) == l)
                    {
                        float x = origin.X + UiFonts.Advance(font, s.AsSpan(line.Start, text.CaretIndex - line.Start), tabularDigits: false) * fontScale;
                        float w = MathF.Max(2f, 4f * scaleY);
                        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                        shapes.Textured(white, new Rectangle(0f, 0f, 1f, 1f), new Rectangle(MathF.Round(x), origin.Y + drawSize * 0.05f, w, drawSize * 0.95f), ToColor(text.CaretColor, item.Alpha));
                    }
                }
            }
        }
    }

    /// <summary>How far to move a one-line text left so that its <see cref="UiText.KeepVisibleIndex"/> stays inside the box.</summary>
    private static float Slide(UiText text, Font font, float fontScale, UiTextLine line, int lineIndex, float x, UiBox box)
    {
        int keep = text.KeepVisibleIndex;
        if (keep < 0 || lineIndex != 0 || text.LineCount != 1 || keep > line.Start + line.Length) return 0f;
        float at = x + UiFonts.Advance(font, text.Text.AsSpan(line.Start, keep - line.Start), tabularDigits: false) * fontScale;
        float right = box.Right - MathF.Max(4f, box.Height * 0.05f);
        return at > right ? MathF.Round(right - at) : 0f;
    }

    /// <summary>
    /// Draws a line at the face's own advances. A text with tabular digits has room for the widest digits in its
    /// layout (so a count-up neither re-wraps nor re-shrinks), but its digits are drawn close together and the run is
    /// placed in that room by the alignment: centring each digit in the widest one's cell would space a narrow "1"
    /// away from its neighbours ("Level 1 3 7") in a face whose figures are not tabular of their own.
    /// </summary>
    private void DrawLine(Font font, ReadOnlySpan<char> span, Vector2 origin, float fontScale, RlColor color)
    {
        float x = origin.X;
        for (int i = 0; i < span.Length; i++)
        {
            char c = span[i];
            if (c != ' ')
            {
                // The quad Raylib draws for the glyph: its atlas box and padding, placed by its offsets.
                Rectangle rec = Raylib.GetGlyphAtlasRec(font, c);
                GlyphInfo glyph = Raylib.GetGlyphInfo(font, c);
                float gx = x + (glyph.OffsetX - font.GlyphPadding) * fontScale, gy = origin.Y + (glyph.OffsetY - font.GlyphPadding) * fontScale;
                float gw = (rec.Width + 2f * font.GlyphPadding) * fontScale, gh = (rec.Height + 2f * font.GlyphPadding) * fontScale;
                if (!shapes.Occlusion.Covers(gx, gy, gx + gw, gy + gh))
                {
                    shapes.Count.Add(ref shapes.Count.GlyphPixels, gw, gh);
                    var source = new Rectangle(rec.X - font.GlyphPadding, rec.Y - font.GlyphPadding, rec.Width + 2f * font.GlyphPadding, rec.Height + 2f * font.GlyphPadding);
                    shapes.Textured(font.Texture, source, new Rectangle(gx, gy, gw, gh), color);
                }
            }
            x += UiFonts.GlyphAdvance(font, c) * fontScale;
        }
    }

    // The offsets of the outline's copies: every direction at the outline's width, and at half of it for a wide one.
    private int FillOutlineOffsets(float outline)
    {
        int n = 0;
        for (int d = 0; d < outlineDirections.Length; d++)
        {
            outlineOffsets[n++] = outlineDirections[d] * outline;
            if (outline > 2.5f) outlineOffsets[n++] = outlineDirections[d] * (outline * 0.5f);
        }
        outlineOffsetCount = n;
        return n;
    }

    /// <summary>A line's outline as one quad a letter, in the outline's colour at full opacity (the quad holds the copies' opacity).</summary>
    private void DrawOutlineLine(Font font, ReadOnlySpan<char> span, Vector2 origin, float fontScale, float outline, RlColor color)
    {
        ReadOnlySpan<Vector2> offsets = outlineOffsets.AsSpan(0, outlineOffsetCount);
        var opaque = new RlColor(color.R, color.G, color.B, (byte)255);
        float x = origin.X;
        for (int i = 0; i < span.Length; i++)
        {
            char c = span[i];
            if (c != ' ')
            {
                GlyphInfo glyph = Raylib.GetGlyphInfo(font, c);
                float gx = x + (glyph.OffsetX - font.GlyphPadding), gy = origin.Y + (glyph.OffsetY - font.GlyphPadding);
                if (outlines.TryGet(font, c, offsets, outline, color.A, out Texture2D texture, out Rectangle source, out int margin))
                {
                    var dest = new Rectangle(gx - margin, gy - margin, source.Width, source.Height);
                    if (!shapes.Occlusion.Covers(dest.X, dest.Y, dest.X + dest.Width, dest.Y + dest.Height))
                    {
                        shapes.Count.Add(ref shapes.Count.GlyphPixels, dest.Width, dest.Height);
                        shapes.Textured(texture, source, dest, opaque);
                    }
                }
                else
                {
                    for (int d = 0; d < offsets.Length; d++)
                        DrawLine(font, span.Slice(i, 1), new Vector2(x, origin.Y) + offsets[d], fontScale, color);
                }
            }
            x += UiFonts.GlyphAdvance(font, c) * fontScale;
        }
    }

    private static Vector2[] MakeDirections(int n)
    {
        var d = new Vector2[n];
        for (int i = 0; i < n; i++) d[i] = new Vector2(MathF.Cos(i * 2f * MathF.PI / n), MathF.Sin(i * 2f * MathF.PI / n));
        return d;
    }

    /// <summary>After the first frame: the icons' full size painted meanwhile and put in place (<see cref="UiIconAtlas.Refine"/>).</summary>
    public void Refine(bool wait = false) => icons.Refine(wait);

    public void Dispose()
    {
        shapes.Dispose();
        fonts.Dispose();
        icons.Dispose();
        outlines.Dispose();
    }
}
