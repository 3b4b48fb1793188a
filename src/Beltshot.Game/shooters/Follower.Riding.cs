using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Game.Belt;
using Beltshot.Game.Flow;

namespace Beltshot.Game.Shooters;

public sealed partial class Follower
{
    /// <summary>Belt segments of the eight-segment loop; a lap ends on the way from the next to last into the last.</summary>
    internal const int LapSegmentCount = 8;
    internal const int LapEndFromSegment = 6;
    internal const int LapEndIntoSegment = 7;

    /// <summary>Attaches to the belt on entering the riding state: distance, lap and facing start afresh.</summary>
    internal void EnterInConveyorState()
    {
        ConveyorPolylinePath? path = ResolveConveyorPath();
        if (path is null) return;
        conveyorDistanceAlongPath = path.GetClosestDistanceAlongPath(Node.Position);
        waypoint7LapHandled = false;
        prevConveyorSegmentForLap = path.GetSegmentIndexAtDistance(conveyorDistanceAlongPath);
        UpdateConveyorDirectionFromPathDistance();
    }

    /// <summary>The riding step: advance along the belt, face the board, and end the lap from segment 6 into 7.</summary>
    internal void UpdateInConveyorMotion()
    {
        if (state != FollowerState.IN_CONVEYOR) return;
        ConveyorPolylinePath? path = ResolveConveyorPath();
        if (path is null) return;
        path.RebuildCacheIfNeeded();
        if (path.TotalLength <= 0f) return;

        float speed = ResolveConveyorMoveSpeed();
        conveyorDistanceAlongPath = path.NormalizeDistance(conveyorDistanceAlongPath + speed * Time.DeltaTime);
        // Only the rotation root turns; the shooter's own node is only moved.
        Node.Position = path.GetPointAtDistance(conveyorDistanceAlongPath);
        int segment = path.GetSegmentIndexAtDistance(conveyorDistanceAlongPath);
        UpdateConveyorDirectionFromPathDistance();

        // Only a step from segment 6 straight into 7 ends the lap: a frame that carries the shooter across the
        // whole of segment 7 misses it, and the shooter rides another lap.
        if (!waypoint7LapHandled && ammoCount > 0 && path.SegmentCount >= LapSegmentCount
            && prevConveyorSegmentForLap >= 0 && segment == LapEndIntoSegment
            && prevConveyorSegmentForLap == LapEndFromSegment)
        {
            bool parked = TryBeginTransferToWaiting();
            if (parked || GameManager.Instance is { IsGameOver: true }) waypoint7LapHandled = true;
        }
        prevConveyorSegmentForLap = segment;
    }

    /// <summary>The configured belt speed when it is positive, else <see cref="transferMoveSpeed"/>.</summary>
    internal float ResolveConveyorMoveSpeed()
    {
        float configured = GameManager.Instance?.GameConfig?.conveyorMoveSpeed ?? 0f;
        return configured > 0f ? configured : Math.Max(transferMoveSpeed, 0f);
    }

    /// <summary>Faces the direction of the belt segment at the current distance.</summary>
    public void UpdateConveyorDirectionFromPathDistance()
    {
        ConveyorPolylinePath? path = ResolveConveyorPath();
        if (path is null) return;
        SetConveyorDirection(MapSegmentToDirection(path.GetSegmentIndexAtDistance(conveyorDistanceAlongPath)));
    }

    public void SetConveyorDirection(FollowerDirection newDirection)
    {
        if (newDirection == conveyorDirection) return;
        FollowerDirection old = conveyorDirection;
        conveyorDirection = newDirection;
        ApplyRotationRootYawForDirection(newDirection);
        ConveyorDirectionChanged?.Invoke(this, old, newDirection);
    }

    /// <summary>Turns the rotation root to the direction's yaw, keeping its pitch and roll.</summary>
    public void ApplyRotationRootYawForDirection(FollowerDirection direction)
    {
        Vector3 euler = RotationRoot.LocalEulerAngles;
        euler.Y = DirectionToRootYawDegrees(direction);
        TweenRotationRootToLocalEuler(euler);
    }

    /// <summary>The turn, the short way round; at once when the turn duration is 0.</summary>
    public void TweenRotationRootToLocalEuler(Vector3 targetLocalEuler)
    {
        StopTween(ref rotationRootTween);
        Node root = RotationRoot;
        if (conveyorDirectionYawTweenDuration <= 0f)
        {
            root.LocalEulerAngles = targetLocalEuler;
            return;
        }

        // One turn tween per shooter, played again for every turn; it turns the rotation root of the moment, the
        // short way round, from where the root stands when the turn starts.
        if (root.Scene?.Tweens is not { } tweens)
        {
            // Not in a scene: the node tween says so in the log and does nothing.
            rotationRootTween = root.TweenLocalRotation(targetLocalEuler, conveyorDirectionYawTweenDuration);
            return;
        }
        turnRoot = root;
        turnEnd = Euler.ToQuaternion(targetLocalEuler);
        Tween turn;
        if (!HasTurnTween(tweens)) turn = MakeTurnTween(tweens);
        else
        {
            turn = turnTween!;
            turn.Restart();
        }
        turn.SetTarget(root).SetEase(conveyorDirectionYawEase);
        rotationRootTween = turn;
    }

    private bool HasTurnTween(TweenManager tweens) =>
        turnTween is not null && turnTween.Duration == conveyorDirectionYawTweenDuration && turnTweens == tweens;

    private Tween MakeTurnTween(TweenManager tweens)
    {
        turnTweens = tweens;
        return turnTween = tweens.TweenFloat(beginTurn ??= BeginTurn, applyTurn ??= ApplyTurn, 1f, conveyorDirectionYawTweenDuration)
            .OnKill(onTurnKilled ??= OnTurnKilled);
    }

    /// <summary>Makes the turn while the shooter is created and shelves it, so the first turn on the belt plays it again as every later turn does.</summary>
    private void PrepareTurnTween(TweenManager tweens)
    {
        if (conveyorDirectionYawTweenDuration <= 0f || HasTurnTween(tweens)) return;
        MakeTurnTween(tweens).Shelve();
    }

    // The turn's clock runs from 0 to 1 (eased); its start is read when it starts, as any tween's is.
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
        if (rotationRootTween == turnTween) rotationRootTween = null;
    }

    /// <summary>Faces <see cref="FollowerDirection.UP"/> again (without an event) and turns back to the pose at creation.</summary>
    public void ResetConveyorDirectionAfterLeavingConveyor()
    {
        conveyorDirection = FollowerDirection.UP;
        TweenRotationRootToLocalEuler(initialRotationRootLocalEuler);
    }

    // The parked pose: any turn is cut short and the yaw is 0 at once, pitch and roll kept.
    private void ApplyWaitingPose()
    {
        StopTween(ref rotationRootTween);
        conveyorDirection = FollowerDirection.UP;
        Node root = RotationRoot;
        Vector3 euler = root.LocalEulerAngles;
        euler.Y = 0f;
        root.LocalEulerAngles = euler;
    }

    /// <summary>The facing of each belt segment: straight sides face across the board, corners face diagonally in.</summary>
    public static FollowerDirection MapSegmentToDirection(int segmentIndex) => segmentIndex switch
    {
        1 => FollowerDirection.UP_LEFT_CORNER,
        2 => FollowerDirection.LEFT,
        3 => FollowerDirection.DOWN_LEFT_CORNER,
        4 => FollowerDirection.DOWN,
        5 => FollowerDirection.RIGHT_DOWN_CORNER,
        6 => FollowerDirection.RIGHT,
        7 => FollowerDirection.UP_RIGHT_CORNER,
        _ => FollowerDirection.UP,
    };

    /// <summary>Local yaw of the rotation root for a direction, in degrees (positive turns +z towards +x).</summary>
    public static float DirectionToRootYawDegrees(FollowerDirection direction) => direction switch
    {
        FollowerDirection.DOWN => 180f,
        FollowerDirection.LEFT => -90f,
        FollowerDirection.RIGHT => 90f,
        FollowerDirection.DOWN_LEFT_CORNER => -135f,
        FollowerDirection.RIGHT_DOWN_CORNER => 135f,
        FollowerDirection.UP_LEFT_CORNER => -45f,
        FollowerDirection.UP_RIGHT_CORNER => 45f,
        _ => 0f,
    };
}
