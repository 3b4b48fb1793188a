using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Play.Shooters;

/// <summary>One place of the waiting row; remembers the shooter that owns it, parked or still on its way.</summary>
public sealed class WaitingSlot : Component
{
    private Follower? currentFollower;

    /// <summary>The owning shooter; a destroyed shooter reads as none.</summary>
    public Follower? CurrentFollower => currentFollower is { IsDestroyed: false } ? currentFollower : null;

    public bool IsOccupied => CurrentFollower is not null;

    public bool CanAssign(Follower? follower) =>
        follower is not null && (CurrentFollower is null || ReferenceEquals(CurrentFollower, follower));

    public bool AssignFollower(Follower? follower)
    {
        if (!CanAssign(follower)) return false;
        currentFollower = follower;
        return true;
    }

    public void ClearFollower() => currentFollower = null;

    public bool ContainsFollower(Follower? follower) => follower is not null && ReferenceEquals(CurrentFollower, follower);
}
