using Beltshot.Engine.Physics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Bot;

/// <summary>
/// What a player sees of the board: per colour, the live cubes a shot could reach now (first on their row or
/// column seen from some side of the board, with no shot already on its way) and the cubes left in all.
/// </summary>
public sealed class ReachableCubes
{
    private readonly Dictionary<int, int> reachable = [];
    private readonly Dictionary<(int Row, int Col), PixelCube> cells = [];
    private readonly Dictionary<int, Ends> rowEnds = [];
    private readonly Dictionary<int, Ends> columnEnds = [];
    private readonly HashSet<PixelCube> seen = [];
    private readonly Dictionary<int, int> promised = [];

    /// <summary>Cubes of the colour in reach that no shooter on the belt (or boarding it) will take first.</summary>
    public int Open(int colorIndex) => InReach(colorIndex) - promised.GetValueOrDefault(colorIndex);

    /// <summary>Counts the shooters on the belt or boarding it and the shots they carry per colour; returns how many there are.</summary>
    public int CountRiders(IReadOnlyList<Follower> shooters)
    {
        promised.Clear();
        int riders = 0;
        foreach (Follower f in shooters)
        {
            if (f.State is not (FollowerState.IN_CONVEYOR or FollowerState.TRANSFER_QUEUE_TO_CONVEYOR or FollowerState.TRANSFER_WAITING_TO_CONVEYOR)) continue;
            riders++;
            promised[f.ColorIndex] = promised.GetValueOrDefault(f.ColorIndex) + f.AmmoCount;
        }
        return riders;
    }

    /// <summary>Cubes of the colour a shot could reach now.</summary>
    public int InReach(int colorIndex) => reachable.GetValueOrDefault(colorIndex);

    /// <summary>Standing cubes of the colour anywhere on the board.</summary>
    public int Left(int colorIndex)
    {
        int n = 0;
        foreach (PixelCube cube in cells.Values)
            if (cube.ColorIndex == colorIndex) n++;
        return n;
    }

    /// <summary>Looks at the board again.</summary>
    public void Count(BoardManager board)
    {
        cells.Clear();
        rowEnds.Clear();
        columnEnds.Clear();
        reachable.Clear();
        // Walks the cubes, never the rows between them: a cube far off the board costs no more than a near one.
        // Positions are doubled so that half-cell centres of even-sized boards stay integers.
        foreach (Node? node in board.SpawnedCubes)
        {
            if (node is null || node.IsDestroyed || node.GetComponent<PixelCube>() is not { } cube) continue;
            if (!IsStanding(node)) continue;
            int col = (int)MathF.Round(node.LocalPosition.X / board.cellSize * 2f);
            int row = (int)MathF.Round(node.LocalPosition.Z / board.cellSize * 2f);
            // The last cube on a spot stands in front of any earlier one there.
            cells[(row, col)] = cube;
        }
        foreach (((int row, int col), PixelCube cube) in cells)
        {
            Widen(rowEnds, row, col, cube);
            Widen(columnEnds, col, row, cube);
        }
        seen.Clear();
        foreach (Ends ends in rowEnds.Values) { seen.Add(ends.First); seen.Add(ends.Last); }
        foreach (Ends ends in columnEnds.Values) { seen.Add(ends.First); seen.Add(ends.Last); }
        foreach (PixelCube cube in seen)
            if (!cube.IsAssignBullet) reachable[cube.ColorIndex] = reachable.GetValueOrDefault(cube.ColorIndex) + 1;
    }

    // The cubes at the two ends of one row (or column), where a shot from that side of the board arrives first.
    private readonly record struct Ends(int Low, PixelCube First, int High, PixelCube Last);

    private static void Widen(Dictionary<int, Ends> lines, int line, int along, PixelCube cube)
    {
        if (!lines.TryGetValue(line, out Ends ends))
        {
            lines[line] = new Ends(along, cube, along, cube);
            return;
        }
        if (along < ends.Low) ends = ends with { Low = along, First = cube };
        if (along > ends.High) ends = ends with { High = along, Last = cube };
        lines[line] = ends;
    }

    /// <summary>A cube in its pop has its collider switched off: it no longer stands in anyone's way.</summary>
    private static bool IsStanding(Node node) => node.GetComponent<BoxCollider>() is not { Enabled: false };
}
