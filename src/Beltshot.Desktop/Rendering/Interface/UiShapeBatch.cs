using System.Numerics;
using Beltshot.Engine.Logging;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// Rounded rectangles, circles and soft shadows, each one quad through Raylib's own batch with a small shader
/// that works out the shape's edge per pixel (a rounded-box distance), so edges are smooth at any size without
/// multisampling and a shadow is the same shape with a wide edge. The shape travels in the vertex data: the
/// texture coordinates are the pixel's offset from the centre, the normal's direction gives the half size
/// (rlgl normalises normals, so its length cannot carry anything), and the vertex z, which the 2D drawing does
/// not need, carries the corner radius and the edge softness packed in one number; vertex colours give a vertical gradient. Thousands of
/// shapes go in one draw as long as nothing else is drawn in between; Raylib's own textured quads (glyphs, icons)
/// drawn while the shader runs come out as texture times colour, so text and icons join the same batch. Without the shader (it did not compile)
/// shapes fall back to Raylib's rounded rectangles.
/// </summary>
public sealed class UiShapeBatch : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 offset;
        out vec2 uv;
        flat out vec4 shape;
        out vec4 color;
        void main()
        {
            if (vertexNormal.x == 0.0 && vertexNormal.y == 0.0)
            {
                // A textured quad of Raylib's own (a glyph, an icon, a caret): its normal is (0, 0, 1). It
                // shows its texture; the box is so large that the whole quad is inside it.
                offset = vec2(0.0);
                uv = vertexTexCoord;
                shape = vec4(1.0e6, 1.0e6, 0.0, 0.6);
            }
            else
            {
                offset = vertexTexCoord;
                uv = vec2(0.5);
                // rlgl normalises normals: the half size comes back from its direction against a fixed z of 1000.
                vec2 halfSize = vertexNormal.xy / vertexNormal.z * 1000.0;
                float code = vertexPosition.z;
                float radius = min(mod(code, 16384.0) * 0.25, min(halfSize.x, halfSize.y));
                shape = vec4(halfSize, radius, max(floor(code / 16384.0) * 0.5, 0.6));
            }
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 offset;
        in vec2 uv;
        flat in vec4 shape;
        in vec4 color;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec2 q = abs(offset) - shape.xy + shape.z;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - shape.z;
            float coverage = 1.0 - smoothstep(-shape.w, shape.w, d);
            vec4 texel = texture(texture0, uv);
            finalColor = vec4(color.rgb * texel.rgb, color.a * texel.a * coverage);
        }
        """;

    private const float MaxSoftness = 500f;
    private const float MaxRadius = 4000f;

    private readonly Shader shader;
    private bool active;

    /// <summary>What this frame's drawing cost so far (the painter resets it each frame).</summary>
    public UiPaintCount Count;

    /// <summary>The opaque faces drawn later this frame, whose insides need no shading now.</summary>
    internal readonly UiOcclusion Occlusion = new();

    public UiShapeBatch(Logger log)
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsValid = Raylib.IsShaderValid(shader);
        if (!IsValid) log.Error("the interface shape shader did not compile; drawing plain rounded rectangles");
    }

    public bool IsValid { get; }

    public bool IsActive => active;

    /// <summary>
    /// Starts the shader; Raylib's own textured quads (glyphs, icons) drawn while it runs show their texture, so
    /// the whole interface goes into one batch. Every flush of Raylib's batch re-fills its one vertex buffer,
    /// which software GL can only do after it has finished drawing everything sent before, so one batch per frame
    /// matters more there than the pixels the shapes cover.
    /// </summary>
    public void Begin()
    {
        if (active || !IsValid) return;
        Raylib.BeginShaderMode(shader);
        active = true;
    }

    public void End()
    {
        if (!active) return;
        Raylib.EndShaderMode();
        active = false;
    }

    /// <summary>
    /// A rounded rectangle centred on <paramref name="center"/> with half size <paramref name="half"/> (pixels),
    /// corner radius and edge softness in pixels (0: a crisp edge; more: a blur that wide on each side), coloured
    /// <paramref name="top"/> at its top edge and <paramref name="bottom"/> at its bottom edge.
    /// </summary>
    public void Draw(Vector2 center, Vector2 half, float radius, float softness, RlColor top, RlColor bottom)
    {
        if (half.X <= 0f || half.Y <= 0f || (top.A == 0 && bottom.A == 0)) return;
        if (!IsValid)
        {
            DrawFallback(center, half, radius, top);
            return;
        }
        softness = Math.Clamp(softness, 0f, MaxSoftness);
        radius = Math.Clamp(radius, 0f, MathF.Min(MaxRadius, MathF.Min(half.X, half.Y)));
        float packed = MathF.Round(softness * 2f) * 16384f + MathF.Round(radius * 4f);
        float margin = softness + 1.5f;
        float x0 = center.X - half.X - margin, x1 = center.X + half.X + margin;
        float y0 = center.Y - half.Y - margin, y1 = center.Y + half.Y + margin;
        // The colours at the quad's edges, so that the shape's own top and bottom get the two colours.
        float spread = half.Y > 0f ? margin / (2f * half.Y) : 0f;
        RlColor quadTop = Mix(top, bottom, -spread), quadBottom = Mix(top, bottom, 1f + spread);

        if (Occlusion.Covers(x0, y0, x1, y1)) return;
        if (!Occlusion.TryLargestOverlap(x0, y0, x1, y1, out float hx0, out float hy0, out float hx1, out float hy1))
        {
            Quad(x0, y0, x1, y1, center, packed, half, quadTop, quadBottom);
            return;
        }
        // Drawn round the face that covers its middle: whole pixels inside that face stay unshaded.
        hx0 = MathF.Ceiling(hx0);
        hy0 = MathF.Ceiling(hy0);
        hx1 = MathF.Floor(hx1);
        hy1 = MathF.Floor(hy1);
        if (hx1 <= hx0 || hy1 <= hy0)
        {
            Quad(x0, y0, x1, y1, center, packed, half, quadTop, quadBottom);
            return;
        }
        float height = y1 - y0;
        RlColor atHoleTop = Mix(quadTop, quadBottom, (hy0 - y0) / height), atHoleBottom = Mix(quadTop, quadBottom, (hy1 - y0) / height);
        Piece(x0, y0, x1, hy0, center, packed, half, quadTop, atHoleTop);
        Piece(x0, hy1, x1, y1, center, packed, half, atHoleBottom, quadBottom);
        Piece(x0, hy0, hx0, hy1, center, packed, half, atHoleTop, atHoleBottom);
        Piece(hx1, hy0, x1, hy1, center, packed, half, atHoleTop, atHoleBottom);
    }

    private void Piece(float x0, float y0, float x1, float y1, Vector2 center, float packed, Vector2 half, RlColor top, RlColor bottom)
    {
        if (x1 <= x0 || y1 <= y0 || Occlusion.Covers(x0, y0, x1, y1)) return;
        Quad(x0, y0, x1, y1, center, packed, half, top, bottom);
    }

    /// <summary>
    /// One quad of a shape (the whole of it or a piece): its texture coordinates are each corner's offset from the
    /// shape's centre, so every pixel works out the same edge whichever piece it is in.
    /// </summary>
    private void Quad(float x0, float y0, float x1, float y1, Vector2 center, float packed, Vector2 half, RlColor top, RlColor bottom)
    {
        Count.Add(ref Count.ShapePixels, MathF.Min(x1, Raylib.GetScreenWidth()) - MathF.Max(x0, 0f), MathF.Min(y1, Raylib.GetScreenHeight()) - MathF.Max(y0, 0f));
        float u0 = x0 - center.X, u1 = x1 - center.X, v0 = y0 - center.Y, v1 = y1 - center.Y;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(half.X, half.Y, 1000f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(x0, y0, packed);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(x0, y1, packed);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(x1, y1, packed);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(x1, y0, packed);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static RlColor Mix(RlColor a, RlColor b, float t)
    {
        if (a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A) return a;
        static byte Channel(byte x, byte y, float t) => (byte)Math.Clamp((int)MathF.Round(x + (y - x) * t), 0, 255);
        return new RlColor(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));
    }

    private static void DrawFallback(Vector2 center, Vector2 half, float radius, RlColor color)
    {
        var rect = new Rectangle(center.X - half.X, center.Y - half.Y, half.X * 2f, half.Y * 2f);
        float shortSide = MathF.Min(rect.Width, rect.Height);
        float roundness = shortSide > 0f ? Math.Clamp(radius * 2f / shortSide, 0f, 1f) : 0f;
        if (roundness <= 0f) Raylib.DrawRectangleRec(rect, color);
        else Raylib.DrawRectangleRounded(rect, roundness, 12, color);
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(shader);
    }
}
