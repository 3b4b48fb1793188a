using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Game.Play.Belt;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// A shooter's movement: the straight moves between queue, belt and waiting slot, riding the belt by arc length,
/// turning to face the board per segment, and the end of the lap (park in a waiting slot, or out of space).
/// </summary>
internal sealed class FollowerRide
{
    /// <summary>Belt segments of the eight-segment loop; a lap ends on the way from the next to last into the last.</summary>
    internal const int LapSegmentCount = 8;
    internal const int LapEndFromSegment = 6;
    internal const int LapEndIntoSegment = 7;

    private readonly Follower shooter;

    internal float conveyorDistanceAlongPath;
    internal int prevConveyorSegmentForLap = -1;
    internal bool waypoint7LapHandled;
    internal Tween? transferTween;
    internal Tween? rotationRootTween;

    // The shooter's own turn, made once and played again for every turn: its clock runs from 0 to 1 (eased) and
    // turns the rotation root of the moment, the short way round, from where the root stands when the turn starts.
    private ReplayableTween? turn;
    private Node? turnRoot;
    private Quaternion turnStart;
    private Quaternion turnEnd;
    private readonly Func<float> beginTurn;
    private readonly Action<float> applyTurn;
    private readonly Action onTurnKilled;

    public FollowerRide(Follower shooter)
    {
        this.shooter = shooter;
        beginTurn = BeginTurn;
        applyTurn = ApplyTurn;
        onTurnKilled = OnTurnKilled;
    }

    private Node Node => shooter.Node;

    // ---- transfers ---------------------------------------------------------------------------------------

    /// <summary>Moves to the belt's first waypoint; on arrival (still in <paramref name="transferState"/>) the state becomes <paramref name="arriveState"/>.</summary>
    public void StartTweenMoveToConveyorStart(FollowerState transferState, FollowerState arriveState)
    {
        ConveyorPolylinePath? path = shooter.ResolveConveyorPath();
        if (path is null) return;
        StartTransferMove(path.GetPointAtDistance(0f), transferState, arriveState);
    }

    public void StartTransferConveyorToWaitingTween()
    {
        if (shooter.reservedWaitingSlot is not { IsDestroyed: false } slot) return;
        StartTransferMove(slot.Node.Position, FollowerState.TRANSFER_CONVEYOR_TO_WAITING, FollowerState.IN_WAITING);
    }

    private void StartTransferMove(Vector3 target, FollowerState transferState, FollowerState arriveState)
    {
        float speed = ResolveTransferMoveSpeed();
        float distance = Vector3.Distance(Node.Position, target);
        // A refusal shake still running would put the node back where it shook at its end, mid-move.
        shooter.Taps.CompleteBlockedTapShake();

        // A speed of 0 means an instantaneous transfer: the shooter is put there at once.
        if (distance <= Math.Max(shooter.arriveDistance, 0.001f) || speed <= 0f)
        {
            Node.Position = target;
            shooter.SetState(arriveState);
            return;
        }

        Follower.StopTween(ref transferTween);
        Tween move = Node.TweenPosition(target, distance / speed).SetEase(Ease.Linear);
        transferTween = move;
        move.OnComplete(() =>
        {
            if (transferTween == move) transferTween = null;
            if (shooter.state == transferState) shooter.SetState(arriveState);
        });
        move.OnKill(() =>
        {
            if (transferTween == move) transferTween = null;
        });
    }

    /// <summary>The configured transfer speed when there is one (0 included), else the shooter's own.</summary>
    public float ResolveTransferMoveSpeed()
    {
        float configured = shooter.playFlow.GameConfig?.followerQueueToConveyorMoveSpeed ?? -1f;
        return configured >= 0f ? configured : Math.Max(shooter.transferMoveSpeed, 0f);
    }

    // ---- parking at the end of a lap ---------------------------------------------------------------------

    /// <summary>
    /// Claims the first free waiting slot and starts the move there. With every slot taken the level is lost
    /// for lack of space.
    /// </summary>
    public bool TryBeginTransferToWaiting()
    {
        WaitingSlotsManager? slots = shooter.ResolveWaitingSlotsManager();
        if (slots is null)
        {
            shooter.Scene?.Log.Warning("Follower: WaitingSlotsManager not found; cannot move to waiting.", shooter);
            return false;
        }

        WaitingSlot? slot = slots.GetFirstAvailableSlot();
        // The slot is claimed before the move starts, so a shooter still on its way already holds it.
        if (slot is not null && slot.AssignFollower(shooter))
        {
            shooter.reservedWaitingSlot = slot;
            shooter.SetState(FollowerState.TRANSFER_CONVEYOR_TO_WAITING);
            return true;
        }

        shooter.levelOutcome.RequestGameOver();
        return false;
    }

    // ---- riding ------------------------------------------------------------------------------------------

    /// <summary>Attaches to the belt on entering the riding state: distance, lap and facing start afresh.</summary>
    public void EnterInConveyorState()
    {
        ConveyorPolylinePath? path = shooter.ResolveConveyorPath();
        if (path is null) return;
        conveyorDistanceAlongPath = path.GetClosestDistanceAlongPath(Node.Position);
        waypoint7LapHandled = false;
        prevConveyorSegmentForLap = path.GetSegmentIndexAtDistance(conveyorDistanceAlongPath);
        UpdateConveyorDirectionFromPathDistance();
    }

    /// <summary>The riding step: advance along the belt, face the board, and end the lap from segment 6 into 7.</summary>
    public void UpdateInConveyorMotion()
    {
        if (shooter.state != FollowerState.IN_CONVEYOR) return;
        ConveyorPolylinePath? path = shooter.ResolveConveyorPath();
        if (path is null) return;
        path.RebuildCacheIfNeeded();
        if (path.TotalLength <= 0f) return;

        float speed = ResolveConveyorMoveSpeed();
        conveyorDistanceAlongPath = path.NormalizeDistance(conveyorDistanceAlongPath + speed * shooter.Scene!.Time.DeltaTime);
        // Only the rotation root turns; the shooter's own node is only moved.
        Node.Position = path.GetPointAtDistance(conveyorDistanceAlongPath);
        int segment = path.GetSegmentIndexAtDistance(conveyorDistanceAlongPath);
        UpdateConveyorDirectionFromPathDistance();

        // Only a step from segment 6 straight into 7 ends the lap: a frame that carries the shooter across the
        // whole of segment 7 misses it, and the shooter rides another lap.
        if (!waypoint7LapHandled && shooter.ammoCount > 0 && path.SegmentCount >= LapSegmentCount
            && prevConveyorSegmentForLap >= 0 && segment == LapEndIntoSegment
            && prevConveyorSegmentForLap == LapEndFromSegment)
        {
            bool parked = TryBeginTransferToWaiting();
            if (parked || shooter.playFlow.IsGameOver) waypoint7LapHandled = true;
        }
        prevConveyorSegmentForLap = segment;
    }

    /// <summary>The configured belt speed when it is positive, else the shooter's transfer speed.</summary>
    public float ResolveConveyorMoveSpeed()
    {
        float configured = shooter.playFlow.GameConfig?.conveyorMoveSpeed ?? 0f;
        return configured > 0f ? configured : Math.Max(shooter.transferMoveSpeed, 0f);
    }

    /// <summary>Faces the direction of the belt segment at the current distance.</summary>
    public void UpdateConveyorDirectionFromPathDistance()
    {
        ConveyorPolylinePath? path = shooter.ResolveConveyorPath();
        if (path is null) return;
        shooter.SetConveyorDirection(Follower.MapSegmentToDirection(path.GetSegmentIndexAtDistance(conveyorDistanceAlongPath)));
    }

    /// <summary>Turns the rotation root to the direction's yaw, keeping its pitch and roll.</summary>
    public void ApplyRotationRootYawForDirection(FollowerDirection direction)
    {
        Vector3 euler = shooter.RotationRoot.LocalEulerAngles;
        euler.Y = Follower.DirectionToRootYawDegrees(direction);
        TweenRotationRootToLocalEuler(euler);
    }

    /// <summary>The turn, the short way round; at once when the turn duration is 0.</summary>
    public void TweenRotationRootToLocalEuler(Vector3 targetLocalEuler)
    {
        Follower.StopTween(ref rotationRootTween);
        Node root = shooter.RotationRoot;
        float duration = shooter.conveyorDirectionYawTweenDuration;
        if (duration <= 0f)
        {
            root.LocalEulerAngles = targetLocalEuler;
            return;
        }

        if (root.Scene?.Tweens is not { } tweens)
        {
            // Not in a scene: the node tween says so in the log and does nothing.
            rotationRootTween = root.TweenLocalRotation(targetLocalEuler, duration);
            return;
        }
        turnRoot = root;
        turnEnd = Euler.ToQuaternion(targetLocalEuler);
        if (!HasTurn(tweens)) MakeTurn(tweens);
        rotationRootTween = turn!.Play(root).SetEase(shooter.conveyorDirectionYawEase);
    }

    private bool HasTurn(TweenManager tweens) =>
        turn is not null && turn.Tween.Duration == shooter.conveyorDirectionYawTweenDuration && turn.Manager == tweens;

    private void MakeTurn(TweenManager tweens) =>
        turn = new ReplayableTween(tweens.TweenFloat(beginTurn, applyTurn, 1f, shooter.conveyorDirectionYawTweenDuration),
            onKill: onTurnKilled);

    /// <summary>Makes the turn while the shooter is created and shelves it, so the first turn on the belt plays it again as every later turn does.</summary>
    public void PrepareTurn(TweenManager tweens)
    {
        if (shooter.conveyorDirectionYawTweenDuration <= 0f || HasTurn(tweens)) return;
        MakeTurn(tweens);
        turn!.Shelve();
    }

    // The turn's start is read when it starts, as any tween's is.
    private float BeginTurn()
    {
        turnStart = turnRoot?.LocalRotation ?? Quaternion.Identity;
        return 0f;
    }

    private void ApplyTurn(float eased)
    {
        if (turnRoot is not { } root) return;
        // The short way round, exactly the start at 0 and the end at 1; eases that overshoot turn a little past it.
        root.LocalRotation = eased == 0f ? turnStart : eased == 1f ? turnEnd : Quaternion.Slerp(turnStart, turnEnd, eased);
    }

    private void OnTurnKilled()
    {
        if (turn is not null && rotationRootTween == turn.Tween) rotationRootTween = null;
    }

    /// <summary>Faces <see cref="FollowerDirection.UP"/> again (without an event) and turns back to the pose at creation.</summary>
    public void ResetConveyorDirectionAfterLeavingConveyor()
    {
        shooter.conveyorDirection = FollowerDirection.UP;
        TweenRotationRootToLocalEuler(shooter.initialRotationRootLocalEuler);
    }

    /// <summary>The parked pose: any turn is cut short and the yaw is 0 at once, pitch and roll kept.</summary>
    public void ApplyWaitingPose()
    {
        Follower.StopTween(ref rotationRootTween);
        shooter.conveyorDirection = FollowerDirection.UP;
        Node root = shooter.RotationRoot;
        Vector3 euler = root.LocalEulerAngles;
        euler.Y = 0f;
        root.LocalEulerAngles = euler;
    }
}
