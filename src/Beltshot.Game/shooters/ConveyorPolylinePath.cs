/*
 * Holds the belt's settings as public fields and derives its slot counts from two of them. Other
 * code may set maxSlots and occupiedSlots to any number; the slot properties correct them on each
 * read and leave the fields unchanged, so read the properties when counting slots.
 */
using System.Numerics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Shooters;

/// <summary>The belt round the board: its geometry, sampled by arc length, and its slot counter with the card stack. (Skeleton.)</summary>
public sealed class ConveyorPolylinePath : Behaviour
{
    public const int ArcSamples = 32;

    public List<Node?> waypoints = [null, null, null, null, null, null, null, null];
    public bool closedLoop = true;
    public bool loopMovement = true;
    public int curvedSegmentsMask = 42;
    public float curveBulge = 0.22f;
    public bool bulgeAwayFromLoopCentroid = true;
    public bool invertCurveBulge;

    public int maxSlots = 5;
    public int occupiedSlots;
    public TextLabel? slotsTextMesh;
    public Node?[] conveyorSlotStackCards = [];
    public float slotCardFlyDuration = 0.16f;
    public float slotCardFlyArcHeight = 0.45f;
    public Vector3 slotCardFlyTargetOffset = new(0f, 0.35f, 0f);

    public float TotalLength => 0f;
    public int SegmentCount => 0;
    /// <summary>
    /// At least 1, which also keeps the clamp below valid: Math.Clamp throws when its upper bound
    /// is negative and its lower is 0.
    /// </summary>
    public int MaxSlots => Math.Max(maxSlots, 1);
    /// <summary>
    /// Bounded by MaxSlots, not the raw field: with maxSlots 0 and occupiedSlots 3, MaxSlots is 1
    /// and this gives 1.
    /// </summary>
    public int OccupiedSlots => Math.Clamp(occupiedSlots, 0, MaxSlots);
    /// <summary>
    /// Never negative, as OccupiedSlots cannot exceed MaxSlots.
    /// </summary>
    public int AvailableSlots => MaxSlots - OccupiedSlots;

    public void RebuildCacheIfNeeded() { }
    public Vector3 GetPointAtDistance(float distanceAlongPath) => Node.Position;
    public Vector3 GetTangentAtDistance(float distanceAlongPath) => Node.Forward;
    public int GetSegmentIndexAtDistance(float distanceAlongPath) => 0;
    public float GetClosestDistanceAlongPath(Vector3 worldPosition) => 0f;
    public float NormalizeDistance(float distanceAlongPath) => 0f;
    public bool TryReserveSlotDataOnly() => false;
    public void ReleaseSlot() { }
    public void PlaySlotCardArrivalFlyEffect(Node? follower) { }
    public void InitializeConveyorSystem() { }
    public void ResetRuntimeStateForLevelReload() { }
}
