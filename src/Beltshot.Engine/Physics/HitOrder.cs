namespace Beltshot.Engine.Physics;

/// <summary>
/// The order of hits handed to callers: nearest first, and on equal distances the collider registered first,
/// so that the grid walk and the brute-force scan give the same answer whatever order they meet colliders in.
/// </summary>
internal static class HitOrder
{
    /// <summary>Whether a hit at this distance on this collider earns a place in the buffer.</summary>
    public static bool WouldKeep(ReadOnlySpan<RaycastHit> results, int count, float distance, long colliderId) =>
        count < results.Length || Precedes(distance, colliderId, results[count - 1]);

    /// <summary>
    /// Inserts into results[0..count), kept sorted; when the buffer is full the farthest hit falls off the end.
    /// Call only after <see cref="WouldKeep"/> said yes.
    /// </summary>
    public static void Insert(Span<RaycastHit> results, ref int count, in RaycastHit hit, long colliderId)
    {
        int at = count < results.Length ? count++ : count - 1;
        while (at > 0 && Precedes(hit.Distance, colliderId, results[at - 1]))
        {
            results[at] = results[at - 1];
            at--;
        }
        results[at] = hit;
    }

    /// <summary>The distance a new hit must beat once the buffer is full; infinity while there is room.</summary>
    public static float Bound(ReadOnlySpan<RaycastHit> results, int count) =>
        count < results.Length ? float.PositiveInfinity : results[count - 1].Distance;

    // The other hit's id is read only on a tie, which is rare: it costs a trip to that collider.
    private static bool Precedes(float distance, long colliderId, in RaycastHit other) =>
        distance < other.Distance || (distance == other.Distance && colliderId < other.Collider.Id);
}
