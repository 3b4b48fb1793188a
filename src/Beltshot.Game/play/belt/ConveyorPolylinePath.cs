using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Play.Belt;

/// <summary>
/// The belt round the board: a polyline through the waypoint nodes, some segments bent into Bézier arcs for
/// rounded corners, baked once and then sampled by arc length. The same component keeps the belt's slot counter
/// and its card stack (the Slots part of this class).
/// </summary>
public sealed partial class ConveyorPolylinePath : Behaviour
{
    public const int ArcSamples = 32;

    // Bit 31 is the sign bit of the mask; only segments 0 to 30 can be curved.
    private const int HighestCurvableSegment = 30;

    public List<Node?> waypoints = [null, null, null, null, null, null, null, null];
    public bool closedLoop = true;
    public bool loopMovement = true;
    public int curvedSegmentsMask = 42;
    public float curveBulge = 0.22f;
    public bool bulgeAwayFromLoopCentroid = true;
    public bool invertCurveBulge;

    private List<Node>? orderedWaypoints;
    private Vector3 pathCentroidFlat;
    private BakedSegment[]? baked;
    private float totalLength;
    private bool cacheDirty = true;

    public float TotalLength
    {
        get
        {
            RebuildCacheIfNeeded();
            return totalLength;
        }
    }

    public int SegmentCount
    {
        get
        {
            RebuildCacheIfNeeded();
            return baked?.Length ?? 0;
        }
    }

    internal bool IsCacheDirty => cacheDirty;

    internal ReadOnlySpan<BakedSegment> Baked
    {
        get
        {
            RebuildCacheIfNeeded();
            return baked;
        }
    }

    /// <summary>
    /// Makes the next query bake the waypoints afresh, from where they stand at that moment (so a board rescaled
    /// before the first query gets a belt that matches it).
    /// </summary>
    public void MarkCacheDirty() => cacheDirty = true;

    /// <summary>The end waypoint of a segment; reads the ordered waypoints as last baked, without rebuilding.</summary>
    public int NextVertexIndex(int currentSegIndex)
    {
        int n = orderedWaypoints?.Count ?? 0;
        if (n == 0) return 0;
        if (closedLoop) return ((currentSegIndex + 1) % n + n) % n;
        return Math.Clamp(currentSegIndex + 1, 0, n - 1);
    }

    public bool SegmentIsCurved(int segmentIndex) =>
        segmentIndex >= 0 && segmentIndex <= HighestCurvableSegment && (curvedSegmentsMask & (1 << segmentIndex)) != 0;

    public void RebuildCacheIfNeeded()
    {
        if (!cacheDirty) return;

        CollectOrderedWaypoints();
        int n = orderedWaypoints?.Count ?? 0;
        if (n < 2)
        {
            // Left dirty on purpose: a waypoint assigned later is picked up by the next query.
            baked = null;
            totalLength = 0f;
            return;
        }

        List<Node> ordered = orderedWaypoints!;
        float sumX = 0f, sumZ = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = ordered[i].Position;
            sumX += p.X;
            sumZ += p.Z;
        }
        pathCentroidFlat = new Vector3(sumX / n, 0f, sumZ / n);

        int count = closedLoop ? n : n - 1;
        var segments = new BakedSegment[count];
        float total = 0f;
        for (int i = 0; i < count; i++)
        {
            Vector3 a = ordered[i].Position;
            Vector3 b = ordered[closedLoop ? (i + 1) % n : Math.Min(i + 1, n - 1)].Position;
            segments[i] = SegmentIsCurved(i) ? BakeBezierArc(a, ComputeBezierControl(a, b), b) : BakedSegment.Straight(a, b);
            total += segments[i].length;
        }

        baked = segments;
        totalLength = total;
        cacheDirty = false;
    }

    private void CollectOrderedWaypoints()
    {
        orderedWaypoints?.Clear();
        for (int i = 0; i < waypoints.Count; i++)
        {
            Node? w = waypoints[i];
            if (w is null || w.IsDestroyed) continue;
            (orderedWaypoints ??= new List<Node>(waypoints.Count)).Add(w);
        }
        if (orderedWaypoints is { Count: 0 }) orderedWaypoints = null;
    }

    // ---- queries -----------------------------------------------------------------------------------------

    public Vector3 GetPointAtDistance(float distanceAlongPath)
    {
        RebuildCacheIfNeeded();
        if (totalLength <= 0f || baked is not { Length: > 0 }) return Node.Position;
        int index = ResolveSegmentAtDistance(NormalizeDistance(distanceAlongPath), out float local);
        return EvaluateSegment(baked[index], local);
    }

    public Vector3 GetTangentAtDistance(float distanceAlongPath)
    {
        RebuildCacheIfNeeded();
        if (totalLength <= 0f || baked is not { Length: > 0 }) return Node.Forward;
        int index = ResolveSegmentAtDistance(NormalizeDistance(distanceAlongPath), out float local);
        return GetAnalyticTangent(baked[index], local);
    }

    public int GetSegmentIndexAtDistance(float distanceAlongPath)
    {
        RebuildCacheIfNeeded();
        if (totalLength <= 0f || baked is not { Length: > 0 }) return 0;
        return ResolveSegmentAtDistance(NormalizeDistance(distanceAlongPath), out _);
    }

    /// <summary>
    /// Distance along the belt of the belt point nearest to <paramref name="worldPosition"/>. On a curve the
    /// answer is one of the baked samples; ties go to the earlier segment, so the first waypoint of a loop is 0.
    /// </summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPosition)
    {
        RebuildCacheIfNeeded();
        if (totalLength <= 0f || baked is not { Length: > 0 }) return 0f;

        float best = float.MaxValue;
        float result = 0f;
        float start = 0f;
        for (int i = 0; i < baked.Length; i++)
        {
            float local = ClosestDistanceOnSegment(baked[i], worldPosition, out float distanceSquared);
            if (distanceSquared < best)
            {
                best = distanceSquared;
                result = start + local;
            }
            start += baked[i].length;
        }
        return NormalizeDistance(result);
    }

    /// <summary>The distance wrapped round the belt (looping) or clamped to its ends.</summary>
    public float NormalizeDistance(float distanceAlongPath)
    {
        RebuildCacheIfNeeded();
        float length = totalLength;
        if (length <= 0f) return 0f;
        if (!loopMovement) return Math.Clamp(distanceAlongPath, 0f, length);
        float wrapped = distanceAlongPath - length * MathF.Floor(distanceAlongPath / length);
        return Math.Clamp(wrapped, 0f, length);
    }

    /// <summary>The segment holding distance <paramref name="r"/>; a distance on a joint belongs to the earlier segment.</summary>
    private int ResolveSegmentAtDistance(float r, out float local)
    {
        BakedSegment[] segments = baked!;
        for (int i = 0; i < segments.Length; i++)
        {
            if (r <= segments[i].length + 1e-4f)
            {
                local = Math.Max(r, 0f);
                return i;
            }
            r -= segments[i].length;
        }
        int last = segments.Length - 1;
        local = segments[last].length;
        return last;
    }

    private Vector3 GetAnalyticTangent(in BakedSegment segment, float s)
    {
        if (segment.curved)
            return BezierTangent(segment, DistanceToBezierParameter(segment, Math.Clamp(s, 0f, segment.length)));
        Vector3 ab = segment.b - segment.a;
        return ab.LengthSquared() > 1e-10f ? SafeNormalize(ab) : Node.Forward;
    }

    // ---- segment geometry --------------------------------------------------------------------------------

    private Vector3 ComputeBezierControl(Vector3 a, Vector3 b)
    {
        Vector3 dir = FlattenOnPlane(b - a, Vector3.UnitY);
        float chord = dir.Length();
        Vector3 mid = (a + b) * 0.5f;
        if (chord < 1e-5f) return mid;

        Vector3 perpendicular = SafeNormalize(new Vector3(dir.Z, 0f, -dir.X));
        Vector3 push;
        if (bulgeAwayFromLoopCentroid)
        {
            var fromCentroid = new Vector3(mid.X - pathCentroidFlat.X, 0f, mid.Z - pathCentroidFlat.Z);
            // A chord centred on the centroid has no "away"; the perpendicular stands in, never inverted.
            push = fromCentroid.LengthSquared() >= 1e-8f ? SafeNormalize(fromCentroid) : perpendicular;
        }
        else
        {
            push = invertCurveBulge ? -perpendicular : perpendicular;
        }
        return mid + push * (chord * curveBulge);
    }

    private static BakedSegment BakeBezierArc(Vector3 a, Vector3 c, Vector3 b)
    {
        var cumArc = new float[ArcSamples + 1];
        Vector3 prev = a;
        for (int k = 1; k <= ArcSamples; k++)
        {
            Vector3 p = BezierPoint(a, c, b, (float)k / ArcSamples);
            cumArc[k] = cumArc[k - 1] + Vector3.Distance(p, prev);
            prev = p;
        }
        return new BakedSegment(true, a, c, b, cumArc[ArcSamples], cumArc);
    }

    private static float DistanceToBezierParameter(in BakedSegment segment, float s)
    {
        float[]? cum = segment.cumArc;
        if (cum is null || segment.length < 1e-6f) return 0f;
        for (int k = 0; k < ArcSamples; k++)
        {
            if (s > cum[k + 1] + 1e-5f) continue;
            float u = Math.Clamp((s - cum[k]) / Math.Max(cum[k + 1] - cum[k], 1e-6f), 0f, 1f);
            return (k + u) / ArcSamples;
        }
        return 1f;
    }

    private static Vector3 EvaluateSegment(in BakedSegment segment, float s)
    {
        if (segment.curved)
            return BezierPoint(segment.a, segment.c, segment.b,
                DistanceToBezierParameter(segment, Math.Clamp(s, 0f, segment.length)));
        float u = segment.length > 1e-5f ? Math.Clamp(s / segment.length, 0f, 1f) : 0f;
        return segment.a + (segment.b - segment.a) * u;
    }

    private static float ClosestDistanceOnSegment(in BakedSegment segment, Vector3 p, out float distanceSquared)
    {
        if (segment.curved)
        {
            float best = float.MaxValue;
            int bestK = 0;
            for (int k = 0; k <= ArcSamples; k++)
            {
                float d = Vector3.DistanceSquared(BezierPoint(segment.a, segment.c, segment.b, (float)k / ArcSamples), p);
                if (d < best)
                {
                    best = d;
                    bestK = k;
                }
            }
            distanceSquared = best;
            return segment.cumArc is { } cum ? cum[bestK] : 0f;
        }

        Vector3 ab = segment.b - segment.a;
        float abSquared = ab.LengthSquared();
        Vector3 q = abSquared < 1e-10f
            ? segment.a
            : segment.a + ab * Math.Clamp(Vector3.Dot(p - segment.a, ab) / abSquared, 0f, 1f);
        distanceSquared = Vector3.DistanceSquared(p, q);
        return Vector3.Distance(q, segment.a);
    }

    private static Vector3 BezierPoint(Vector3 a, Vector3 c, Vector3 b, float t)
    {
        float u = 1f - t;
        return u * u * a + 2f * u * t * c + t * t * b;
    }

    private static Vector3 BezierTangent(in BakedSegment segment, float t)
    {
        Vector3 d = 2f * (1f - t) * (segment.c - segment.a) + 2f * t * (segment.b - segment.c);
        if (d.LengthSquared() > 1e-10f) return SafeNormalize(d);
        Vector3 ab = segment.b - segment.a;
        return ab.LengthSquared() > 1e-10f ? Vector3.Normalize(ab) : Vector3.UnitZ;
    }

    /// <summary><paramref name="v"/> with its component along <paramref name="normal"/> removed; unchanged for a zero normal.</summary>
    internal static Vector3 FlattenOnPlane(Vector3 v, Vector3 normal)
    {
        if (normal.LengthSquared() < 1e-10f) return v;
        Vector3 n = Vector3.Normalize(normal);
        return v - n * Vector3.Dot(v, n);
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }
}
