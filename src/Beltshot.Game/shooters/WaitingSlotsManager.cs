/*
 * Keeps the list of spawned waiting slots and exposes it read-only, beside the template, root,
 * count and spacing settings for the row.
 */
using System.Numerics;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Shooters;

/// <summary>The row of waiting slots, rebuilt for every level. (Skeleton.)</summary>
public sealed class WaitingSlotsManager : Behaviour
{
    public Template? slotPrefab;
    public Node? slotsRoot;
    public int slotCount = 5;
    public float spacingX = 1.25f;
    public Vector3 layoutOffset;
    public bool buildOnStart = true;

    private readonly List<WaitingSlot> spawnedSlots = [];

    /// <summary>
    /// Hands out the list itself, not a copy, so a caller that keeps it sees later changes.
    /// </summary>
    public IReadOnlyList<WaitingSlot> SpawnedSlots => spawnedSlots;
    /// <summary>
    /// Counts the spawned slots, not the slotCount setting: a new manager gives 0 here while
    /// slotCount is 5.
    /// </summary>
    public int SlotCount => spawnedSlots.Count;

    public void InitializeWaitingSlotsSystem() { }
    public void EnsureInitialized() { }
    public void ShutdownWaitingSlotsForLevelReload() { }
    public void BuildSlots(int count) { }
    public void ClearSlots() { }
    public WaitingSlot? GetFirstAvailableSlot() => null;
    public bool ReleaseFollower(Follower? follower) => false;
    public void ReleaseAndDestroyAllFollowersOnSlots() { }
}
