/*
 * Keeps a corner and a size, and derives the far edges that the point, overlap and intersection
 * code compares.
 */
using System.Numerics;

namespace Beltshot.Engine.UI;

/// <summary>An axis-aligned rectangle in screen pixels, origin at the top left, y down.</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(Right, Bottom);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// Right and bottom edges are excluded, so a point on the border of two adjoining boxes hits
    /// just one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public bool Overlaps(UiBox other) => X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    public UiBox Intersect(UiBox other)
    {
        float x = MathF.Max(X, other.X), y = MathF.Max(Y, other.Y);
        float r = MathF.Min(Right, other.Right), b = MathF.Min(Bottom, other.Bottom);
        // Disjoint boxes give zero size, not negative: spans 0–10 and 20–30 yield x 20, width 0.
        return new UiBox(x, y, MathF.Max(0f, r - x), MathF.Max(0f, b - y));
    }

    /// <summary>
    /// Sizes are not clamped; swapped corners give negative ones.
    /// </summary>
    public static UiBox FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
