using System.Numerics;
using Raylib_cs;
using EngineColor = Beltshot.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// One label's text and outline, drawn once into a texture of its own and shown from there each frame,
/// so that the glyphs (and the ring of outline copies round them) are drawn again only when the text, the
/// colours or the size on screen change. The texture holds premultiplied colour: the outline's soft edge
/// over a transparent texture keeps its true colour, and the label fades as a whole. The text is drawn
/// into a render texture and copied to a plain one, which is what gets shown: a software OpenGL waits for
/// the whole window's picture before it samples a texture that was once drawn into.
/// </summary>
public sealed unsafe class LabelImage : IDisposable
{
    /// <summary>How far the size on screen may drift from the drawn size before the text is drawn again.</summary>
    public const float SizeTolerance = 0.04f;

    /// <summary>Textures stay within this many pixels a side; a larger label is drawn smaller and stretched.</summary>
    public const int MaxTextureSide = 4096;

    private const int Padding = 2;
    private const int SizeStep = 32;

    private readonly Utf8Text text = new();
    private RenderTexture2D target;
    private Texture2D shown;
    private int textureWidth;
    private int textureHeight;
    private bool drawn;
    private float requestedPixels;
    private float drawnPixels;
    private string drawnText = "";
    private EngineColor drawnColor;
    private EngineColor drawnOutlineColor;
    private float drawnOutline;

    /// <summary>The frame this image was last shown in, for letting go of images no label uses any more.</summary>
    public int LastUsedFrame { get; set; }

    /// <summary>The pixel size the text was drawn at (smaller than asked for only when that would not fit a texture).</summary>
    public float DrawnPixels => drawnPixels;

    /// <summary>The pixel size the text was last asked for.</summary>
    public float RequestedPixels => requestedPixels;

    /// <summary>The drawn text's size, and the margin round it (outline and padding), at <see cref="DrawnPixels"/>.</summary>
    public Vector2 TextSize { get; private set; }
    public float Margin { get; private set; }

    /// <summary>Whether the text must be drawn again to show it at <paramref name="pixels"/> with these settings.</summary>
    public bool IsStale(string label, float pixels, EngineColor color, EngineColor outlineColor, float outline) =>
        !drawn || label != drawnText || color != drawnColor || outlineColor != drawnOutlineColor || outline != drawnOutline
        || MathF.Abs(pixels - requestedPixels) > requestedPixels * SizeTolerance;

    /// <summary>
    /// Draws the text into the texture at <paramref name="pixels"/> high with an outline of
    /// <paramref name="outlineRatio"/> times that (at least a pixel), in opaque colours; the label's own
    /// alpha is applied when it is shown.
    /// </summary>
    public void Redraw(Font font, bool ttf, string label, float pixels, EngineColor color, EngineColor outlineColor, float outlineRatio)
    {
        text.Update(label);
        drawn = true;
        drawnText = label;
        drawnColor = color;
        drawnOutlineColor = outlineColor;
        drawnOutline = outlineRatio;
        requestedPixels = pixels;

        fixed (byte* bytes = text.Bytes)
        {
            var utf8 = (sbyte*)bytes;
            // The built-in bitmap font has no spacing of its own; a TTF's advances already include it.
            float spacing = ttf ? 0f : pixels / 10f;
            Vector2 size = Raylib.MeasureTextEx(font, utf8, pixels, spacing);
            float radius = outlineRatio > 0f ? MathF.Max(1f, outlineRatio * pixels) : 0f;
            float margin = MathF.Ceiling(radius) + Padding;
            float needed = MathF.Max(size.X, size.Y) + 2f * margin;
            if (needed > MaxTextureSide)
            {
                // Drawn smaller, to be stretched when shown.
                float shrink = (MaxTextureSide - 2f * margin) / MathF.Max(size.X, size.Y);
                pixels *= shrink;
                spacing *= shrink;
                radius *= shrink;
                size = Raylib.MeasureTextEx(font, utf8, pixels, spacing);
            }
            drawnPixels = pixels;
            TextSize = size;
            Margin = margin;
            Reserve((int)MathF.Ceiling(size.X + 2f * margin), (int)MathF.Ceiling(size.Y + 2f * margin));

            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            // Colour blends as usual but alpha adds up, which leaves premultiplied colour in the texture.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            var at = new Vector2(margin, margin);
            if (radius > 0f)
            {
                RlColor ring = RaylibColors.ToRaylib(outlineColor);
                int steps = Math.Clamp((int)MathF.Ceiling(radius * 2f * MathF.PI / 1.5f), 8, 32);
                for (int s = 0; s < steps; s++)
                {
                    float angle = 2f * MathF.PI * s / steps;
                    Raylib.DrawTextEx(font, utf8, at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius, pixels, spacing, ring);
                }
            }
            Raylib.DrawTextEx(font, utf8, at, pixels, spacing, RaylibColors.ToRaylib(color.WithAlpha(1f)));
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
        // Read back as stored (bottom-up) and copied as it is, so the copy is laid out like the render texture.
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UpdateTexture(shown, image.Data);
        Raylib.UnloadImage(image);
    }

    /// <summary>Shows the image with its top-left corner at <paramref name="topLeft"/>, scaled and faded.</summary>
    public void Show(Vector2 topLeft, float scale, float alpha)
    {
        float width = TextSize.X + 2f * Margin;
        float height = TextSize.Y + 2f * Margin;
        // Render textures are stored bottom-up; the drawn part sits at the top of the texture.
        var source = new Rectangle(0, textureHeight - height, width, -height);
        var destination = new Rectangle(topLeft.X, topLeft.Y, width * scale, height * scale);
        byte a = EngineColor.ToByte(alpha);
        Raylib.DrawTexturePro(shown, source, destination, Vector2.Zero, 0f, new RlColor(a, a, a, a));
    }

    private void Reserve(int width, int height)
    {
        if (width <= textureWidth && height <= textureHeight) return;
        if (textureWidth > 0)
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadTexture(shown);
        }
        // Rounded up, so that a label growing by a pixel or two keeps its texture.
        textureWidth = Math.Max(textureWidth, (width + SizeStep - 1) / SizeStep * SizeStep);
        textureHeight = Math.Max(textureHeight, (height + SizeStep - 1) / SizeStep * SizeStep);
        target = Raylib.LoadRenderTexture(textureWidth, textureHeight);
        shown = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, textureWidth, textureHeight, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = textureWidth,
            Height = textureHeight,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(shown, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (textureWidth > 0)
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadTexture(shown);
        }
        textureWidth = textureHeight = 0;
        drawn = false;
    }
}
