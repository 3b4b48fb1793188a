/*
 * Checks how the queue lays shooters out in columns, closes gaps, grants taps, shuffles and
 * clears. The tests build the queue from numbered records, change it by setting a shooter's state
 * directly, and compare compact text pictures of the grid and of the tappable places. Places count
 * row by row, so with three columns the places 1, 4 and 7 share a column. The list changes at once
 * while the nodes glide to their new places, so position checks come after enough frames for the
 * glide to end.
 */
using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Tests.Belt;
using Beltshot.Game.Tests.Board;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Tests.Shooters;

public class FollowerQueueTests
{
    private const int ReflowFrames = 30; // a 0.2 s move is over well within half a second

    private readonly MemoryLogSink log = new();
    private readonly Scene scene;
    private readonly HeadlessHost host;
    private readonly FollowerQueue queue;

    public FollowerQueueTests()
    {
        // Component exceptions are not caught, so an error inside a shooter or the queue fails the
        // test instead of passing unnoticed.
        scene = new Scene(new SceneServices { Log = new Logger(log) }) { CatchComponentExceptions = false };
        host = new HeadlessHost(scene);
        Node queueNode = scene.CreateNode("Queue");
        queueNode.Position = new Vector3(0, 0, -8);
        queue = queueNode.AddComponent<FollowerQueue>();
        var wiring = new PlayWiring(scene);
        // Shooters here are bare nodes with a wired Follower and no visual parts, since these
        // tests look only at order, state and position.
        queue.followerPrefab = new Template("Follower", node => wiring.Wire(node.AddComponent<Follower>()));
        // A fixed seed makes the shuffles repeat from run to run; the test that expects the order
        // to change depends on it.
        queue.ShuffleRandom = new Random(20240611);
    }

    /// <summary>Records in file order; each shooter's ammunition is 100 plus its place in the file, to tell them apart.</summary>
    private static List<LevelFollowerData?> Records(int count)
    {
        var records = new List<LevelFollowerData?>();
        // The index field runs downwards from 50 while the list runs upwards, so a queue that
        // sorted by index instead of keeping file order would be caught.
        for (int i = 0; i < count; i++)
            records.Add(new LevelFollowerData { index = 50 - i, color = "#FF0000", colorIndex = i % 3, num = 100 + i });
        return records;
    }

    /// <summary>
    /// Undoes the numbering from Records. It holds only while the shooter has not fired, because a
    /// spent round would shift the number.
    /// </summary>
    private static int FileOrder(Follower follower) => follower.AmmoCount - 100;

    /// <summary>The grid by file order, "-" for an empty place.</summary>
    private string Layout()
    {
        var parts = new List<string>();
        foreach (Follower? f in queue.Followers) parts.Add(f is null ? "-" : FileOrder(f).ToString(CultureInfo.InvariantCulture));
        return string.Join(",", parts);
    }

    /// <summary>
    /// Lists places, not file numbers: after a shooter moves up, the place it moved to is what
    /// appears here.
    /// </summary>
    private string Tappable()
    {
        var parts = new List<string>();
        for (int i = 0; i < queue.Followers.Count; i++)
            if (queue.Followers[i] is { canTapToConveyorFromQueue: true }) parts.Add(i.ToString(CultureInfo.InvariantCulture));
        return string.Join(",", parts);
    }

    /// <summary>Every waiting shooter knows its place and, once the moves are over, stands on it.</summary>
    private void AssertWaitingShootersOnTheirPlaces()
    {
        for (int i = 0; i < queue.Followers.Count; i++)
        {
            Follower? f = queue.Followers[i];
            // Empty places are passed over, and so are shooters that have left from the last row,
            // which stay listed while they travel elsewhere.
            if (f is null || f.State != FollowerState.IN_QUEUE) continue;
            Assert.Equal(i, f.QueueIndex);
            ConveyorFixture.AssertNear(queue.GetQueueLocalPosition(i, 0f), f.Node.LocalPosition);
        }
    }

    [Theory]
    [InlineData(7, 3, "-1.5,0,1.5", "0,1,2")] // the seventh stands alone at the head of column 0's third row
    [InlineData(4, 2, "-0.75,0.75", "0,1")]
    [InlineData(4, 1, "0", "0")]
    [InlineData(4, 0, "0", "0")]
    [InlineData(4, -2, "0", "0")]
    public void ShootersStandInFileOrderWithTheFrontOfEachColumnTappable(int count, int limit, string columnXs, string tappable)
    {
        queue.BuildQueue(Records(count), limit);

        float[] xs = Array.ConvertAll(columnXs.Split(','), s => float.Parse(s, CultureInfo.InvariantCulture));
        // A limit below one counts as a single column, so 0 and -2 give the same queue as 1.
        Assert.Equal(Math.Max(limit, 1), queue.columnLimit);
        Assert.Equal(count, queue.Followers.Count);
        for (int i = 0; i < count; i++)
        {
            Follower f = queue.Followers[i]!;
            Assert.Equal(i, FileOrder(f));
            Assert.Equal(i, f.QueueIndex);
            Assert.Same(queue.Node, f.Node.Parent);
            // Place 6 with three columns is column 6 % 3 = 0 and row 6 / 3 = 2, so it stands at x
            // = -1.5 and z = -3.6.
            Assert.Equal(new Vector3(xs[i % xs.Length], 0, -1.8f * (i / xs.Length)), f.Node.LocalPosition);
        }
        Assert.Equal(tappable, Tappable());
    }

    [Fact]
    public void BuildingWithoutATemplateLogsAndLeavesTheQueueAsItWas()
    {
        queue.BuildQueue(Records(3), 3);
        string before = Layout();

        // The second build asks for a different count and a different limit, so a build that
        // changed anything before noticing the missing template would show up in the checks below.
        queue.followerPrefab = null;
        queue.BuildQueue(Records(5), 2);

        Assert.True(log.Contains("FollowerQueue: missing followerPrefab.", LogLevel.Error));
        Assert.Equal(before, Layout());
        Assert.Equal(3, queue.columnLimit);
    }

    /// <summary>
    /// In the first case column 1 holds 1, 4 and 7. When 1 leaves, 4 moves to place 1 and 7 to
    /// place 4, and place 7 stays empty because the list keeps its length.
    /// </summary>
    [Theory]
    [InlineData(10, 1, "0,4,2,3,7,5,6,-,8,9", "0,1,2")]
    [InlineData(13, 4, "0,1,2,3,7,5,6,10,8,9,-,11,12", "0,1,2")] // a magnet takes one from the middle of its column
    [InlineData(5, 4, "0,1,2,3,4", "0,1,2")]                     // from the last row: nothing moves
    [InlineData(2, 1, "0,1", "0")]                               // and its column has no one left to tap
    public void AShooterLeavingForTheBeltClosesTheGapInItsColumn(int count, int leaving, string layout, string tappable)
    {
        queue.BuildQueue(Records(count), 3);
        Follower leaver = queue.Followers[leaving]!;

        // Setting the state is enough to close the gap: the queue reacts to the change itself,
        // with no tap and no belt involved.
        leaver.SetState(FollowerState.TRANSFER_QUEUE_TO_CONVEYOR);

        Assert.Equal(layout, Layout());
        Assert.Equal(tappable, Tappable());
        host.RunFrames(ReflowFrames);
        AssertWaitingShootersOnTheirPlaces();
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0f)]
    public void ShootersMovingUpARowGlideThereUnlessTheMoveHasNoDuration(float duration)
    {
        queue.reflowMoveDuration = duration;
        queue.BuildQueue(Records(10), 3);
        Follower mover = queue.Followers[4]!;
        Vector3 from = mover.Node.LocalPosition;
        Vector3 to = queue.GetQueueLocalPosition(1, 0f);

        queue.Followers[1]!.SetState(FollowerState.TRANSFER_QUEUE_TO_CONVEYOR);
        // A glide has not moved the node yet when the state change returns, whereas a move without
        // duration is already complete.
        Assert.Equal(duration > 0f ? from : to, mover.Node.LocalPosition);

        // Six frames are 0.1 s, half of the 0.2 s glide, so the shooter must be clear of both
        // ends.
        host.RunFrames(6);
        if (duration > 0f) Assert.InRange(mover.Node.LocalPosition.Z, from.Z + 0.1f, to.Z - 0.1f);
        else Assert.Equal(to, mover.Node.LocalPosition);

        host.RunFrames(ReflowFrames);
        ConveyorFixture.AssertNear(to, mover.Node.LocalPosition);
    }

    [Fact]
    public void ADestroyedShooterReadsAsAnEmptyPlace()
    {
        queue.BuildQueue(Records(6), 3);
        queue.Followers[0]!.Node.Destroy(); // spent elsewhere, or taken by the teardown
        host.Step();

        // Destruction closes no gap: shooter 3 stays in the second row. The refresh only drops the
        // dead entry and hands the tap permission of column 0 to the next shooter in it.
        queue.RefreshQueueTapPermissions();

        Assert.Null(queue.Followers[0]);
        Assert.Equal("-,1,2,3,4,5", Layout());
        Assert.Equal("1,2,3", Tappable());
    }

    [Fact]
    public void AShuffleDealsTheWaitingShootersOverTheirOwnPlaces()
    {
        queue.BuildQueue(Records(12), 3);
        queue.Followers[0]!.SetState(FollowerState.TRANSFER_QUEUE_TO_CONVEYOR);  // column 0 moves up; place 9 empties
        Follower lastRowLeaver = queue.Followers[11]!;
        lastRowLeaver.SetState(FollowerState.TRANSFER_QUEUE_TO_CONVEYOR);       // stays listed at 11
        host.RunFrames(ReflowFrames);
        string before = Layout();

        queue.ShuffleFollowersInQueue();

        string after = Layout();
        Assert.NotEqual(before, after);
        string[] was = before.Split(','), now = after.Split(',');
        Assert.Equal("-", now[9]);
        Assert.Same(lastRowLeaver, queue.Followers[11]);
        // Places 9 (empty) and 11 (held by the leaver) take no part. Sorting both sides shows that
        // the remaining ten shooters were neither lost nor duplicated, whatever their new order.
        Assert.Equal(was.Where((_, i) => i != 9 && i != 11).Order(), now.Where((_, i) => i != 9 && i != 11).Order());
        Assert.Equal("0,1,2", Tappable());
        host.RunFrames(ReflowFrames);
        AssertWaitingShootersOnTheirPlaces();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)] // two shooters, one of them gone to the belt
    public void AShuffleWithFewerThanTwoWaitingShootersDoesNothing(int count)
    {
        var random = new CountingRandom();
        queue.ShuffleRandom = random;
        queue.BuildQueue(Records(count), 3);
        // With three columns both shooters are in the last row, so the leaver stays listed; the
        // shuffle has to count waiting shooters, not list entries.
        if (count == 2) queue.Followers[1]!.SetState(FollowerState.TRANSFER_QUEUE_TO_CONVEYOR);
        string before = Layout();

        queue.ShuffleFollowersInQueue();

        Assert.Equal(before, Layout());
        // No draw at all shows that the shuffle gave up early, rather than shuffling and happening
        // to restore the order.
        Assert.Equal(0, random.Calls);
    }

    [Fact]
    public void EveryOrderOfTheShuffleIsEquallyLikely()
    {
        const int shuffles = 27_000;
        // Without a glide each shuffle is complete on return, so the loop needs no frames between
        // rounds.
        queue.reflowMoveDuration = 0f;
        queue.BuildQueue(Records(3), 3);
        var seen = new Dictionary<string, int>();

        // Each shuffle's own move is counted (where each place's shooter came from), not the order it leaves:
        // shuffles chained one on another would even out a biased drawing.
        for (int i = 0; i < shuffles; i++)
        {
            string[] before = Layout().Split(',');
            queue.ShuffleFollowersInQueue();
            string[] now = Layout().Split(',');
            // Going from 0,1,2 to 2,0,1 gives the move 201, and so does going from 2,0,1 to 1,2,0:
            // the same rearrangement gets the same key whatever the starting order.
            string move = string.Concat(Array.ConvertAll(now, id => Array.IndexOf(before, id).ToString(CultureInfo.InvariantCulture)));
            seen[move] = seen.GetValueOrDefault(move) + 1;
        }

        // Three shooters have 3 x 2 x 1 = 6 orders, the unchanged one included. Drawing from all
        // three places at each of three steps would give counts near 4000 and 5000, both outside
        // the range below.
        Assert.Equal(6, seen.Count);
        // About 4 500 each; a draw off by one (never the same place, or some moves twice as likely) is far outside.
        Assert.All(seen.Values, n => Assert.InRange(n, 4_250, 4_750));
    }

    [Fact]
    public void ClearingDestroysEveryListedShooterAndTheShutdownForgetsTheInitialisation()
    {
        queue.BuildQueue(Records(6), 3);
        Follower onTheBelt = queue.Followers[0]!;
        onTheBelt.SetState(FollowerState.TRANSFER_QUEUE_TO_CONVEYOR);   // no longer listed
        Follower lastRowLeaver = queue.Followers[5]!;
        lastRowLeaver.SetState(FollowerState.TRANSFER_QUEUE_TO_CONVEYOR); // still listed
        // The snapshot must be taken before the shutdown, which empties the list, and ToArray
        // fixes it; a lazy query would run later and find nothing.
        var listed = queue.Followers.Where(f => f is not null).ToArray();

        queue.ShutdownQueueForLevelReload();
        host.Step();

        Assert.Empty(queue.Followers);
        Assert.False(queue.IsQueueInitialized);
        Assert.All(listed, f => Assert.True(f!.IsDestroyed));
        Assert.True(lastRowLeaver.IsDestroyed);
        Assert.False(onTheBelt.IsDestroyed); // the teardown of the level takes strays separately
    }

    /// <summary>
    /// Counts draws made through Next(int) and passes them on unchanged. The zero check above rests
    /// on the shuffle drawing through this overload.
    /// </summary>
    private sealed class CountingRandom : Random
    {
        public int Calls { get; private set; }

        public override int Next(int maxValue)
        {
            Calls++;
            return base.Next(maxValue);
        }
    }
}
