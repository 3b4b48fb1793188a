using System.Numerics;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// A small painter for the icons: shapes given as signed distances (negative inside) in a 100 × 100 design
/// space, y down, filled with a colour and smoothed over one pixel, painted over each other (or erased, for
/// holes) into a square of RGBA pixels.
/// </summary>
public sealed class IconCanvas
{
    public delegate float Shape(Vector2 p);

    private readonly float[] rgba;

    public IconCanvas(int size)
    {
        Size = size;
        rgba = new float[size * size * 4];
    }

    public int Size { get; }

    /// <summary>Design units per pixel.</summary>
    private float Unit => 100f / Size;

    public void Clear() => Array.Clear(rgba);

    private const int Block = 8;

    /// <summary>Paints the shape (grown by <paramref name="grow"/> design units) over what is there.</summary>
    public void Fill(Shape shape, Vector4 color, float grow = 0f) => Paint(shape, grow, color, erase: false);

    /// <summary>Cuts the shape out of what is there (a keyhole, a door).</summary>
    public void Erase(Shape shape) => Paint(shape, 0f, default, erase: true);

    private void Paint(Shape shape, float grow, Vector4 color, bool erase)
    {
        float unit = Unit;
        // The distances never overstate how far a shape is, so a block whose centre is farther from it than the
        // block's half diagonal (and the smoothing) holds none of it and is skipped.
        float reach = Block * 0.7072f + 1f;
        for (int by = 0; by < Size; by += Block)
        for (int bx = 0; bx < Size; bx += Block)
        {
            var centre = new Vector2((bx + Block * 0.5f) * unit, (by + Block * 0.5f) * unit);
            if ((shape(centre) - grow) / unit > reach) continue;
            for (int y = by; y < Math.Min(Size, by + Block); y++)
            for (int x = bx; x < Math.Min(Size, bx + Block); x++)
            {
                var p = new Vector2((x + 0.5f) * unit, (y + 0.5f) * unit);
                float coverage = Math.Clamp(0.5f - (shape(p) - grow) / unit, 0f, 1f);
                if (coverage <= 0f) continue;
                int i = (y * Size + x) * 4;
                if (erase)
                {
                    float rest = 1f - coverage;
                    rgba[i] *= rest;
                    rgba[i + 1] *= rest;
                    rgba[i + 2] *= rest;
                    rgba[i + 3] *= rest;
                    continue;
                }
                float a = color.W * coverage;
                float keep = 1f - a;
                // Premultiplied "over", turned back to straight alpha when the pixels are read.
                rgba[i] = color.X * a + rgba[i] * keep;
                rgba[i + 1] = color.Y * a + rgba[i + 1] * keep;
                rgba[i + 2] = color.Z * a + rgba[i + 2] * keep;
                rgba[i + 3] = a + rgba[i + 3] * keep;
            }
        }
    }

    /// <summary>Copies the pixels, straight alpha, into <paramref name="target"/> at (<paramref name="left"/>, <paramref name="top"/>) of an image <paramref name="stride"/> pixels wide.</summary>
    public void CopyTo(byte[] target, int stride, int left, int top)
    {
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            int i = (y * Size + x) * 4;
            int o = ((top + y) * stride + left + x) * 4;
            float a = rgba[i + 3];
            float inv = a > 1e-5f ? 1f / a : 0f;
            // Fully transparent pixels keep the colour of the shape beside them, so that smoothing does not darken edges.
            target[o] = ToByte(a > 1e-5f ? rgba[i] * inv : 1f);
            target[o + 1] = ToByte(a > 1e-5f ? rgba[i + 1] * inv : 1f);
            target[o + 2] = ToByte(a > 1e-5f ? rgba[i + 2] * inv : 1f);
            target[o + 3] = ToByte(a);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- shapes --------------------------------------------------------------------------------------------

    public static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Shape Box(float cx, float cy, float hw, float hh, float radius = 0f) => p =>
    {
        Vector2 q = Vector2.Abs(p - new Vector2(cx, cy)) - new Vector2(hw - radius, hh - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A box turned by <paramref name="degrees"/> about its centre.</summary>
    public static Shape TurnedBox(float cx, float cy, float hw, float hh, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        Shape box = Box(0f, 0f, hw, hh, radius);
        return p =>
        {
            Vector2 d = p - new Vector2(cx, cy);
            return box(new Vector2(c * d.X + s * d.Y, -s * d.X + c * d.Y));
        };
    }

    /// <summary>A line from a to b with round ends, <paramref name="r"/> thick on each side.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => p =>
    {
        var a = new Vector2(ax, ay);
        Vector2 ab = new Vector2(bx, by) - a, ap = p - a;
        float t = Math.Clamp(Vector2.Dot(ap, ab) / Vector2.Dot(ab, ab), 0f, 1f);
        return Vector2.Distance(ap, ab * t) - r;
    };

    /// <summary>A ring of radius <paramref name="r"/>, <paramref name="halfWidth"/> thick on each side.</summary>
    public static Shape Ring(float cx, float cy, float r, float halfWidth) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - halfWidth;

    /// <summary>
    /// Part of a ring: the angles (degrees, 0 along +x, growing clockwise on screen) from <paramref name="from"/>
    /// to <paramref name="to"/>, with round ends.
    /// </summary>
    public static Shape Arc(float cx, float cy, float r, float halfWidth, float from, float to)
    {
        float a0 = from * MathF.PI / 180f, a1 = to * MathF.PI / 180f;
        var end0 = new Vector2(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0));
        var end1 = new Vector2(cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1));
        return p =>
        {
            Vector2 d = p - new Vector2(cx, cy);
            float angle = MathF.Atan2(d.Y, d.X);
            float rel = angle - a0;
            while (rel < 0f) rel += 2f * MathF.PI;
            while (rel >= 2f * MathF.PI) rel -= 2f * MathF.PI;
            if (rel <= a1 - a0) return MathF.Abs(d.Length() - r) - halfWidth;
            return MathF.Min(Vector2.Distance(p, end0), Vector2.Distance(p, end1)) - halfWidth;
        };
    }

    /// <summary>A closed polygon through the points (x0, y0, x1, y1, ...).</summary>
    public static Shape Polygon(params float[] xy)
    {
        int n = xy.Length / 2;
        var v = new Vector2[n];
        for (int i = 0; i < n; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float sign = 1f;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                Vector2 e = v[j] - v[i], w = p - v[i];
                Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        };
    }

    /// <summary>A star of <paramref name="points"/> points.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            xy[2 * i] = cx + r * MathF.Cos(a);
            xy[2 * i + 1] = cy + r * MathF.Sin(a);
        }
        return Polygon(xy);
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        for (int i = 0; i < shapes.Length; i++) d = MathF.Min(d, shapes[i](p));
        return d;
    };

    /// <summary>A shape with rounded corners: its distance less <paramref name="r"/> (grows it by r).</summary>
    public static Shape Rounded(Shape shape, float r) => p => shape(p) - r;

    public static Shape Moved(Shape shape, float dx, float dy) => p => shape(p - new Vector2(dx, dy));

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
}
