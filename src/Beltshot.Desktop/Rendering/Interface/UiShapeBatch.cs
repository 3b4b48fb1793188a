using System.Numerics;
using System.Runtime.InteropServices;
using Beltshot.Engine.Logging;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// Rounded rectangles, circles and soft shadows with a small shader that works out the shape's edge per pixel (a
/// rounded-box distance), so edges are smooth at any size without multisampling and a shadow is the same shape with
/// a wide edge. The shape travels in the vertex data: the texture coordinates are the pixel's offset from the
/// centre, the normal's direction gives the half size (rlgl normalises normals, so its length cannot carry
/// anything), and the vertex z, which the 2D drawing does not need, carries the corner radius and the edge softness
/// packed in one number; vertex colours give a vertical gradient. Textured quads (glyphs, icons, outlines; a normal
/// of (0, 0, 1)) go through a shader of their own, texture times colour, so that a shape's edge reads no texture and a
/// glyph works out no edge. A shape's inside, where the edge is at least its softness away, goes as a quad of its own
/// through a flat shader (the colour alone), and the strips round it with the edge; an opaque inside is drawn without
/// blending, which would read every pixel back. A software renderer pays per shaded pixel for all of it. Quads are recorded in
/// drawing order and drawn in runs of one shader each: a quad joins the earliest run of its shader that comes after
/// every earlier quad it overlaps, so the picture is the one drawing order gives. The runs fill a batch of the
/// interface's own that turns through several vertex buffers, one a run, since software GL refills a buffer still
/// in use only after finishing everything sent before. Without the shaders (they did not compile) shapes fall back
/// to Raylib's rounded rectangles.
/// </summary>
public sealed unsafe class UiShapeBatch : IDisposable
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

    // A shape's edge: the colour times how much of the pixel the rounded box covers (no texture read).
    private const string Fragment = """
        #version 330
        in vec2 offset;
        flat in vec4 shape;
        in vec4 color;
        out vec4 finalColor;
        void main()
        {
            vec2 q = abs(offset) - shape.xy + shape.z;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - shape.z;
            float coverage = 1.0 - smoothstep(-shape.w, shape.w, d);
            finalColor = vec4(color.rgb, color.a * coverage);
        }
        """;

    // A glyph, an icon or an outline: the texture times the colour (no edge worked out).
    private const string TexturedFragment = """
        #version 330
        in vec2 uv;
        in vec4 color;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, uv);
            finalColor = vec4(color.rgb * texel.rgb, color.a * texel.a);
        }
        """;

    // The inside of a shape, where its edge is nowhere near: the colour alone, no edge worked out, no texture read.
    private const string FlatFragment = """
        #version 330
        in vec4 color;
        out vec4 finalColor;
        void main()
        {
            finalColor = color;
        }
        """;

    /// <summary>A shape's inside of fewer pixels than this stays with its edge (not worth a quad of its own).</summary>
    private const float MinFlatArea = 1024f;
    /// <summary>Vertex buffers the interface's own batch turns through, one a run: software GL refills a buffer still in use only after drawing everything sent before.</summary>
    private const int Buffers = 24;
    private const int MaxRuns = 64;
    /// <summary>What a quad is drawn with: a shape's edge, a shape's inside (translucent or opaque, the opaque one without blending), a texture.</summary>
    private const byte Edged = 0, Flat = 1, Opaque = 2, Texel = 3;

    private const float MaxSoftness = 500f;
    private const float MaxRadius = 4000f;

    private readonly Shader shader;
    private readonly Shader flatShader;
    private readonly Shader texturedShader;
    private readonly RenderBatch* batch;
    private bool active;

    // This frame's quads since the last flush, in drawing order, each in a run of one shader; runs are drawn in
    // order, and a quad joins the earliest run of its shader that comes after every earlier quad it overlaps.
    private Recorded[] recorded = new Recorded[256];
    private int recordedCount;
    private readonly byte[] runKinds = new byte[MaxRuns];
    private int runCount;

    // The shape being drawn: where its colour runs from top to bottom, and its inside.
    private Vector2 shapeCenter, shapeHalf;
    private float shapePacked, shapeY0, shapeY1, insideX0, insideY0, insideX1, insideY1;
    private RlColor shapeTop, shapeBottom;

    /// <summary>What this frame's drawing cost so far (the painter resets it each frame).</summary>
    public UiPaintCount Count;

    /// <summary>The opaque faces drawn later this frame, whose insides need no shading now.</summary>
    internal readonly UiOcclusion Occlusion = new();

    public UiShapeBatch(Logger log)
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        flatShader = Raylib.LoadShaderFromMemory(Vertex, FlatFragment);
        texturedShader = Raylib.LoadShaderFromMemory(Vertex, TexturedFragment);
        IsValid = Raylib.IsShaderValid(shader) && Raylib.IsShaderValid(flatShader) && Raylib.IsShaderValid(texturedShader);
        if (!IsValid) log.Error("the interface shape shader did not compile; drawing plain rounded rectangles");
        if (IsValid)
        {
            // A batch binds its vertex attributes where the shader active at its making has them (the default
            // shader has no normal): made under the shape shader, whose locations the flat and textured ones share.
            batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            Raylib.BeginShaderMode(shader);
            *batch = Rlgl.LoadRenderBatch(Buffers, 1024);
            Raylib.EndShaderMode();
        }
    }

    public bool IsValid { get; }

    public bool IsActive => active;

    /// <summary>Starts recording into the interface's own batch; what was drawn before goes out through Raylib's.</summary>
    public void Begin()
    {
        if (active || !IsValid) return;
        // What was drawn before goes out through Raylib's own batch; the interface fills its own.
        Rlgl.SetRenderBatchActive(batch);
        active = true;
    }

    /// <summary>Draws what was recorded since the last flush (before a change of the scissor, and at the end).</summary>
    public void Flush()
    {
        if (!active) return;
        bool blending = true;
        for (int run = 0; run < runCount; run++)
        {
            byte kind = runKinds[run];
            if ((kind == Opaque) == blending)
            {
                // The flat and opaque runs share a shader: what the last run recorded goes out under its own blending.
                Rlgl.DrawRenderBatchActive();
                blending = !blending;
                if (blending) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
            }
            Raylib.BeginShaderMode(kind switch { Edged => shader, Texel => texturedShader, _ => flatShader });
            Count.Flushes++;
            for (int i = 0; i < recordedCount; i++)
            {
                ref readonly Recorded r = ref recorded[i];
                if (r.Run == run) Emit(r);
            }
        }
        if (!blending)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        recordedCount = 0;
        runCount = 0;
    }

    public void End()
    {
        if (!active) return;
        Flush();
        Raylib.EndShaderMode();
        Rlgl.SetRenderBatchActive(null);
        active = false;
    }

    /// <summary>A textured quad (a glyph, an icon, an outline): its texture times the colour, no edge.</summary>
    public void Textured(Texture2D texture, Rectangle source, Rectangle dest, RlColor color)
    {
        if (!active)
        {
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
            return;
        }
        float w = texture.Width, h = texture.Height;
        Record(new Recorded
        {
            X0 = dest.X, Y0 = dest.Y, X1 = dest.X + dest.Width, Y1 = dest.Y + dest.Height,
            U0 = source.X / w, V0 = source.Y / h, U1 = (source.X + source.Width) / w, V1 = (source.Y + source.Height) / h,
            Normal = new Vector3(0f, 0f, 1f), Z = 0f, Top = color, Bottom = color, Texture = texture.Id, Kind = Texel,
        });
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
        (shapeCenter, shapeHalf, shapePacked, shapeY0, shapeY1, shapeTop, shapeBottom) = (center, half, packed, y0, y1, quadTop, quadBottom);
        // Inside this, the edge is at least the softness away: the coverage is whole, the flat shader gives the same
        // pixels. The largest rectangle inside the rounded corners is 1 - 1/sqrt(2) of the radius in from each side.
        float inset = (radius + 0.25f) * 0.2929f + MathF.Max(MathF.Round(softness * 2f) * 0.5f, 0.6f) + 0.5f;
        insideX0 = MathF.Ceiling(center.X - half.X + inset);
        insideY0 = MathF.Ceiling(center.Y - half.Y + inset);
        insideX1 = MathF.Floor(center.X + half.X - inset);
        insideY1 = MathF.Floor(center.Y + half.Y - inset);
        if ((insideX1 - insideX0) * (insideY1 - insideY0) < MinFlatArea || insideX1 <= insideX0) insideX0 = insideX1 = insideY0 = insideY1 = 0f;
        if (!Occlusion.TryLargestOverlap(x0, y0, x1, y1, out float hx0, out float hy0, out float hx1, out float hy1))
        {
            Split(x0, y0, x1, y1);
            return;
        }
        // Drawn round the face that covers its middle: whole pixels inside that face stay unshaded.
        hx0 = MathF.Ceiling(hx0);
        hy0 = MathF.Ceiling(hy0);
        hx1 = MathF.Floor(hx1);
        hy1 = MathF.Floor(hy1);
        if (hx1 <= hx0 || hy1 <= hy0)
        {
            Split(x0, y0, x1, y1);
            return;
        }
        Piece(x0, y0, x1, hy0);
        Piece(x0, hy1, x1, y1);
        Piece(x0, hy0, hx0, hy1);
        Piece(hx1, hy0, x1, hy1);
    }

    private void Piece(float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0 || Occlusion.Covers(x0, y0, x1, y1)) return;
        Split(x0, y0, x1, y1);
    }

    // A piece of the shape: what of it lies inside the shape's inside goes flat, the rest (the strips round it) with its edge.
    private void Split(float x0, float y0, float x1, float y1)
    {
        float ix0 = MathF.Max(x0, insideX0), iy0 = MathF.Max(y0, insideY0), ix1 = MathF.Min(x1, insideX1), iy1 = MathF.Min(y1, insideY1);
        if (ix1 <= ix0 || iy1 <= iy0)
        {
            Quad(x0, y0, x1, y1, Edged);
            return;
        }
        Quad(x0, y0, x1, iy0, Edged);
        Quad(x0, iy1, x1, y1, Edged);
        Quad(x0, iy0, ix0, iy1, Edged);
        Quad(ix1, iy0, x1, iy1, Edged);
        Quad(ix0, iy0, ix1, iy1, Flat);
    }

    /// <summary>
    /// One quad of a shape (the whole of it or a piece): its texture coordinates are each corner's offset from the
    /// shape's centre, so every pixel works out the same edge whichever piece it is in; its colours are the shape's
    /// at its top and bottom.
    /// </summary>
    private void Quad(float x0, float y0, float x1, float y1, byte kind)
    {
        if (x1 <= x0 || y1 <= y0) return;
        float w = MathF.Min(x1, Raylib.GetScreenWidth()) - MathF.Max(x0, 0f), h = MathF.Min(y1, Raylib.GetScreenHeight()) - MathF.Max(y0, 0f);
        if (kind == Flat) Count.Add(ref Count.PlainPixels, w, h);
        else Count.Add(ref Count.ShapePixels, w, h);
        float height = shapeY1 - shapeY0;
        RlColor top = y0 <= shapeY0 ? shapeTop : Mix(shapeTop, shapeBottom, (y0 - shapeY0) / height);
        RlColor bottom = y1 >= shapeY1 ? shapeBottom : Mix(shapeTop, shapeBottom, (y1 - shapeY0) / height);
        // An opaque inside replaces what is under it: blending would only read the pixels back for nothing.
        if (kind == Flat && top.A == 255 && bottom.A == 255) kind = Opaque;
        Record(new Recorded
        {
            X0 = x0, Y0 = y0, X1 = x1, Y1 = y1,
            U0 = x0 - shapeCenter.X, V0 = y0 - shapeCenter.Y, U1 = x1 - shapeCenter.X, V1 = y1 - shapeCenter.Y,
            Normal = new Vector3(shapeHalf.X, shapeHalf.Y, 1000f), Z = shapePacked, Top = top, Bottom = bottom,
            Texture = Rlgl.GetTextureIdDefault(), Kind = kind,
        });
    }

    // Puts the quad in the earliest run of its shader after every run holding an earlier quad it overlaps.
    private void Record(Recorded quad)
    {
        int after = 0;
        for (int i = recordedCount - 1; i >= 0 && after < runCount - 1; i--)
        {
            ref readonly Recorded r = ref recorded[i];
            if (r.Run > after && r.X0 < quad.X1 && quad.X0 < r.X1 && r.Y0 < quad.Y1 && quad.Y0 < r.Y1) after = r.Run;
        }
        int run = after;
        while (run < runCount && runKinds[run] != quad.Kind) run++;
        if (run == runCount)
        {
            if (runCount == MaxRuns)
            {
                Flush();
                run = 0;
            }
            runKinds[run] = quad.Kind;
            runCount = run + 1;
        }
        quad.Run = run;
        if (recordedCount == recorded.Length) Array.Resize(ref recorded, recorded.Length * 2);
        recorded[recordedCount++] = quad;
    }

    private static void Emit(in Recorded r)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(r.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(r.Normal.X, r.Normal.Y, r.Normal.Z);
        Rlgl.Color4ub(r.Top.R, r.Top.G, r.Top.B, r.Top.A);
        Rlgl.TexCoord2f(r.U0, r.V0);
        Rlgl.Vertex3f(r.X0, r.Y0, r.Z);
        Rlgl.Color4ub(r.Bottom.R, r.Bottom.G, r.Bottom.B, r.Bottom.A);
        Rlgl.TexCoord2f(r.U0, r.V1);
        Rlgl.Vertex3f(r.X0, r.Y1, r.Z);
        Rlgl.TexCoord2f(r.U1, r.V1);
        Rlgl.Vertex3f(r.X1, r.Y1, r.Z);
        Rlgl.Color4ub(r.Top.R, r.Top.G, r.Top.B, r.Top.A);
        Rlgl.TexCoord2f(r.U1, r.V0);
        Rlgl.Vertex3f(r.X1, r.Y0, r.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private struct Recorded
    {
        public float X0, Y0, X1, Y1, U0, V0, U1, V1, Z;
        public Vector3 Normal;
        public RlColor Top, Bottom;
        public uint Texture;
        public byte Kind;
        public int Run;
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
        if (Raylib.IsShaderValid(shader)) Raylib.UnloadShader(shader);
        if (Raylib.IsShaderValid(flatShader)) Raylib.UnloadShader(flatShader);
        if (Raylib.IsShaderValid(texturedShader)) Raylib.UnloadShader(texturedShader);
        if (batch is null) return;
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
    }
}
