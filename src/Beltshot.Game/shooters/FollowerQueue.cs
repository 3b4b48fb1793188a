using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Game.Board;

namespace Beltshot.Game.Shooters;

/// <summary>The grid of shooters waiting below the board. (Skeleton.)</summary>
public sealed class FollowerQueue : Behaviour
{
    public Template? followerPrefab;
    public Node? followersQueueRoot;
    public int columnLimit = 3;
    public float spacingX = 1.5f;
    public float spacingZ = 1.8f;
    public float reflowMoveDuration = 0.2f;
    public Ease reflowMoveEase = Ease.OutQuad;

    private readonly List<Follower?> followers = [];

    public IReadOnlyList<Follower?> Followers => followers;

    public void InitializeQueueSystem() { }
    public void EnsureInitialized() { }
    public void ShutdownQueueForLevelReload() { }
    public void BuildQueue(IReadOnlyList<LevelFollowerData?>? data, int levelColumnLimit) { }
    public void ClearQueue() { }
    public void ShuffleFollowersInQueue() { }
}
