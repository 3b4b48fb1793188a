using System.Numerics;
using System.Runtime.CompilerServices;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// Draws the world's text labels flat on the screen, facing the camera, at the pixel where the camera shows
/// the label's node and at the pixel height its letter size has at that depth.
/// </summary>
public sealed unsafe class LabelPainter : IDisposable
{
    public const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    // Glyphs are rasterised once at this height and scaled; mipmaps keep small labels smooth.
    private const int FontBaseSize = 64;
    private const float MaxPixelSize = 1024f;

    private readonly ConditionalWeakTable<TextLabel, Utf8Text> texts = new();
    private readonly Font font;
    private readonly bool ownsFont;

    public LabelPainter(Logger log)
    {
        font = Raylib.GetFontDefault();
        if (!File.Exists(FontPath)) return;
        // Latin-1: the ASCII letters and the accented ones of the languages the game may show.
        int[] codepoints = new int[(0x7E - 0x20 + 1) + (0xFF - 0xA0 + 1)];
        int n = 0;
        for (int c = 0x20; c <= 0x7E; c++) codepoints[n++] = c;
        for (int c = 0xA0; c <= 0xFF; c++) codepoints[n++] = c;
        Font loaded = Raylib.LoadFontEx(FontPath, FontBaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.Warning($"cannot load the font '{FontPath}'; labels use Raylib's built-in font");
            return;
        }
        Raylib.GenTextureMipmaps(ref loaded.Texture);
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        font = loaded;
        ownsFont = true;
    }

    public void Draw(IReadOnlyList<TextLabel> labels, Camera camera)
    {
        for (int i = 0; i < labels.Count; i++)
        {
            TextLabel label = labels[i];
            if (label.Text.Length == 0 || label.Color.A <= 0f) continue;
            Vector3 screen = camera.WorldToScreenPoint(label.Node.Position);
            if (screen.Z <= camera.NearClip) continue;

            float scale = MathF.Abs(label.Node.LossyScale.Y);
            float unitsPerPixel = camera.WorldUnitsPerPixel(screen.Z);
            float pixels = label.Size * scale / unitsPerPixel;
            if (pixels < 1f || pixels > MaxPixelSize) continue;

            Utf8Text text = texts.GetValue(label, static _ => new Utf8Text());
            text.Update(label.Text);
            fixed (byte* bytes = text.Bytes)
            {
                var utf8 = (sbyte*)bytes;
                // The built-in bitmap font has no spacing of its own; a TTF's advances already include it.
                float spacing = ownsFont ? 0f : pixels / 10f;
                Vector2 size = Raylib.MeasureTextEx(font, utf8, pixels, spacing);
                float x = label.Alignment switch
                {
                    TextAlignment.Left => screen.X,
                    TextAlignment.Right => screen.X - size.X,
                    _ => screen.X - size.X * 0.5f,
                };
                var at = new Vector2(x, screen.Y - size.Y * 0.5f);

                if (label.OutlineWidth > 0f)
                {
                    // The outline width is in world units like the letter size; at least a pixel so it never vanishes.
                    float radius = MathF.Max(1f, label.OutlineWidth * scale / unitsPerPixel);
                    RlColor outline = RaylibColors.ToRaylib(label.OutlineColor.WithAlpha(label.OutlineColor.A * label.Color.A));
                    int steps = Math.Clamp((int)MathF.Ceiling(radius * 2f * MathF.PI / 1.5f), 8, 32);
                    for (int s = 0; s < steps; s++)
                    {
                        float angle = 2f * MathF.PI * s / steps;
                        var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
                        Raylib.DrawTextEx(font, utf8, at + offset, pixels, spacing, outline);
                    }
                }
                Raylib.DrawTextEx(font, utf8, at, pixels, spacing, RaylibColors.ToRaylib(label.Color));
            }
        }
    }

    public void Dispose()
    {
        if (ownsFont) Raylib.UnloadFont(font);
    }
}
