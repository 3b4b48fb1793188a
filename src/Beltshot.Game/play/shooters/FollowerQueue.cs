using System.Collections;
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// The grid of shooters waiting below the board, row-major with row 0 at the front. Only the frontmost waiting
/// shooter of each column may be tapped; when a shooter leaves, the ones behind it in its column move up a row.
/// Only the first <see cref="visibleRows"/> rows are shown, each shooter a little larger than on the belt so that it
/// reads and takes a tap like a button; the shooters behind them wait unseen (drawn at no size), and each column
/// counts them under its last shown row ("+9"). A hidden shooter grows into sight as it moves up into a shown row.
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
    /// <summary>The most rows shown; a deeper queue shows these (or fewer, see <see cref="LimitShownRows"/>) and counts the rest.</summary>
    public int visibleRows = 5;
    /// <summary>The size of a waiting shooter against one on the belt.</summary>
    public float shownShooterScale = 1.4f;
    /// <summary>World height of a column's count of hidden shooters.</summary>
    public float depthLabelSize = 0.5f;

    // Non-owning: a shooter may be destroyed elsewhere (spent, or by the teardown), and then reads as empty.
    private readonly List<Follower?> followers = [];
    private readonly LiveFollowers followersView;
    private readonly Action<Follower, FollowerState, FollowerState> onFollowerStateChanged;
    private readonly List<int> shuffleIndices = [];
    private readonly List<Follower> shuffleFollowers = [];
    private readonly List<TextLabel> depthLabels = [];
    private readonly List<int> depthShown = [];
    private string[] depthTexts = [];
    private Random shuffleRandom = new();
    private int rowLimit = int.MaxValue;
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

    private int ShownRows => Math.Max(Math.Min(visibleRows, rowLimit), 1);

    /// <summary>
    /// Shows at most <paramref name="rows"/> rows from now on (the camera's framing asks for as many as the window
    /// shows at a size that takes a tap); the shooters that move in or out of sight change size at once.
    /// </summary>
    public void LimitShownRows(int rows)
    {
        rows = Math.Max(rows, 1);
        if (rows == rowLimit) return;
        rowLimit = rows;
        for (int i = 0; i < followers.Count; i++)
            if (Live(i) is { State: FollowerState.IN_QUEUE } follower) ShowAtScale(follower, i, at: true);
        PlaceDepthLabels();
        RefreshDepthLabels();
    }

    /// <summary>The rows of the grid (the last may be partly filled).</summary>
    public int RowCount => (int)(((long)followers.Count + Columns - 1) / Columns);

    /// <summary>The rows drawn: all of them, or the first <see cref="visibleRows"/> of a deeper queue.</summary>
    public int ShownRowCount => Math.Min(RowCount, ShownRows);

    /// <summary>Whether the place of list index <paramref name="index"/> is in a shown row.</summary>
    public bool IsShownPlace(int index) => index / Columns < ShownRows;

    /// <summary>The size a waiting shooter is drawn at in the place of <paramref name="index"/>: larger in a shown row, none behind.</summary>
    public float ShownScaleAt(int index) => IsShownPlace(index) ? Math.Max(shownShooterScale, 0.01f) : 0f;

    /// <summary>The count of hidden waiting shooters under column <paramref name="column"/> (what its "+N" says).</summary>
    public int HiddenCountInColumn(int column)
    {
        int columns = Columns, hidden = 0;
        long first = (long)ShownRows * columns + column;
        if (first >= followers.Count) return 0;
        for (int i = (int)first; i < followers.Count && i >= 0; i += columns)
            if (Live(i) is { State: FollowerState.IN_QUEUE }) hidden++;
        return hidden;
    }

    /// <summary>The label of column <paramref name="column"/>'s hidden count, made at the level's build; null before.</summary>
    public TextLabel? DepthLabel(int column) => column >= 0 && column < depthLabels.Count ? depthLabels[column] : null;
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
    // Named by the game's design; the scene builder sets the fields instead, so nothing calls it.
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

        PrepareDepthLabels(root);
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
        RefreshDepthLabels();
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
            ShowAtScale(follower, i, at: true);
        }
        RefreshQueueTapPermissions();
    }

    /// <summary>Lets the frontmost shooter still waiting in each column be tapped, and no other.</summary>
    public void RefreshQueueTapPermissions()
    {
        RefreshDepthLabels();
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
        ShowAtScale(follower, index, at: reflowMoveDuration <= 0f);
    }

    // The shooter's look eases it to the size of its place (it owns the node's scale); a layout puts it there at once.
    private void ShowAtScale(Follower follower, int index, bool at)
    {
        if (follower.Node.GetComponent<ShooterLook>() is { } look) look.SetQueueScale(ShownScaleAt(index), at);
        else follower.Node.LocalScale = new Vector3(ShownScaleAt(index));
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

    // One count per column, under its last shown row, where a hidden shooter comes into sight; made once a level.
    private void PrepareDepthLabels(Node root)
    {
        // A column with no shooter needs no count: a file's column limit may be far above its shooters.
        int columns = Math.Min(Columns, followers.Count);
        while (depthLabels.Count < columns)
        {
            Node node = root.CreateChild($"Hidden Count {depthLabels.Count}");
            var label = node.AddComponent<TextLabel>();
            label.Color = Color.White;
            label.OutlineColor = Color.FromBytes(0x1E, 0x22, 0x30);
            depthLabels.Add(label);
            depthShown.Add(-1);
        }
        PlaceDepthLabels();
        if (depthTexts.Length < followers.Count + 1) depthTexts = new string[followers.Count + 1];
    }

    private void PlaceDepthLabels()
    {
        int columns = Columns;
        for (int k = 0; k < depthLabels.Count; k++)
        {
            TextLabel label = depthLabels[k];
            if (label.IsDestroyed) continue;
            label.Size = depthLabelSize;
            label.OutlineWidth = depthLabelSize * 0.16f;
            // Half a row behind the last shown one, clear of its feet.
            label.Node.LocalPosition = GetQueueLocalPosition((Math.Max(ShownRowCount, 1) - 1) * columns + k, 0.25f) - new Vector3(0f, 0f, 0.62f * spacingZ);
            depthShown[k] = -1;
        }
    }

    private void RefreshDepthLabels()
    {
        int columns = Columns;
        for (int k = 0; k < depthLabels.Count; k++)
        {
            TextLabel label = depthLabels[k];
            if (label.IsDestroyed) continue;
            int hidden = k < columns ? HiddenCountInColumn(k) : 0;
            if (hidden == depthShown[k]) continue;
            depthShown[k] = hidden;
            if (hidden > 0) label.Text = DepthText(hidden);
            if (label.Node.ActiveSelf != hidden > 0) label.Node.SetActive(hidden > 0);
        }
    }

    // Made once per count and kept, so a shooter moving up allocates no text.
    private string DepthText(int hidden)
    {
        if (hidden >= depthTexts.Length) Array.Resize(ref depthTexts, hidden + 1);
        return depthTexts[hidden] ??= "+" + hidden.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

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
