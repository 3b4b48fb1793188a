using System.Numerics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Board;
using Beltshot.Game.Flow;
using Beltshot.Game.Setup;
using Beltshot.Game.Shooters;

namespace Beltshot.Game.Bot;

/// <summary>
/// A player that looks at the board and clicks shooters at their place on the screen. Its rule: send the shooter
/// that has the most cubes of its colour in reach (first on their row or column from some side, and not already
/// spoken for by a shooter on the belt); prefer parked shooters, which give their slot back; never send a queue
/// shooter that could find the waiting row full at the end of its lap.
/// </summary>
public sealed class LevelBot(GameScene game, Action<Vector2> click)
{
    /// <summary>Seconds of game time between two decisions: about a player's pace.</summary>
    public const float DecisionInterval = 0.3f;

    private readonly List<Follower> shooters = [];
    private readonly Dictionary<int, int> reachable = [];
    private readonly Dictionary<int, int> promised = [];
    private readonly Dictionary<(int Row, int Col), PixelCube> cells = [];
    private double nextDecision;

    public int Taps { get; private set; }

    /// <summary>Called once a frame; clicks at most one shooter.</summary>
    public void Act()
    {
        Scene scene = game.Scene;
        if (game.GameManager.FlowState != GameFlowState.IN_GAME || game.GameManager.IsGameOver) return;
        if (scene.Time.GameTime < nextDecision) return;
        nextDecision = scene.Time.GameTime + DecisionInterval;
        if (game.Conveyor.AvailableSlots <= 0) return;

        CountReachableCubes();
        shooters.Clear();
        scene.FindAll(shooters);
        promised.Clear();
        int riders = 0;
        foreach (Follower f in shooters)
        {
            if (f.State is not (FollowerState.IN_CONVEYOR or FollowerState.TRANSFER_QUEUE_TO_CONVEYOR or FollowerState.TRANSFER_WAITING_TO_CONVEYOR)) continue;
            riders++;
            promised[f.ColorIndex] = promised.GetValueOrDefault(f.ColorIndex) + f.AmmoCount;
        }
        int slotsHeld = 0;
        foreach (WaitingSlot slot in game.WaitingSlots.SpawnedSlots)
            if (slot is { IsDestroyed: false, IsOccupied: true }) slotsHeld++;
        // Every rider may come back to park; a queue shooter may only go when there would still be room for it.
        bool queueSafe = slotsHeld + riders < game.WaitingSlots.SpawnedSlots.Count;

        Follower? best = null;
        int bestScore = 0;
        foreach (Follower f in shooters)
        {
            bool parked = f.State == FollowerState.IN_WAITING;
            int open = reachable.GetValueOrDefault(f.ColorIndex) - promised.GetValueOrDefault(f.ColorIndex);
            // A shooter with no more shots than cubes already in its reach spends them all in the lap and
            // never needs a slot, so it may go even when the waiting row could fill up.
            bool front = f.State == FollowerState.IN_QUEUE && f.canTapToConveyorFromQueue && (queueSafe || f.AmmoCount <= open);
            if (!parked && !front) continue;
            // Parked shooters win ties: sending one frees its slot.
            int score = Math.Min(f.AmmoCount, open) * 2 + (parked ? 1 : 0);
            if (open <= 0) continue;
            if (score > bestScore) (best, bestScore) = (f, score);
        }
        best ??= riders == 0 ? FallbackWhenStuck(queueSafe) : null;
        if (best is null) return;
        Vector3 screen = game.Camera.WorldToScreenPoint(best.Node.Position + new Vector3(0f, 0.4f, 0f));
        click(new Vector2(screen.X, screen.Y));
        Taps++;
    }

    /// <summary>
    /// Nothing on the belt and nothing in reach: open a column by sending the front shooter whose colour has the
    /// most cubes left, or, with the waiting row too full for that, send a parked shooter round again.
    /// </summary>
    private Follower? FallbackWhenStuck(bool queueSafe)
    {
        Follower? pick = null;
        int most = -1;
        foreach (Follower f in shooters)
        {
            bool usable = queueSafe ? f.State == FollowerState.IN_QUEUE && f.canTapToConveyorFromQueue : f.State == FollowerState.IN_WAITING;
            if (!usable) continue;
            int left = CubesLeft(f.ColorIndex);
            if (left > most) (pick, most) = (f, left);
        }
        return pick;
    }

    private int CubesLeft(int colorIndex)
    {
        int n = 0;
        foreach (PixelCube cube in cells.Values)
            if (cube.ColorIndex == colorIndex) n++;
        return n;
    }

    /// <summary>Counts, per colour, the live cubes that are first on their row or column seen from some side of the board.</summary>
    private void CountReachableCubes()
    {
        cells.Clear();
        rowEnds.Clear();
        columnEnds.Clear();
        reachable.Clear();
        BoardManager board = game.BoardManager;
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

    private readonly Dictionary<int, Ends> rowEnds = [];
    private readonly Dictionary<int, Ends> columnEnds = [];
    private readonly HashSet<PixelCube> seen = [];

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
