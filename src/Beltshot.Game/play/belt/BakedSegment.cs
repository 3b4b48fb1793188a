using System.Numerics;

namespace Beltshot.Game.Play.Belt;

/// <summary>
/// One segment of the belt as it was baked: a straight line from <see cref="a"/> to <see cref="b"/>, or a
/// quadratic Bézier arc bent through the control point <see cref="c"/>.
/// </summary>
public readonly record struct BakedSegment
{
    public readonly bool curved;
    public readonly Vector3 a;

    /// <summary>The Bézier control point; zero on a straight segment.</summary>
    public readonly Vector3 c;

    public readonly Vector3 b;

    /// <summary>Arc length of a curved segment, straight-line length otherwise.</summary>
    public readonly float length;

    /// <summary>
    /// Curved only: element k is the length of the sampled arc from t = 0 to t = k / ArcSamples, so element 0 is
    /// 0 and the last equals <see cref="length"/>. Null on a straight segment.
    /// </summary>
    public readonly float[]? cumArc;

    public BakedSegment(bool curved, Vector3 a, Vector3 c, Vector3 b, float length, float[]? cumArc)
    {
        this.curved = curved;
        this.a = a;
        this.c = c;
        this.b = b;
        this.length = length;
        this.cumArc = cumArc;
    }

    public static BakedSegment Straight(Vector3 a, Vector3 b) => new(false, a, Vector3.Zero, b, Vector3.Distance(a, b), null);
}
