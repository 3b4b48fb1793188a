using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Timing;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Play.Boosters;

/// <summary>
/// The fever waves: while the booster state is fever, every shooter parked on a waiting slot is lifted, wears
/// its hat and fires at the nearest free cube of its colour, all together, wave after wave, until none of them
/// has both ammunition and a cube of its colour left. Then fever ends and the shooters drop back. The board hosts
/// the waves (they run as its routine, over its cubes and its waiting row) and offers them as its own operations.
/// </summary>
public sealed class FeverWave
{
    private readonly BoardManager board;

    public FeverWave(BoardManager board) => this.board = board;

    internal Routine? feverShotRoutine;

    /// <summary>Where each lifted shooter stood before it was lifted.</summary>
    internal readonly Dictionary<Follower, Vector3> feverWaitingBaselineWorldPos = [];

    // Scratch for one wave and one prune, kept so that a wave allocates nothing.
    private readonly HashSet<PixelCube> feverReservedCubes = [];
    private readonly List<(Follower Shooter, PixelCube Cube)> feverShots = [];
    private readonly HashSet<Follower> feverParkedScratch = [];
    private readonly List<Follower> feverBaselineKeysScratch = [];

    /// <summary>A parked shooter is held by a waiting slot and standing on it.</summary>
    private static bool IsParked([NotNullWhen(true)] Follower? follower) =>
        follower is { IsDestroyed: false, State: FollowerState.IN_WAITING };

    /// <summary>Some waiting slot holds a parked shooter, whatever its ammunition.</summary>
    public bool HasAnyWaitingFollowerForFever()
    {
        board.ResolveWaitingSlotsManager();
        if (board.waitingSlotsManager is not { } slots) return false;
        IReadOnlyList<WaitingSlot> list = slots.SpawnedSlots;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { IsDestroyed: false } slot && IsParked(slot.CurrentFollower)) return true;
        return false;
    }

    /// <summary>Some parked shooter has ammunition and a cube of its colour is still on the board.</summary>
    public bool AnyFollowerStillInFeverOnWaitingSlots()
    {
        board.ResolveWaitingSlotsManager();
        if (board.waitingSlotsManager is not { } slots) return false;
        IReadOnlyList<WaitingSlot> list = slots.SpawnedSlots;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { IsDestroyed: false } slot) continue;
            Follower? follower = slot.CurrentFollower;
            if (!IsParked(follower) || follower.AmmoCount <= 0 || follower.ColorIndex < 0) continue;
            if (board.HasAnyBoardCubeOfColor(follower.ColorIndex)) return true;
        }
        return false;
    }

    /// <summary>The configured time between two waves when it is at least 0.01 s, else 0.05 s.</summary>
    public float GetFeverShotIntervalSeconds()
    {
        float configured = board.playFlow.GameConfig?.feverShotIntervalSeconds ?? BoardManager.DefaultFeverShotIntervalSeconds;
        return configured >= BoardManager.MinFeverShotIntervalSeconds ? configured : BoardManager.DefaultFeverShotIntervalSeconds;
    }

    /// <summary>
    /// One wave. Every target is chosen before the first shot, so two shooters of one colour never aim at the
    /// same cube: the one in the earlier slot takes its nearest cube, the next the nearest of the rest.
    /// </summary>
    public void FireFeverWaveAllFollowersSimultaneous()
    {
        board.ResolveWaitingSlotsManager();
        if (board.waitingSlotsManager is not { } slots) return;
        feverReservedCubes.Clear();
        feverShots.Clear();
        IReadOnlyList<WaitingSlot> list = slots.SpawnedSlots;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { IsDestroyed: false } slot) continue;
            Follower? follower = slot.CurrentFollower;
            if (!IsParked(follower) || follower.AmmoCount <= 0 || follower.ColorIndex < 0) continue;
            PixelCube? target = FindClosestFeverTargetCubeExcluding(follower.ColorIndex, follower.Node.Position, feverReservedCubes);
            if (target is null) continue;
            feverReservedCubes.Add(target);
            feverShots.Add((follower, target));
        }
        for (int i = 0; i < feverShots.Count; i++)
        {
            (Follower shooter, PixelCube cube) = feverShots[i];
            if (!shooter.IsDestroyed && !cube.IsDestroyed) shooter.TryFeverShootHomingAt(cube);
        }
        feverShots.Clear();
        feverReservedCubes.Clear();
    }

    /// <summary>
    /// The nearest free cube of the colour, measured on the board's plane (height ignored); of cubes at the same
    /// distance the first spawned wins. None when no cube qualifies.
    /// </summary>
    public PixelCube? FindClosestFeverTargetCubeExcluding(int colorIndex, Vector3 fromWorld, HashSet<PixelCube>? reserved)
    {
        PixelCube? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < board.spawnedCubes.Count; i++)
        {
            if (board.spawnedCubes[i] is not { IsDestroyed: false } node) continue;
            if (node.GetComponent<PixelCube>() is not { } pixel || pixel.IsDestroyed) continue;
            if (pixel.ColorIndex != colorIndex || pixel.IsAssignBullet) continue;
            if (reserved is not null && reserved.Contains(pixel)) continue;
            Vector3 at = node.Position;
            float dx = at.X - fromWorld.X;
            float dz = at.Z - fromWorld.Z;
            float distance = dx * dx + dz * dz;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = pixel;
            }
        }
        return best;
    }

    /// <summary>
    /// Lifts every parked shooter by <see cref="BoardManager.feverWaitingWorldYOffsetY"/> above where it stood and puts its hat
    /// on; shooters that parked since the last wave join, those that left drop back. Always measured from the
    /// saved position, so it never stacks.
    /// </summary>
    public void SyncFeverWaitingFollowersWorldYOffset()
    {
        if (board.boosterManager.CurrentBoosterState != BoosterState.In_Fever) return;
        board.ResolveWaitingSlotsManager();
        if (board.waitingSlotsManager is not { } slots) return;
        PruneFeverBaselineForFollowersNoLongerWaiting();
        IReadOnlyList<WaitingSlot> list = slots.SpawnedSlots;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { IsDestroyed: false } slot) continue;
            Follower? follower = slot.CurrentFollower;
            if (!IsParked(follower)) continue;
            if (!feverWaitingBaselineWorldPos.TryGetValue(follower, out Vector3 baseline))
            {
                baseline = follower.Node.Position;
                feverWaitingBaselineWorldPos[follower] = baseline;
            }
            follower.Node.Position = baseline + new Vector3(0f, board.feverWaitingWorldYOffsetY, 0f);
            follower.SetFeverHatActive(true);
        }
    }

    /// <summary>Puts back, hat off, every lifted shooter that is no longer parked, and forgets it.</summary>
    public void PruneFeverBaselineForFollowersNoLongerWaiting()
    {
        if (feverWaitingBaselineWorldPos.Count == 0) return;
        feverParkedScratch.Clear();
        board.ResolveWaitingSlotsManager();
        if (board.waitingSlotsManager is { } slots)
        {
            IReadOnlyList<WaitingSlot> list = slots.SpawnedSlots;
            for (int i = 0; i < list.Count; i++)
            {
                Follower? follower = list[i] is { IsDestroyed: false } slot ? slot.CurrentFollower : null;
                if (IsParked(follower)) feverParkedScratch.Add(follower);
            }
        }

        feverBaselineKeysScratch.Clear();
        foreach (Follower follower in feverWaitingBaselineWorldPos.Keys) feverBaselineKeysScratch.Add(follower);
        for (int i = 0; i < feverBaselineKeysScratch.Count; i++)
        {
            Follower follower = feverBaselineKeysScratch[i];
            if (!follower.IsDestroyed && feverParkedScratch.Contains(follower)) continue;
            Vector3 baseline = feverWaitingBaselineWorldPos[follower];
            feverWaitingBaselineWorldPos.Remove(follower);
            if (follower.IsDestroyed) continue;
            follower.SetFeverHatActive(false);
            follower.Node.Position = baseline;
        }
        feverBaselineKeysScratch.Clear();
        feverParkedScratch.Clear();
    }

    /// <summary>Puts every lifted shooter back at exactly where it stood, hat off, and forgets them all.</summary>
    public void RestoreFeverWaitingFollowersWorldYOffset()
    {
        foreach ((Follower follower, Vector3 baseline) in feverWaitingBaselineWorldPos)
        {
            if (follower.IsDestroyed) continue;
            follower.SetFeverHatActive(false);
            follower.Node.Position = baseline;
        }
        feverWaitingBaselineWorldPos.Clear();
    }

    public void StartFeverShotRoutineIfNeeded()
    {
        if (feverShotRoutine is { IsRunning: true }) return;
        feverShotRoutine = null;
        Routine routine = board.StartRoutine(RunFeverShots());
        // The first wave is fired inside StartRoutine; a routine that already ended there (and so ended fever
        // from inside the state change) leaves no handle behind, and the next fever starts a fresh one.
        if (routine.IsRunning && feverShotRoutine is null) feverShotRoutine = routine;
    }

    public void StopFeverShotRoutine()
    {
        Routine? running = feverShotRoutine;
        feverShotRoutine = null;
        running?.Stop();
    }

    // Each way out forgets the handle before it touches the state: ending fever raises the state event, whose
    // handler may start the next fever, and that one's handle must survive.
    private IEnumerator RunFeverShots()
    {
        BoosterManager boosters = board.boosterManager;
        if (!HasAnyWaitingFollowerForFever())
        {
            feverShotRoutine = null;
            if (boosters.CurrentBoosterState != BoosterState.None_Booster)
                boosters.SetBoosterState(BoosterState.None_Booster);
            yield break;
        }

        // Read once per fever; the wait runs on game time, so it stops while the game is paused.
        var wait = new WaitSeconds(GetFeverShotIntervalSeconds(), unscaled: false);
        while (true)
        {
            if (boosters.IsDestroyed || boosters.CurrentBoosterState != BoosterState.In_Fever)
            {
                feverShotRoutine = null;
                yield break;
            }
            SyncFeverWaitingFollowersWorldYOffset();
            if (!AnyFollowerStillInFeverOnWaitingSlots()) break;
            FireFeverWaveAllFollowersSimultaneous();
            yield return wait;
        }
        feverShotRoutine = null;
        boosters.SetBoosterState(BoosterState.None_Booster);
    }
}
