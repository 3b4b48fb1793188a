using Beltshot.Engine.UI;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// The large opaque faces of one frame's interface, each with its place in the drawing order, so that what is
/// drawn before a face and lies wholly under its inside is not shaded at all: a popup card hides most of the scrim
/// under it, a button's face hides the inside of its own shadow, depth band and outline. A face counts only where
/// it is fully opaque: inside its rounded corners (the largest rectangle the corners leave whole), inside the
/// scroll view that clips it, at full opacity. Software GL shades every fragment of every quad, covered or not.
/// </summary>
internal sealed class UiOcclusion
{
    /// <summary>Faces smaller than this (pixels) are not worth the tests.</summary>
    private const float MinArea = 4096f;
    private const int Capacity = 32;

    private readonly Rect[] faces = new Rect[Capacity];
    private int count;

    /// <summary>The drawing-order index of the graphic being drawn now.</summary>
    public int Current;

    /// <summary>Whether what is drawn now lies under <see cref="Current"/>'s own face (its shadow, band or outline).</summary>
    public bool UnderOwnFace;

    public void Clear()
    {
        count = 0;
        Current = -1;
        UnderOwnFace = false;
    }

    /// <summary>Offers graphic <paramref name="index"/>'s opaque inside; taken if it is large enough and there is room.</summary>
    public void Add(int index, UiBox inside)
    {
        if (inside.Width * inside.Height < MinArea || count == Capacity) return;
        faces[count++] = new Rect(index, inside.X, inside.Y, inside.Right, inside.Bottom);
    }

    /// <summary>Whether a face drawn later than what is drawn now covers the whole of the rectangle.</summary>
    public bool Covers(float x0, float y0, float x1, float y1)
    {
        for (int i = 0; i < count; i++)
        {
            ref readonly Rect f = ref faces[i];
            if (Later(f) && f.X0 <= x0 && f.Y0 <= y0 && f.X1 >= x1 && f.Y1 >= y1) return true;
        }
        return false;
    }

    /// <summary>
    /// The later face that overlaps the rectangle most, cut to it, if the overlap has enough pixels to be worth the
    /// three more quads of a cut: the rectangle is then drawn as the strips round it.
    /// </summary>
    public bool TryLargestOverlap(float x0, float y0, float x1, float y1, out float hx0, out float hy0, out float hx1, out float hy1)
    {
        float best = MinArea;
        hx0 = hy0 = hx1 = hy1 = 0f;
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            ref readonly Rect f = ref faces[i];
            if (!Later(f)) continue;
            float ix0 = MathF.Max(x0, f.X0), iy0 = MathF.Max(y0, f.Y0), ix1 = MathF.Min(x1, f.X1), iy1 = MathF.Min(y1, f.Y1);
            if (ix1 <= ix0 || iy1 <= iy0) continue;
            float area = (ix1 - ix0) * (iy1 - iy0);
            if (area < best) continue;
            best = area;
            (hx0, hy0, hx1, hy1) = (ix0, iy0, ix1, iy1);
            found = true;
        }
        return found;
    }

    private bool Later(in Rect f) => f.Index > Current || (f.Index == Current && UnderOwnFace);

    private readonly record struct Rect(int Index, float X0, float Y0, float X1, float Y1);
}
