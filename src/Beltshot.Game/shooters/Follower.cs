/*
 * Holds a shooter's state, queue place, ammunition and colour for other code to read; the setters
 * are private, so changes go through the methods here. Level data fills in the record, and state
 * changes are announced to subscribers such as the queue.
 */
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Board;

namespace Beltshot.Game.Shooters;

/// <summary>A shooter: its states, taps, boarding, riding, aiming and firing. (Skeleton.)</summary>
public sealed class Follower : Behaviour
{
    public Template? followerBulletPrefab;
    public ConveyorPolylinePath? conveyorPath;
    public WaitingSlotsManager? waitingSlotsManager;
    public bool canTapToConveyorFromQueue = true;

    public FollowerState State { get; private set; } = FollowerState.IN_QUEUE;
    public int QueueIndex { get; private set; }
    public int AmmoCount { get; private set; }
    public int ColorIndex { get; private set; } = -1;
    public FollowerDirection ConveyorDirection { get; private set; } = FollowerDirection.UP;
    public Node RotationRoot => Node;

    public event Action<Follower, FollowerState, FollowerState>? StateChanged;

    public void SetState(FollowerState newState)
    {
        // The new state is stored before the event is raised, so handlers already read it from
        // State; setting the same state again raises nothing.
        FollowerState prev = State;
        if (prev == newState) return;
        State = newState;
        StateChanged?.Invoke(this, prev, newState);
    }

    public void ApplyLevelData(LevelFollowerData data) { QueueIndex = data.index; AmmoCount = data.num; ColorIndex = data.colorIndex; }
    /// <summary>
    /// A negative index becomes 0, so -2 is stored as 0.
    /// </summary>
    public void SetQueueIndex(int slotIndex) => QueueIndex = Math.Max(slotIndex, 0);
    public void SetCanTapToConveyorFromQueue(bool canTap) => canTapToConveyorFromQueue = canTap;
    public void ConsumeAmmo(int amount) { }
    public void BeginReleaseOutThenDestroy() { }
}
