using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Session;
using Beltshot.Game.Setup;
using Beltshot.Game.Play.Shooters;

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
    private readonly ReachableCubes board = new();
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

        board.Count(game.BoardManager);
        shooters.Clear();
        scene.FindAll(shooters);
        int riders = board.CountRiders(shooters);
        int slotsHeld = game.WaitingSlots.CountHeld();
        // Every rider may come back to park; a queue shooter may only go when there would still be room for it.
        bool queueSafe = slotsHeld + riders < game.WaitingSlots.SpawnedSlots.Count;

        Follower? best = null;
        int bestScore = 0;
        foreach (Follower f in shooters)
        {
            bool parked = f.State == FollowerState.IN_WAITING;
            int open = board.Open(f.ColorIndex);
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
            int left = board.Left(f.ColorIndex);
            if (left > most) (pick, most) = (f, left);
        }
        return pick;
    }
}
