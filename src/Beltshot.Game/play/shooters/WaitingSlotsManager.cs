using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// The row of waiting slots below the belt, rebuilt for every level. A shooter that ends its lap claims the
/// leftmost free slot before it moves there; when none is free the level is out of space.
/// </summary>
public sealed class WaitingSlotsManager : Behaviour
{
    public Template? slotPrefab;
    public Node? slotsRoot;
    public int slotCount = 5;
    public float spacingX = 1.25f;
    public Vector3 layoutOffset;

    /// <summary>Obsolete: slots are built only by <see cref="InitializeWaitingSlotsSystem"/>; set, it only earns a warning.</summary>
    public bool buildOnStart = true;

    private readonly List<WaitingSlot> spawnedSlots = [];
    private bool isWaitingSlotsInitialized;

    public IReadOnlyList<WaitingSlot> SpawnedSlots => spawnedSlots;
    public int SlotCount => spawnedSlots.Count;

    internal bool IsWaitingSlotsInitialized => isWaitingSlotsInitialized;

    /// <summary>Counts the rows built so far: a watcher of the row sees a new level's row by a new number.</summary>
    public int RowsBuilt { get; private set; }

    /// <summary>The slots a shooter owns now, parked or on its way.</summary>
    public int CountHeld()
    {
        int held = 0;
        for (int i = 0; i < spawnedSlots.Count; i++)
            if (spawnedSlots[i] is { IsDestroyed: false, IsOccupied: true }) held++;
        return held;
    }

    protected override void Start()
    {
        if (buildOnStart)
            Scene!.Log.Warning("WaitingSlotsManager: buildOnStart is deprecated. Call InitializeWaitingSlotsSystem().", this);
    }

    protected override void OnDestroy() => ClearSlots();

    /// <summary>Level start: builds a fresh row of free slots.</summary>
    public void InitializeWaitingSlotsSystem()
    {
        ResolveRoot();
        BuildSlots(slotCount);
        isWaitingSlotsInitialized = true;
    }

    public void EnsureInitialized()
    {
        if (!isWaitingSlotsInitialized) InitializeWaitingSlotsSystem();
    }

    /// <summary>Level teardown: the parked shooters and the slots go; the next level builds its own row.</summary>
    public void ShutdownWaitingSlotsForLevelReload()
    {
        ReleaseAndDestroyAllFollowersOnSlots();
        ClearSlots();
        isWaitingSlotsInitialized = false;
    }

    public void BuildSlots(int count)
    {
        Node root = ResolveRoot();
        ClearSlots();
        RowsBuilt++;
        slotCount = Math.Max(count, 0);
        if (count <= 0) return;
        if (slotPrefab is null)
        {
            Scene?.Log.Error("WaitingSlotsManager: slotPrefab is missing.", this);
            return;
        }

        for (int i = 0; i < slotCount; i++)
        {
            Node slotNode = slotPrefab.Instantiate(root);
            slotNode.SetLocalPositionAndRotation(SlotLocalPosition(i, slotCount), Quaternion.Identity);
            spawnedSlots.Add(slotNode.GetComponent<WaitingSlot>() ?? slotNode.AddComponent<WaitingSlot>());
        }
    }

    /// <summary>Where slot <paramref name="index"/> of <paramref name="count"/> sits under the root: the row is centred, slot 0 leftmost.</summary>
    public Vector3 SlotLocalPosition(int index, int count) =>
        new(layoutOffset.X + (index - (count - 1) * 0.5f) * spacingX, layoutOffset.Y, layoutOffset.Z);

    public void ClearSlots()
    {
        for (int i = 0; i < spawnedSlots.Count; i++)
        {
            WaitingSlot slot = spawnedSlots[i];
            if (!slot.IsDestroyed) slot.Node.Destroy();
        }
        spawnedSlots.Clear();
    }

    /// <summary>The leftmost slot that no shooter owns, parked or on its way; null when every slot is taken.</summary>
    public WaitingSlot? GetFirstAvailableSlot()
    {
        EnsureInitialized();
        for (int i = 0; i < spawnedSlots.Count; i++)
        {
            WaitingSlot slot = spawnedSlots[i];
            if (!slot.IsDestroyed && !slot.IsOccupied) return slot;
        }
        return null;
    }

    public bool TryAssignFollowerToFirstAvailable(Follower? follower, [NotNullWhen(true)] out WaitingSlot? slot)
    {
        slot = GetFirstAvailableSlot();
        return slot is not null && slot.AssignFollower(follower);
    }

    /// <summary>Frees the slot owned by <paramref name="follower"/>; false when no slot is its.</summary>
    public bool ReleaseFollower(Follower? follower)
    {
        // No building on demand here: shooters are removed after the level's shutdown too, and freeing a slot
        // must not put a new row into the scene between levels. An unbuilt row owns no shooter anyway.
        if (follower is null) return false;
        for (int i = 0; i < spawnedSlots.Count; i++)
        {
            WaitingSlot slot = spawnedSlots[i];
            if (slot.IsDestroyed || !slot.ContainsFollower(follower)) continue;
            slot.ClearFollower();
            return true;
        }
        return false;
    }

    public void ReleaseAndDestroyAllFollowersOnSlots()
    {
        for (int i = 0; i < spawnedSlots.Count; i++)
        {
            WaitingSlot slot = spawnedSlots[i];
            if (slot.IsDestroyed) continue;
            Follower? owner = slot.CurrentFollower;
            if (owner is not null)
            {
                owner.Node.KillTweens();
                owner.Node.Destroy();
            }
            slot.ClearFollower();
        }
    }

    public WaitingSlot? GetSlotAt(int index) =>
        index >= 0 && index < spawnedSlots.Count && !spawnedSlots[index].IsDestroyed ? spawnedSlots[index] : null;

    public bool TryGetSlotAt(int index, [NotNullWhen(true)] out WaitingSlot? slot)
    {
        slot = GetSlotAt(index);
        return slot is not null;
    }

    private Node ResolveRoot() => slotsRoot is { IsDestroyed: false } root ? root : Node;
}
