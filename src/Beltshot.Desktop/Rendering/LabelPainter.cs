using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Rendering;
using Raylib_cs;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// Draws the world's text labels flat on the screen, facing the camera, at the pixel where the camera shows
/// the label's node and at the pixel height its letter size has at that depth. Each label is drawn from an
/// image of its own (<see cref="LabelImage"/>), made before the frame's world so that drawing into it never
/// breaks into the world's drawing; images of labels not shown for a while are let go.
/// </summary>
public sealed class LabelPainter : IDisposable
{
    public const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>Frames an image outlives the last frame its label was shown in.</summary>
    public const int UnusedFramesKept = 120;

    // Glyphs are rasterised once at this height and scaled; mipmaps keep small labels smooth.
    private const int FontBaseSize = 64;
    private const float MaxPixelSize = 1024f;

    private readonly Dictionary<TextLabel, LabelImage> images = new();
    private readonly List<TextLabel> unused = new();
    private readonly Font font;
    private readonly bool ownsFont;
    private Shown[] shown = new Shown[16];
    private int shownCount;
    private int frame;

    // The font rasterised ahead of the window, if it was.
    private static Task<PackedFont?>? ahead;

    /// <summary>Starts rasterising the labels' font on a worker thread, so that it overlaps the opening of the window; the painter made next takes it.</summary>
    public static void PackFontAhead() => ahead ??= Task.Run(PackFont);

    public LabelPainter(Logger log)
    {
        font = Raylib.GetFontDefault();
        PackedFont? packed = ahead is null ? PackFont() : ahead.GetAwaiter().GetResult();
        ahead = null;
        if (packed is null)
        {
            if (File.Exists(FontPath)) log.Warning($"cannot load the font '{FontPath}'; labels use Raylib's built-in font");
            return;
        }
        Font loaded = packed.Upload();
        if (!Raylib.IsFontValid(loaded))
        {
            log.Warning($"cannot load the font '{FontPath}'; labels use Raylib's built-in font");
            Raylib.UnloadFont(loaded);
            return;
        }
        font = loaded;
        ownsFont = true;
    }

    private static PackedFont? PackFont()
    {
        if (!File.Exists(FontPath)) return null;
        // Latin-1: the ASCII letters and the accented ones of the languages the game may show.
        int[] codepoints = new int[(0x7E - 0x20 + 1) + (0xFF - 0xA0 + 1)];
        int n = 0;
        for (int c = 0x20; c <= 0x7E; c++) codepoints[n++] = c;
        for (int c = 0xA0; c <= 0xFF; c++) codepoints[n++] = c;
        return PackedFont.Pack(FontPath, FontBaseSize, codepoints);
    }

    /// <summary>Works out where each label shows this frame and brings its image up to date; call before the world is drawn.</summary>
    public void Prepare(IReadOnlyList<TextLabel> labels, Camera camera)
    {
        frame++;
        shownCount = 0;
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

            if (!images.TryGetValue(label, out LabelImage? image))
            {
                image = new LabelImage();
                images.Add(label, image);
            }
            // The outline width is in world units like the letter size, so it keeps its share of the letters.
            float outline = label.OutlineWidth > 0f && label.Size > 0f ? label.OutlineWidth / label.Size : 0f;
            if (image.IsStale(label.Text, pixels, label.Color, label.OutlineColor, outline))
                image.Redraw(font, ownsFont, label.Text, pixels, label.Color, label.OutlineColor, outline);
            image.LastUsedFrame = frame;

            // Shown at the asked-for size; when that is the drawn size, on whole pixels, so that it stays crisp.
            float stretch = pixels / image.DrawnPixels;
            Vector2 size = image.TextSize * stretch;
            float x = label.Alignment switch
            {
                TextAlignment.Left => screen.X,
                TextAlignment.Right => screen.X - size.X,
                _ => screen.X - size.X * 0.5f,
            };
            var topLeft = new Vector2(x, screen.Y - size.Y * 0.5f) - new Vector2(image.Margin * stretch);
            if (MathF.Abs(stretch - 1f) < 1e-3f) topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));

            if (shownCount == shown.Length) Array.Resize(ref shown, shownCount * 2);
            shown[shownCount++] = new Shown(image, topLeft, stretch, label.Color.A);
        }
        if (frame % UnusedFramesKept == 0) LetGoOfUnused();
    }

    /// <summary>Draws the labels worked out by <see cref="Prepare"/>, over whatever the window shows.</summary>
    public void Draw()
    {
        if (shownCount == 0) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < shownCount; i++) shown[i].Image.Show(shown[i].TopLeft, shown[i].Scale, shown[i].Alpha);
        Raylib.EndBlendMode();
    }

    private void LetGoOfUnused()
    {
        unused.Clear();
        foreach (KeyValuePair<TextLabel, LabelImage> entry in images)
            if (frame - entry.Value.LastUsedFrame > UnusedFramesKept) unused.Add(entry.Key);
        for (int i = 0; i < unused.Count; i++)
        {
            images[unused[i]].Dispose();
            images.Remove(unused[i]);
        }
        unused.Clear();
    }

    public void Dispose()
    {
        foreach (LabelImage image in images.Values) image.Dispose();
        images.Clear();
        if (ownsFont) Raylib.UnloadFont(font);
    }

    private readonly record struct Shown(LabelImage Image, Vector2 TopLeft, float Scale, float Alpha);
}
