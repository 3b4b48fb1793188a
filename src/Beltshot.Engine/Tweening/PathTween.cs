using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tweening;

/// <summary>
/// Moves a node's world position along a Catmull-Rom curve through every waypoint, the first one being
/// the start. The curve is measured once, when the tween is made, at <c>resolution</c> samples per segment;
/// the eased progress is then read as a fraction of that length, so the speed is even along the whole path
/// however unevenly the waypoints are spaced.
/// </summary>
internal sealed class PathTween : Tween
{
    private readonly Node node;
    private readonly Vector3[] points;
    private readonly float[] lengthAtSample;
    private readonly int resolution;

    public PathTween(Node node, Vector3[] waypoints, float duration, int resolution)
        : base(duration)
    {
        this.node = node;
        points = (Vector3[])waypoints.Clone();
        this.resolution = Math.Max(1, resolution);
        int samples = (points.Length - 1) * this.resolution;
        lengthAtSample = new float[samples + 1];
        Vector3 previous = points[0];
        for (int k = 1; k <= samples; k++)
        {
            Vector3 p = PointAt((double)k / this.resolution);
            lengthAtSample[k] = lengthAtSample[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    private protected override void Apply(float eased) => node.Position = PointAtFraction(eased);

    /// <summary>The point at a fraction of the path's length; overshooting eases stop at the ends.</summary>
    private Vector3 PointAtFraction(float fraction)
    {
        if (fraction <= 0f || points.Length == 1) return points[0];
        if (fraction >= 1f) return points[^1];
        float total = lengthAtSample[^1];
        if (total <= 0f) return points[0];

        // The last sample at or before the wanted length, then linear between it and the next sample.
        float wanted = fraction * total;
        int lo = 0, hi = lengthAtSample.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengthAtSample[mid] <= wanted) lo = mid;
            else hi = mid;
        }
        float span = lengthAtSample[hi] - lengthAtSample[lo];
        double within = span > 0f ? (wanted - lengthAtSample[lo]) / span : 0d;
        return PointAt((lo + within) / resolution);
    }

    /// <summary>The curve at parameter u: segment floor(u), from waypoint floor(u) to the next.</summary>
    private Vector3 PointAt(double u)
    {
        int segment = Math.Min((int)u, points.Length - 2);
        float t = (float)(u - segment);
        Vector3 p1 = points[segment];
        Vector3 p2 = points[segment + 1];
        // Past either end the curve continues the first and last legs, so it leaves and arrives straight.
        Vector3 p0 = segment > 0 ? points[segment - 1] : 2f * p1 - p2;
        Vector3 p3 = segment + 2 < points.Length ? points[segment + 2] : 2f * p2 - p1;
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1
            + (p2 - p0) * t
            + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2
            + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
