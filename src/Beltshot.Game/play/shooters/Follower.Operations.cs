using System.Numerics;
using Beltshot.Engine.Physics;
using Beltshot.Game.Play.Board;

namespace Beltshot.Game.Play.Shooters;

// The shooter's operations that its collaborators carry out: each is a call through.
public sealed partial class Follower
{
    // ---- taps and boarding (FollowerTaps) ---------------------------------------------------------------

    /// <summary>Boards the belt when this frame's tap hit this shooter.</summary>
    internal void HandleTapToTransfer() => Taps.HandleTapToTransfer();

    /// <summary>Whether a queue shooter may be taken now: the front of its column, or any one while Magnet lasts.</summary>
    internal bool CanTapFromQueueInCurrentBoosterState() => Taps.CanTapFromQueueInCurrentBoosterState();

    /// <summary>Drops any pending boarding delay, then attempts the boarding.</summary>
    internal void ScheduleConveyorBoardTapIfNeeded(bool fromWaiting) => Taps.ScheduleConveyorBoardTapIfNeeded(fromWaiting);

    /// <summary>The refusal shake of a tap that cannot be followed.</summary>
    internal void PlayBlockedTapFeedback() => Taps.PlayBlockedTapFeedback();

    // ---- riding and turning (FollowerRide) --------------------------------------------------------------

    /// <summary>Faces the direction of the belt segment at the current distance.</summary>
    public void UpdateConveyorDirectionFromPathDistance() => Ride.UpdateConveyorDirectionFromPathDistance();

    public void SetConveyorDirection(FollowerDirection newDirection)
    {
        if (newDirection == conveyorDirection) return;
        FollowerDirection old = conveyorDirection;
        conveyorDirection = newDirection;
        Ride.ApplyRotationRootYawForDirection(newDirection);
        ConveyorDirectionChanged?.Invoke(this, old, newDirection);
    }

    /// <summary>Turns the rotation root to the direction's yaw, keeping its pitch and roll.</summary>
    public void ApplyRotationRootYawForDirection(FollowerDirection direction) => Ride.ApplyRotationRootYawForDirection(direction);

    /// <summary>The turn, the short way round; at once when the turn duration is 0.</summary>
    public void TweenRotationRootToLocalEuler(Vector3 targetLocalEuler) => Ride.TweenRotationRootToLocalEuler(targetLocalEuler);

    /// <summary>Faces <see cref="FollowerDirection.UP"/> again (without an event) and turns back to the pose at creation.</summary>
    public void ResetConveyorDirectionAfterLeavingConveyor() => Ride.ResetConveyorDirectionAfterLeavingConveyor();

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

    // ---- aiming and shooting (FollowerGun) --------------------------------------------------------------

    /// <summary>The firing step: fire at the nearest cube on the aiming ray when it has this colour and no bullet on the way.</summary>
    public void UpdateYawRayPixelCubeDestroy() => Gun.UpdateYawRayPixelCubeDestroy();

    /// <summary>The fever shot from a waiting slot, at a cube chosen by the fever wave; false, with nothing done, when it cannot be made.</summary>
    public bool TryFeverShootHomingAt(PixelCube? pixel) => Gun.TryFeverShootHomingAt(pixel);

    /// <summary>The development line of the aiming ray, cut short at the nearest cube it meets.</summary>
    public void UpdateYawDirectionRaycastDebug() => Gun.UpdateYawDirectionRaycastDebug();

    /// <summary>The aiming ray: from the shooter (raised by the origin offset) along the facing's world axis.</summary>
    public bool TryComputeYawRay(out Vector3 origin, out Vector3 dir, out float maxDist) => Gun.TryComputeYawRay(out origin, out dir, out maxDist);

    /// <summary>The nearest hit on a cube layer along the ray, and the cube it belongs to.</summary>
    public bool TryGetClosestPixelCubeHit(Vector3 origin, Vector3 dir, float maxDist, out RaycastHit bestHit, out PixelCube? pixel) =>
        Gun.TryGetClosestPixelCubeHit(origin, dir, maxDist, out bestHit, out pixel);

    /// <summary>True when diagonal aiming is off and the shooter faces a corner.</summary>
    public bool IsYawRaySuppressedForDiagonalPolicy() => Gun.IsYawRaySuppressedForDiagonalPolicy();

    public static bool IsYawRaySuppressedForDiagonalPolicy(FollowerDirection direction, bool diagonalEnabled) =>
        !diagonalEnabled && IsCornerDirection(direction);

    internal static bool IsCornerDirection(FollowerDirection direction) => direction is FollowerDirection.DOWN_LEFT_CORNER
        or FollowerDirection.RIGHT_DOWN_CORNER or FollowerDirection.UP_LEFT_CORNER or FollowerDirection.UP_RIGHT_CORNER;

    /// <summary>The aiming axis of the facing; on a corner, the axis of the straight side just left.</summary>
    public Vector3 GetYawRayDirectionWorld() => Gun.GetYawRayDirectionWorld();

    /// <summary>The firing bounce: the body widens on x and z and settles back to its rest scale.</summary>
    public void PlayShootBodyBounce() => Gun.PlayShootBodyBounce();
}
