/*
 * Where a shooter stands between queue, belt and waiting slot, which decides whether it rides or
 * takes taps.
 */
namespace Beltshot.Game.Play.Shooters;

public enum FollowerState
{
    IN_QUEUE = 0,
    TRANSFER_QUEUE_TO_CONVEYOR = 1,
    IN_CONVEYOR = 2,
    TRANSFER_CONVEYOR_TO_WAITING = 3,
    IN_WAITING = 4,
    TRANSFER_WAITING_TO_CONVEYOR = 5,
    RELEASE = 6,
}
