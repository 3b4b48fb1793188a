/*
 * Checks a pool that plays a swell to 2 and a shrink to 0.5 for changing owners and plays ended
 * sequences again instead of making new ones. The tests keep the sequences that Play returns and
 * compare them by reference to see which was chosen. With LastEnded the pool takes the latest to
 * end, with FirstSettled the earliest that the tween update has let go; a sequence also has to
 * have the asked length. The owners note the ends of their plays, and one can start another play
 * from inside its own end.
 */
using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Engine.Tests.Tweening;

public class SwellAndShrinkPoolTests
{
    /// <summary>
    /// The length of the swell and of the shrink, 3 frames each, so a whole play takes 6 frames.
    /// </summary>
    private const float Half = 0.05f;

    private readonly TweenWorld world = new();
    /// <summary>
    /// Shared by the plays started through PlayOnNode, where what counts is the sequence chosen and
    /// not the scale.
    /// </summary>
    private readonly Node node;

    public SwellAndShrinkPoolTests() => node = world.CreateNode("Node");

    // Whose animation plays: it records its ends, and may act at the end of its play.
    private sealed class Owner(TweenWorld world, string name)
    {
        /// <summary>
        /// Runs inside the pool's ended callback, after the end is noted, so that a test can ask
        /// the pool for a play while a sequence is still ending.
        /// </summary>
        public Action? AtItsEnd { get; set; }

        public void Note(string what) => world.Events.Add($"{name}:{what}");
    }

    /// <summary>
    /// The callbacks are static and capture nothing: the owner comes in as an argument, so the same
    /// two serve whichever owner a sequence is played for.
    /// </summary>
    private static SwellAndShrinkPool<Owner> MakePool(ReplayOrder order) => new(Vector3.One * 2f, Vector3.One * 0.5f, order,
        completed: static (owner, _) => owner.Note("complete"),
        ended: static (owner, _) =>
        {
            owner.Note("end");
            owner.AtItsEnd?.Invoke();
        });

    /// <summary>
    /// Play takes two nodes: the sequence has the first as its target, while its steps scale the
    /// second. That is why a keeps its scale of one while aRoot swells, and why killing by b stops
    /// the second play.
    /// </summary>
    [Fact]
    public void APlaySwellsThenShrinksTheScaledNodeAndTellsItsOwnerOfEachEnd()
    {
        SwellAndShrinkPool<Owner> pool = MakePool(ReplayOrder.FirstSettled);
        Node a = world.CreateNode("A"), aRoot = world.CreateNode("A root");
        Sequence first = world.InFrame(() => pool.Play(world.Tweens, Half, new Owner(world, "A"), a, aRoot));
        Assert.Same(a, first.Target);
        Assert.All(first.Children, child => Assert.Same(aRoot, child.Target));
        var scales = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            world.Frames(1);
            scales.Add(aRoot.LocalScale.X);
        }
        Assert.Equal(2f, scales.Max(), 3);
        Assert.Equal(0.5f, scales[^1]);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal("A:complete A:end", world.EventLine);
        // The ended play holds nothing of its owner.
        Assert.Null(first.Target);

        world.Events.Clear();
        Node b = world.CreateNode("B");
        Sequence second = world.InFrame(() => pool.Play(world.Tweens, Half, new Owner(world, "B"), b, b));
        Assert.Same(first, second);
        world.Frames(2);
        // Two of the 6 frames have run, so the owner hears of the end but not of a completion, and
        // the scale does not reach 0.5.
        world.Tweens.Kill(b);
        world.Frames(8);
        Assert.Equal("B:end", world.EventLine);
        Assert.NotEqual(0.5f, b.LocalScale.X);
    }

    // A and B play together and end in one frame, A first. At B's end, D plays; some frames later, C.
    [Theory]
    [InlineData(ReplayOrder.LastEnded, "A", "B")]
    [InlineData(ReplayOrder.FirstSettled, "new", "A")]
    public void TheNextToPlayIsTheLastEndedOrTheFirstSettled(ReplayOrder order, string playedAtTheEnd, string playedLater)
    {
        SwellAndShrinkPool<Owner> pool = MakePool(order);
        Sequence? d = null;
        var b = new Owner(world, "B");
        // The assignment with ??= lets this start D once only, even if the callback runs again.
        b.AtItsEnd = () => d ??= PlayOnNode(pool, new Owner(world, "D"));
        (Sequence aPlay, Sequence bPlay) = world.InFrame(() => (PlayOnNode(pool, new Owner(world, "A")), PlayOnNode(pool, b)));
        // A and B end on the 6th frame and D begins there, so D is still running when C asks and
        // cannot be the one C gets.
        world.Frames(8);
        Assert.Equal("A:complete A:end B:complete B:end", string.Join(" ", world.Events.Take(4)));
        Sequence c = world.InFrame(() => PlayOnNode(pool, new Owner(world, "C")));

        // At B's end, A has ended in the same tween update but is not yet settled. LastEnded takes
        // it all the same, while FirstSettled has nothing to offer and makes a new one. Later, B
        // is left for C under LastEnded, and A has settled first under FirstSettled.
        Assert.Equal(playedAtTheEnd, Which(d, aPlay, bPlay));
        Assert.Equal(playedLater, Which(c, aPlay, bPlay));
    }

    // A and E (one length) and B (half as long) play at once and end one after another: A, B, E. Then D plays B's
    // length, and C A's length.
    [Theory]
    [InlineData(ReplayOrder.LastEnded, "B", "A")]
    [InlineData(ReplayOrder.FirstSettled, "B", "E")]
    public void OneOfAnotherLengthIsLetGoOrWaitsItsTurn(ReplayOrder order, string playedForD, string playedForC)
    {
        SwellAndShrinkPool<Owner> pool = MakePool(order);
        Sequence aPlay = world.InFrame(() => PlayOnNode(pool, new Owner(world, "A"), 2 * Half));
        world.Frames(5);
        Sequence ePlay = world.InFrame(() => PlayOnNode(pool, new Owner(world, "E"), 2 * Half));
        world.Frames(1);
        Sequence bPlay = world.InFrame(() => PlayOnNode(pool, new Owner(world, "B")));
        world.Frames(20);
        // A and E last 12 frames and B lasts 6, so B begins last and still ends before E.
        Assert.Equal("A:complete A:end B:complete B:end E:complete E:end", world.EventLine);
        Assert.Equal(3, new[] { aPlay, bPlay, ePlay }.Distinct().Count());
        Sequence d = world.InFrame(() => PlayOnNode(pool, new Owner(world, "D")));
        Sequence c = world.InFrame(() => PlayOnNode(pool, new Owner(world, "C"), 2 * Half));

        // Only B has the length D asks for, so both orders must reach it, LastEnded by way of E
        // and FirstSettled by way of A. The one passed over is not the next in turn for C: it gets
        // A under LastEnded and E under FirstSettled.
        Assert.Equal(playedForD, Which(d, aPlay, bPlay, ePlay));
        Assert.Equal(playedForC, Which(c, aPlay, bPlay, ePlay));
    }

    private Sequence PlayOnNode(SwellAndShrinkPool<Owner> pool, Owner owner, float half = Half) =>
        pool.Play(world.Tweens, half, owner, node, node);

    // Whose animation was played again: A's, B's, E's, or one made for the play.
    private static string Which(Sequence? played, Sequence a, Sequence b, Sequence? e = null) =>
        played == a ? "A" : played == b ? "B" : played is not null && played == e ? "E" : "new";
}
