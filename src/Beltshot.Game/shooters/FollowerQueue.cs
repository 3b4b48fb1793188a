using System.Collections;
using System.Numerics;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Game.Board;

namespace Beltshot.Game.Shooters;

/// <summary>
/// The grid of shooters waiting below the board, row-major with row 0 at the front. Only the frontmost waiting
/// shooter of each column may be tapped; when a shooter leaves, the ones behind it in its column move up a row.
/// </summary>
public sealed class FollowerQueue : Behaviour
{
    public Template? followerPrefab;
    public Node? followersQueueRoot;
    public int columnLimit = 3;
    public float spacingX = 1.5f;
    public float spacingZ = 1.8f;
    public float reflowMoveDuration = 0.2f;
    public Ease reflowMoveEase = Ease.OutQuad;

    // Non-owning: a shooter may be destroyed elsewhere (spent, or by the teardown), and then reads as empty.
    private readonly List<Follower?> followers = [];
    private readonly LiveFollowers followersView;
    private readonly Action<Follower, FollowerState, FollowerState> onFollowerStateChanged;
    private readonly List<int> shuffleIndices = [];
    private readonly List<Follower> shuffleFollowers = [];
    private Random shuffleRandom = new();
    private bool isQueueInitialized;

    public FollowerQueue()
    {
        followersView = new LiveFollowers(followers);
        onFollowerStateChanged = OnFollowerStateChanged;
    }

    /// <summary>The grid; an entry whose shooter has been destroyed reads as null.</summary>
    public IReadOnlyList<Follower?> Followers => followersView;

    /// <summary>Where the shuffle draws its numbers; tests and the bot seed it.</summary>
    public Random ShuffleRandom
    {
        get => shuffleRandom;
        set => shuffleRandom = value ?? new Random();
    }

    internal bool IsQueueInitialized => isQueueInitialized;

    private int Columns => Math.Max(columnLimit, 1);

    public void InitializeQueueSystem()
    {
        ResolveRoot();
        isQueueInitialized = true;
    }

    public void EnsureInitialized()
    {
        if (!isQueueInitialized) InitializeQueueSystem();
    }

    public void ShutdownQueueForLevelReload()
    {
        ClearQueue();
        isQueueInitialized = false;
    }

    /// <summary>Replaces the template and the root when they are given; the spacings always.</summary>
    public void Configure(Template? template, Node? queueRoot, float xSpacing, float zSpacing)
    {
        if (template is not null) followerPrefab = template;
        if (queueRoot is not null) followersQueueRoot = queueRoot;
        spacingX = xSpacing;
        spacingZ = zSpacing;
    }

    /// <summary>The place of list index <paramref name="index"/> under the root: columns centred on it, rows running towards −z.</summary>
    public Vector3 GetQueueLocalPosition(int index, float y)
    {
        int columns = Columns;
        return new Vector3(spacingX * (index % columns - (columns - 1) * 0.5f), y, -spacingZ * (index / columns));
    }

    /// <summary>Raised when a level's shooters have been created and laid out (the camera frames the new grid at once).</summary>
    public event Action? QueueBuilt;

    /// <summary>Creates the level's shooters in file order and lays them out by that order.</summary>
    public void BuildQueue(IReadOnlyList<LevelFollowerData?>? data, int levelColumnLimit)
    {
        EnsureInitialized();
        if (followerPrefab is null)
        {
            Scene?.Log.Error("FollowerQueue: missing followerPrefab.", this);
            return;
        }

        ClearQueue();
        columnLimit = Math.Max(levelColumnLimit, 1);
        if (data is null) return;

        Node root = ResolveRoot();
        for (int i = 0; i < data.Count; i++)
        {
            LevelFollowerData? record = data[i];
            if (record is null) continue;
            Node clone = followerPrefab.Instantiate(root);
            Follower? follower = clone.GetComponent<Follower>();
            if (follower is null)
            {
                Scene?.Log.Error("FollowerQueue: followerPrefab has no Follower.", this);
                clone.Destroy();
                break;
            }
            follower.ApplyLevelData(new Follower.ShooterRecord(record.index, record.color, record.colorIndex, record.num, record.elementType));
            followers.Add(follower);
            follower.StateChanged += onFollowerStateChanged;
        }

        LayoutFollowersByDataOrder();
        QueueBuilt?.Invoke();
    }

    /// <summary>Destroys every shooter still listed, those that already left from the last row too, and empties the grid.</summary>
    public void ClearQueue()
    {
        for (int i = 0; i < followers.Count; i++)
        {
            Follower? follower = followers[i];
            if (follower is null) continue;
            follower.StateChanged -= onFollowerStateChanged;
            if (follower.IsDestroyed) continue;
            follower.Node.KillTweens();
            follower.Node.Destroy();
        }
        followers.Clear();
    }

    /// <summary>Puts every listed shooter on the place of its list index at once.</summary>
    public void LayoutFollowersByDataOrder()
    {
        EnsureInitialized();
        ResolveRoot();
        for (int i = 0; i < followers.Count; i++)
        {
            Follower? follower = Live(i);
            if (follower is null) continue;
            Node node = follower.Node;
            node.KillTweens();
            node.SetLocalPositionAndRotation(GetQueueLocalPosition(i, node.LocalPosition.Y), Quaternion.Identity);
            follower.SetQueueIndex(i);
        }
        RefreshQueueTapPermissions();
    }

    /// <summary>Lets the frontmost shooter still waiting in each column be tapped, and no other.</summary>
    public void RefreshQueueTapPermissions()
    {
        for (int i = 0; i < followers.Count; i++) Live(i)?.SetCanTapToConveyorFromQueue(false);

        int columns = Columns;
        for (int column = 0; column < columns; column++)
        {
            for (int i = column; i < followers.Count; i += columns)
            {
                Follower? follower = Live(i);
                if (follower is null || follower.State != FollowerState.IN_QUEUE) continue;
                follower.SetCanTapToConveyorFromQueue(true);
                break;
            }
        }
    }

    public void TweenFollowerToQueueIndex(Follower? follower, int index)
    {
        if (follower is null || follower.IsDestroyed) return;
        Node node = follower.Node;
        node.KillTweens();
        Vector3 target = GetQueueLocalPosition(index, node.LocalPosition.Y);
        if (reflowMoveDuration <= 0f) node.LocalPosition = target;
        else node.TweenLocalPosition(target, reflowMoveDuration).SetEase(reflowMoveEase);
    }

    /// <summary>Closes the column behind a shooter that has just left for the belt; every other change is ignored.</summary>
    public void OnFollowerStateChanged(Follower follower, FollowerState previous, FollowerState current)
    {
        // The shooter may already be on the belt when this arrives (a start close enough boards at once); the
        // arguments, not its present state, say that it has left the queue.
        if (current != FollowerState.TRANSFER_QUEUE_TO_CONVEYOR || previous != FollowerState.IN_QUEUE) return;
        if (follower is null || follower.IsDestroyed) return;
        CollapseColumnAfterFollowerLeavesQueue(follower);
        RefreshQueueTapPermissions();
    }

    /// <summary>
    /// Moves every entry behind <paramref name="leavingFollower"/> in its column up one row; the column's last
    /// place becomes empty. A shooter leaving from the last row stays listed: no longer waiting, it is never
    /// tapped, moved or shuffled again.
    /// </summary>
    public void CollapseColumnAfterFollowerLeavesQueue(Follower? leavingFollower)
    {
        if (leavingFollower is null) return;
        int a = followers.IndexOf(leavingFollower);
        if (a < 0) return;

        int columns = Columns;
        int n = followers.Count;
        int lastRow = Math.Max((n - 1) / columns, 0);
        for (int row = a / columns + 1; row <= lastRow; row++)
        {
            int below = a + columns;
            if (a >= 0 && a < n && below >= 0 && below < n)
            {
                followers[a] = followers[below];
                followers[below] = null;
                Follower? moved = Live(a);
                if (moved is not null && moved.State == FollowerState.IN_QUEUE)
                {
                    moved.SetQueueIndex(a);
                    TweenFollowerToQueueIndex(moved, a);
                }
            }
            a = below;
        }
    }

    /// <summary>
    /// Deals the waiting shooters out again over the places they hold. Places that are empty or hold a shooter
    /// that has left stay as they are.
    /// </summary>
    public void ShuffleFollowersInQueue()
    {
        EnsureInitialized();
        shuffleIndices.Clear();
        shuffleFollowers.Clear();
        for (int i = 0; i < followers.Count; i++)
        {
            Follower? follower = Live(i);
            if (follower is null || follower.State != FollowerState.IN_QUEUE) continue;
            shuffleIndices.Add(i);
            shuffleFollowers.Add(follower);
        }
        if (shuffleFollowers.Count < 2) return;

        // Fisher–Yates from the back: each ordering equally likely.
        for (int n = shuffleFollowers.Count; n >= 2; n--)
        {
            int j = shuffleRandom.Next(n);
            (shuffleFollowers[j], shuffleFollowers[n - 1]) = (shuffleFollowers[n - 1], shuffleFollowers[j]);
        }

        for (int k = 0; k < shuffleIndices.Count; k++) followers[shuffleIndices[k]] = shuffleFollowers[k];
        for (int k = 0; k < shuffleIndices.Count; k++)
        {
            int index = shuffleIndices[k];
            Follower follower = shuffleFollowers[k];
            follower.SetQueueIndex(index);
            TweenFollowerToQueueIndex(follower, index);
        }
        shuffleFollowers.Clear();
        RefreshQueueTapPermissions();
    }

    /// <summary>
    /// The shooter at the front of the <paramref name="place"/>-th column from the left as <paramref name="camera"/>
    /// sees the queue (0 is the leftmost); null for an empty column or a place past the last column.
    /// </summary>
    public Follower? FrontOfColumnOnScreen(int place, Camera camera)
    {
        int columns = Math.Min(Columns, followers.Count);
        if (place < 0 || place >= columns) return null;
        for (int c = 0; c < columns; c++)
        {
            float x = ColumnScreenX(c, camera);
            int rank = 0;
            for (int o = 0; o < columns; o++)
            {
                float other = ColumnScreenX(o, camera);
                if (other < x || (other == x && o < c)) rank++;
            }
            if (rank == place) return Live(c);
        }
        return null;
    }

    private float ColumnScreenX(int column, Camera camera) =>
        camera.WorldToScreenPoint(ResolveRoot().TransformPoint(GetQueueLocalPosition(column, 0f))).X;

    private Follower? Live(int index)
    {
        Follower? follower = followers[index];
        return follower is { IsDestroyed: false } ? follower : null;
    }

    private Node ResolveRoot()
    {
        if (followersQueueRoot is null || followersQueueRoot.IsDestroyed) followersQueueRoot = Node;
        return followersQueueRoot;
    }

    /// <summary>A read-only view of the grid in which a destroyed shooter reads as an empty entry.</summary>
    private sealed class LiveFollowers(List<Follower?> entries) : IReadOnlyList<Follower?>
    {
        public Follower? this[int index] => entries[index] is { IsDestroyed: false } follower ? follower : null;

        public int Count => entries.Count;

        public IEnumerator<Follower?> GetEnumerator()
        {
            for (int i = 0; i < entries.Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
