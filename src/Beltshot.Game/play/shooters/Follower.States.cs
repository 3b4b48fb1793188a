using System.Numerics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Game.Play.Belt;

namespace Beltshot.Game.Play.Shooters;

public sealed partial class Follower
{
    private static readonly Vector3 releaseSwellScale = new(1.25f, 1.25f, 1.25f);
    private static readonly Vector3 releaseShrinkScale = new(0.25f, 0.25f, 0.25f);

    /// <summary>
    /// Changes the state with its side effects, then raises <see cref="StateChanged"/>. A change may start
    /// another inside it (a shooter already at the belt start arrives at once): the inner change is announced
    /// first, the outer one second.
    /// </summary>
    public void SetState(FollowerState newState)
    {
        FollowerState prev = state;
        if (newState == prev) return;
        state = newState;

        bool fromTransferToBelt = prev is FollowerState.TRANSFER_QUEUE_TO_CONVEYOR or FollowerState.TRANSFER_WAITING_TO_CONVEYOR;

        if (prev == FollowerState.IN_QUEUE && newState == FollowerState.TRANSFER_QUEUE_TO_CONVEYOR)
        {
            HideShadow();
            Ride.StartTweenMoveToConveyorStart(FollowerState.TRANSFER_QUEUE_TO_CONVEYOR, FollowerState.IN_CONVEYOR);
        }
        else if (fromTransferToBelt)
        {
            StopTween(ref Ride.transferTween);
            // A transfer to the belt that is abandoned gives its slot back; one that arrives keeps it.
            if (newState != FollowerState.IN_CONVEYOR) ReleaseConveyorSlotIfReserved();
        }

        if (prev == FollowerState.TRANSFER_CONVEYOR_TO_WAITING) StopTween(ref Ride.transferTween);
        if (prev == FollowerState.IN_WAITING && newState == FollowerState.TRANSFER_WAITING_TO_CONVEYOR)
        {
            HideShadow();
            Ride.StartTweenMoveToConveyorStart(FollowerState.TRANSFER_WAITING_TO_CONVEYOR, FollowerState.IN_CONVEYOR);
        }

        if (newState == FollowerState.IN_CONVEYOR)
        {
            Ride.EnterInConveyorState();
            if (fromTransferToBelt) ResolveConveyorPath()?.PlaySlotCardArrivalFlyEffect(Node);
        }
        else if (prev == FollowerState.IN_CONVEYOR)
        {
            ReleaseConveyorSlotIfReserved();
            // On the way to a slot the shooter keeps facing its last riding direction; a released one is not turned.
            if (newState is not (FollowerState.TRANSFER_CONVEYOR_TO_WAITING or FollowerState.RELEASE))
                Ride.ResetConveyorDirectionAfterLeavingConveyor();
            if (newState == FollowerState.TRANSFER_CONVEYOR_TO_WAITING) Ride.StartTransferConveyorToWaitingTween();
        }

        if (newState == FollowerState.IN_WAITING) Ride.ApplyWaitingPose();

        StateChanged?.Invoke(this, prev, newState);
    }

    private void HideShadow()
    {
        if (shadowObject is { IsDestroyed: false } shadow) shadow.SetActive(false);
    }

    /// <summary>Gives the belt slot back when this shooter holds one.</summary>
    internal void ReleaseConveyorSlotIfReserved()
    {
        if (!conveyorSlotReserved) return;
        conveyorSlotReserved = false;
        ResolveConveyorPath()?.ReleaseSlot();
    }

    internal bool TryReserveConveyorSlot(ConveyorPolylinePath path)
    {
        if (conveyorSlotReserved) return true;
        if (!path.TryReserveSlotDataOnly()) return false;
        conveyorSlotReserved = true;
        return true;
    }

    /// <summary>Frees the waiting slot this shooter owns, parked there or on its way.</summary>
    internal void FreeWaitingSlot()
    {
        ResolveWaitingSlotsManager()?.ReleaseFollower(this);
        // The shooter knows its own slot, so it is freed even when no manager is there to find it.
        if (reservedWaitingSlot is { IsDestroyed: false } slot && slot.ContainsFollower(this)) slot.ClearFollower();
        reservedWaitingSlot = null;
    }

    // ---- ammunition and release --------------------------------------------------------------------------

    /// <summary>Spends ammunition (at least one); the last one starts the release.</summary>
    public void ConsumeAmmo(int amount)
    {
        if (state == FollowerState.RELEASE) return;
        ammoCount = Math.Max(0, ammoCount - Math.Max(1, amount));
        RefreshAmmoText();
        Look?.PunchAmmo();
        if (ammoCount == 0) BeginReleaseOutThenDestroy();
    }

    /// <summary>Plays the exit animation and then destroys the shooter; it can no longer be tapped meanwhile.</summary>
    public void BeginReleaseOutThenDestroy()
    {
        DisableColliders(Node);

        SetState(FollowerState.RELEASE);

        StopTween(ref Gun.shootBodyBounceTween);
        StopTween(ref Ride.rotationRootTween);
        StopTween(ref releaseRootScaleTween);
        RotationRoot.KillTweens();

        Node root = RotationRoot;
        float half = Math.Max(releaseRootScaleDuration, 0.02f) * 0.5f;
        // Played from the scene's releases that have ended, when the root is a node of this shooter's scene.
        if (root is { IsDestroyed: false } && root.Scene is { } rootScene && rootScene == Scene)
        {
            releaseRootScaleTween = ReleaseOut.Play(this, root, half);
            return;
        }
        PlayReleaseOutOfItsOwn(root, half);
    }

    private void PlayReleaseOutOfItsOwn(Node root, float half)
    {
        Sequence release = Scene!.Tweens.Sequence()
            .Append(root.TweenLocalScale(releaseSwellScale, half).SetEase(Ease.OutQuad))
            .Append(root.TweenLocalScale(releaseShrinkScale, half).SetEase(Ease.InQuad))
            .SetTarget(Node);
        releaseRootScaleTween = release;
        release.OnComplete(() =>
        {
            if (releaseRootScaleTween == release) releaseRootScaleTween = null;
            Node.Destroy();
        });
        release.OnKill(() =>
        {
            if (releaseRootScaleTween == release) releaseRootScaleTween = null;
        });
    }

    // Every collider of the shooter and below it, inactive ones too, in the order a search of the tree finds them.
    private static void DisableColliders(Node node)
    {
        if (node.IsDestroyed) return;
        for (int i = 0; i < node.Components.Count; i++)
            if (node.Components[i] is BoxCollider { IsDestroyed: false } collider) collider.Enabled = false;
        for (int i = 0; i < node.Children.Count; i++) DisableColliders(node.Children[i]);
    }
}
