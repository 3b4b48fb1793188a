using System.Numerics;

namespace Beltshot.Engine.Physics;

/// <summary>
/// Hands out, nearest first, the occupied cells a cast passes through: the cells of the ray in the order the
/// ray enters them (Amanatides–Woo), or, for a sphere cast, every cell within the cast's reach of each stretch
/// of the ray. A cell may hold colliders already seen on this cast; the caller's query stamp skips them.
/// </summary>
/// <remarks>
/// The walk runs in doubles and measures every cell border from the origin rather than adding steps up, so a
/// long ray does not drift off its line. It is clipped to the grid's occupied cells and bounded by the number
/// of cells between its two ends, so an endless ray and rounding at a corner both end.
/// </remarks>
internal struct GridWalk
{
    private readonly SpatialGrid grid;
    private readonly double originX, originY, originZ;
    private readonly double dirX, dirY, dirZ;
    private readonly int stepX, stepY, stepZ;
    private readonly double cellSize;
    private readonly float reach;
    private readonly double end;
    private int cellX, cellY, cellZ;
    private double exitX, exitY, exitZ;
    private double enter;
    private long stepsLeft;
    private bool done;

    // The cells of the current stretch of the ray, and of the stretch before it: stretches move forward along
    // every axis, so a cell handed out earlier is always in the previous span.
    private CellRange span;
    private CellRange previousSpan;
    private double spanExit;
    private int atX, atY, atZ;
    private bool inSpan;

    /// <param name="reach">How far from the ray a collider's bounds may lie and still be met (0 for a ray).</param>
    public GridWalk(SpatialGrid grid, Vector3 origin, Vector3 direction, float maxDistance, float reach)
    {
        this.grid = grid;
        this.reach = reach;
        cellSize = grid.CellSize;
        originX = origin.X;
        originY = origin.Y;
        originZ = origin.Z;
        dirX = direction.X;
        dirY = direction.Y;
        dirZ = direction.Z;
        stepX = Math.Sign(direction.X);
        stepY = Math.Sign(direction.Y);
        stepZ = Math.Sign(direction.Z);
        span = CellRange.Empty;
        previousSpan = CellRange.Empty;

        CellRange occupied = grid.Occupied;
        double from = 0.0;
        double to = maxDistance;
        if (occupied.IsEmpty
            || !Clip(originX, dirX, occupied.MinX * cellSize - reach, (occupied.MaxX + 1.0) * cellSize + reach, ref from, ref to)
            || !Clip(originY, dirY, occupied.MinY * cellSize - reach, (occupied.MaxY + 1.0) * cellSize + reach, ref from, ref to)
            || !Clip(originZ, dirZ, occupied.MinZ * cellSize - reach, (occupied.MaxZ + 1.0) * cellSize + reach, ref from, ref to))
        {
            done = true;
            return;
        }

        enter = from;
        end = to;
        Covered = from;
        cellX = grid.ToCell(originX + dirX * from);
        cellY = grid.ToCell(originY + dirY * from);
        cellZ = grid.ToCell(originZ + dirZ * from);
        exitX = Border(cellX, stepX, originX, dirX);
        exitY = Border(cellY, stepY, originY, dirY);
        exitZ = Border(cellZ, stepZ, originZ, dirZ);
        stepsLeft = 3L
            + Math.Abs((long)grid.ToCell(originX + dirX * to) - cellX)
            + Math.Abs((long)grid.ToCell(originY + dirY * to) - cellY)
            + Math.Abs((long)grid.ToCell(originZ + dirZ * to) - cellZ);
    }

    /// <summary>
    /// Every cell that the cast could meet a collider in before this distance has been handed out (and, since the
    /// caller tests a cell before asking for the next one, tested): a collider not yet seen lies farther.
    /// </summary>
    public double Covered { get; private set; }

    /// <summary>
    /// The next occupied cell; false at the end of the cast, or as soon as <paramref name="bound"/> (the distance a
    /// hit must beat to matter) lies before <see cref="Covered"/>, since no cell ahead can then give a nearer hit.
    /// A hit found in a cell but lying beyond it is thereby held back until the walk has passed its distance.
    /// </summary>
    public bool MoveNext(float bound, out GridCell cell)
    {
        while (true)
        {
            if (inSpan)
            {
                while (NextInSpan())
                {
                    if (reach > 0f && previousSpan.Contains(atX, atY, atZ)) continue;
                    if (grid.TryFind(atX, atY, atZ, out cell)) return true;
                }
                inSpan = false;
                Covered = spanExit;
                previousSpan = span;
                Advance();
            }
            if (done || bound < Covered)
            {
                cell = default;
                return false;
            }
            BeginSpan();
        }
    }

    private void BeginSpan()
    {
        double exit = Math.Max(enter, Math.Min(end, Math.Min(exitX, Math.Min(exitY, exitZ))));
        if (reach > 0f)
        {
            var a = new Vector3((float)(originX + dirX * enter), (float)(originY + dirY * enter), (float)(originZ + dirZ * enter));
            var b = new Vector3((float)(originX + dirX * exit), (float)(originY + dirY * exit), (float)(originZ + dirZ * exit));
            var grow = new Vector3(reach);
            span = grid.RangeOf(Vector3.Min(a, b) - grow, Vector3.Max(a, b) + grow);
        }
        else
        {
            span = new CellRange(cellX, cellY, cellZ, cellX, cellY, cellZ);
        }
        spanExit = exit;
        atX = span.MinX;
        atY = span.MinY;
        atZ = span.MinZ - 1;
        inSpan = true;
    }

    private bool NextInSpan()
    {
        if (++atZ <= span.MaxZ) return true;
        atZ = span.MinZ;
        if (++atY <= span.MaxY) return true;
        atY = span.MinY;
        return ++atX <= span.MaxX;
    }

    /// <summary>Steps into the neighbouring cell across the nearest border.</summary>
    private void Advance()
    {
        if (spanExit >= end || --stepsLeft < 0)
        {
            done = true;
            return;
        }
        if (exitX <= exitY && exitX <= exitZ)
        {
            cellX += stepX;
            enter = exitX;
            exitX = Border(cellX, stepX, originX, dirX);
        }
        else if (exitY <= exitZ)
        {
            cellY += stepY;
            enter = exitY;
            exitY = Border(cellY, stepY, originY, dirY);
        }
        else
        {
            cellZ += stepZ;
            enter = exitZ;
            exitZ = Border(cellZ, stepZ, originZ, dirZ);
        }
    }

    /// <summary>The distance at which the ray leaves this cell along one axis; never for an axis it does not move along.</summary>
    private readonly double Border(int cell, int step, double origin, double dir) =>
        step == 0 ? double.PositiveInfinity : ((cell + (step > 0 ? 1.0 : 0.0)) * cellSize - origin) / dir;

    /// <summary>Narrows [from, to] to where the ray lies between two planes of one axis; false when nothing is left.</summary>
    private static bool Clip(double origin, double dir, double min, double max, ref double from, ref double to)
    {
        if (dir == 0.0) return origin >= min && origin <= max;
        double a = (min - origin) / dir;
        double b = (max - origin) / dir;
        if (a > b) (a, b) = (b, a);
        if (a > from) from = a;
        if (b < to) to = b;
        return from <= to;
    }
}
