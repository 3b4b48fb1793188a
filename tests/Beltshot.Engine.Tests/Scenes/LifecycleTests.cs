/*
 * Pins when a scene calls the steps of its components and when destruction takes effect. Tests
 * attach Recorder components, which write "tag.Step" to the shared journal and can run an action
 * inside a step, then drive frames with Tick and compare the journal. A component wakes as soon as
 * it is attached to an active node in a scene, while Start waits for a Tick. Many tests therefore
 * run one frame and clear the journal before the frame they examine.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tests.Scenes;

public class LifecycleTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// With catching off, an exception thrown in a component's step comes out to the test instead
    /// of ending up in a log.
    /// </summary>
    private readonly Scene scene = new() { CatchComponentExceptions = false };
    private readonly List<string> journal = new();

    private Recorder Add(Node node, string tag)
    {
        // Journal and Tag must be set before AddComponent, because Awake and OnEnable can run
        // inside that call and already write to the journal.
        var r = new Recorder { Journal = journal, Tag = tag };
        node.AddComponent(r);
        return r;
    }

    [Fact]
    public void StepsRunInOrderOverAComponentsLife()
    {
        Node node = scene.CreateNode("n");
        Recorder r = Add(node, "r");
        Assert.Equal(["r.Awake", "r.OnEnable"], journal); // creation and enable at add time

        scene.Tick(Frame);
        scene.Tick(Frame);
        // Switching the node off and on between frames gives OnDisable and OnEnable at once, but
        // no second Start.
        node.SetActive(false);
        node.SetActive(true);
        // Asked for between two frames: the next Tick runs no further Update for it, just
        // OnDisable and OnDestroy.
        r.Destroy();
        Assert.False(r.IsDestroyed); // deferred to the end of the frame
        scene.Tick(Frame);

        Assert.Equal(
        [
            "r.Awake", "r.OnEnable",
            "r.Start", "r.Update", "r.LateUpdate",
            "r.Update", "r.LateUpdate",
            "r.OnDisable", "r.OnEnable",
            "r.OnDisable", "r.OnDestroy",
        ], journal);
        Assert.True(r.IsDestroyed);
        Assert.Null(node.GetComponent<Recorder>());
    }

    [Fact]
    public void NodesDestroyedDuringAFrameGoAtItsEndAfterEveryLateUpdate()
    {
        Node first = scene.CreateNode("first");
        Node second = scene.CreateNode("second");
        Node third = scene.CreateNode("third");
        Recorder killer = Add(first, "killer");
        Recorder victim = Add(second, "victim");
        Recorder late = Add(third, "late");
        // The lower order puts the killer's Update before the victim's, so the victim is condemned
        // before its turn and "victim.Update" must be absent below.
        killer.UpdateOrderValue = -1;
        scene.Tick(Frame);
        journal.Clear();

        // Destroyed in an Update: it takes no further step, but it goes only at the end of the frame, after every
        // other behaviour's LateUpdate.
        killer.OnUpdateAction = _ => second.Destroy();
        // Destroyed in a LateUpdate: gone by the time the frame returns.
        late.OnLateUpdateAction = _ => first.Destroy();
        scene.Tick(Frame);

        // The removals follow the order of the requests: second was destroyed in Update, first not
        // until LateUpdate.
        Assert.Equal(
        [
            "killer.Update", "late.Update",
            "killer.LateUpdate", "late.LateUpdate",
            "victim.OnDisable", "victim.OnDestroy", "killer.OnDisable", "killer.OnDestroy",
        ], journal);
        Assert.True(second.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        Assert.True(first.IsDestroyed);
        Assert.True(killer.IsDestroyed);
        Assert.False(third.IsDestroyed);
    }

    [Fact]
    public void ATemplateCloneWakesWithItsChildrenAlreadyInPlace()
    {
        var seen = new List<string>();
        var template = new Template("Shooter", root =>
        {
            Node body = root.CreateChild("Root").CreateChild("bodyRoot");
            root.AddComponent(new Recorder
            {
                Journal = journal,
                Tag = "root",
                OnAwakeAction = r => seen.Add(r.Node.Find("Root/bodyRoot") is null ? "missing" : "found"),
            });
            body.AddComponent(new Recorder { Journal = journal, Tag = "body" });
        });

        Node built = template.Build();
        Assert.Empty(journal); // a detached tree stays asleep

        // The clone is built in full before it joins the scene, so the root's Awake can already
        // find "Root/bodyRoot". Waking then goes from parent to child, with Awake and OnEnable
        // together for each component.
        Node clone = template.Instantiate(scene.Root);
        Assert.Equal(["found"], seen);
        Assert.Equal(["root.Awake", "root.OnEnable", "body.Awake", "body.OnEnable"], journal);
        Assert.NotSame(built, clone);
    }

    [Fact]
    public void AComponentOnAnInactiveNodeWakesOnlyWhenTheNodeIsActivated()
    {
        Node parent = scene.CreateNode("parent");
        parent.SetActive(false);
        // The child is active itself and asleep merely because of its parent; activating the
        // parent is enough to wake it.
        Node child = parent.CreateChild("child");
        Recorder r = Add(child, "r");
        scene.Tick(Frame);
        Assert.Empty(journal);

        parent.SetActive(true);
        scene.Tick(Frame);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], journal);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void ADisabledBehaviourStartsOnlyOnceEnabled()
    {
        Node node = scene.CreateNode("n");
        // Awake depends on the node being active, OnEnable and Start also on the component being
        // enabled. That is why Awake alone is in the journal after the first frame.
        var r = new Recorder { Journal = journal, Tag = "r", Enabled = false };
        node.AddComponent(r);
        scene.Tick(Frame);
        Assert.Equal(["r.Awake"], journal);

        r.Enabled = true;
        scene.Tick(Frame);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], journal);
    }

    [Fact]
    public void BehavioursAddedDuringUpdateStartOnTheNextFrame()
    {
        Node node = scene.CreateNode("n");
        Recorder spawner = Add(node, "a");
        spawner.OnUpdateAction = self =>
        {
            // The check on the child count keeps the second frame from adding another child.
            if (self.Node.Children.Count == 0) Add(self.Node.CreateChild("child"), "b");
        };
        scene.Tick(Frame);
        scene.Tick(Frame);

        // b wakes in the middle of a's Update but gets neither Update nor LateUpdate in that
        // frame. In the next one its Start comes before a.Update, so pending starts run ahead of
        // the updates.
        Assert.Equal(
        [
            "a.Awake", "a.OnEnable",
            "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate",
            "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        ], journal);
    }

    [Fact]
    public void UpdateOrderPutsLowerOrdersFirstAndKeepsWakingOrderAmongEquals()
    {
        Node node = scene.CreateNode("n");
        // The order is set after the component has woken and must still count in the frames that
        // follow.
        Add(node, "late").UpdateOrderValue = 10;
        Add(node, "first").UpdateOrderValue = -5;
        Add(node, "x").UpdateOrderValue = 0;
        Add(node, "y").UpdateOrderValue = 0;
        scene.Tick(Frame);
        journal.Clear();
        scene.Tick(Frame);

        // The filter drops the LateUpdate entries. It is case-sensitive, so the tag "late" passes
        // and "late.Update" stays in.
        Assert.Equal(["first.Update", "x.Update", "y.Update", "late.Update"], journal.Where(s => s.EndsWith("Update") && !s.Contains("Late")));
    }

    [Fact]
    public void DestroyingObjectsWhileTheFrameIteratesThemIsSafe()
    {
        var nodes = new List<Node>();
        var recorders = new List<Recorder>();
        for (int i = 0; i < 6; i++)
        {
            Node n = scene.CreateNode($"n{i}");
            nodes.Add(n);
            recorders.Add(Add(n, $"r{i}"));
        }
        scene.Tick(Frame);
        journal.Clear();

        // r1 destroys itself, r2 destroys r4 (later in the list) and r0 (earlier), r3 destroys r5 twice.
        recorders[1].OnUpdateAction = self => self.Node.Destroy();
        // r0 has already updated by the time r2 destroys it, so its entry remains, whereas r4
        // loses its turn.
        recorders[2].OnUpdateAction = _ => { nodes[4].Destroy(); nodes[0].Destroy(); };
        recorders[3].OnUpdateAction = _ => { nodes[5].Destroy(); nodes[5].Destroy(); };
        scene.Tick(Frame);

        // r4 and r5 were asked to go before their turn: they do not update again.
        Assert.Equal(["r0.Update", "r1.Update", "r2.Update", "r3.Update"], journal.Where(s => s.EndsWith(".Update")));
        // Two requests for the same node must lead to a single OnDestroy.
        Assert.Equal(1, journal.Count(s => s == "r5.OnDestroy"));
        Assert.All([0, 1, 4, 5], i => Assert.True(nodes[i].IsDestroyed));
        Assert.False(nodes[2].IsDestroyed);

        journal.Clear();
        scene.Tick(Frame);
        Assert.Equal(["r2.Update", "r3.Update"], journal.Where(s => s.EndsWith(".Update")));
    }

    [Fact]
    public void ADestroyedNodeIsEmptyToLookupsAndToCodeHoldingIt()
    {
        Node board = scene.CreateNode("Board");
        Node root = board.CreateChild("LevelRoot");
        Recorder r = Add(root, "r");
        root.Destroy();
        Assert.NotNull(scene.Find("Board/LevelRoot")); // still there until the frame ends
        scene.Tick(Frame);

        Assert.True(root.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.False(r.IsActiveAndEnabled);
        Assert.Null(scene.Find("Board/LevelRoot"));
        // Even a search that includes inactive objects must not turn up the destroyed component.
        Assert.Null(scene.FindFirst<Recorder>(includeInactive: true));
        Assert.Empty(board.Children);
        // Code that still holds the node cannot reach the live tree through it.
        Assert.Null(root.Parent);
    }

    [Fact]
    public void DestructionInsideOnDestroyIsCarriedOutInTheSamePass()
    {
        Node a = scene.CreateNode("a");
        Node b = scene.CreateNode("b");
        // b is not a child of a, so it goes because of this request alone, which is made while the
        // removals at the end of the frame are already running. One Tick must be enough for both.
        Add(a, "ra").OnDestroyAction = _ => b.Destroy();
        Add(b, "rb");
        a.Destroy();
        scene.Tick(Frame);
        Assert.True(b.IsDestroyed);
        Assert.Contains("rb.OnDestroy", journal);
    }

    [Fact]
    public void AnExceptionInAStepIsLoggedAndTheFrameGoesOn()
    {
        var sink = new MemoryLogSink();
        // This scene keeps the default for CatchComponentExceptions, under which a failing step is
        // logged and does not leave Tick.
        var lenient = new Scene(new SceneServices { Log = new Logger(sink) });
        Node n = lenient.CreateNode("n");
        n.AddComponent(new Recorder { Journal = journal, Tag = "bad", OnUpdateAction = _ => throw new InvalidOperationException("boom") });
        n.AddComponent(new Recorder { Journal = journal, Tag = "good" });
        lenient.Tick(Frame);

        // "good" was added after "bad", so its Update shows that the frame went on past the
        // exception.
        Assert.Contains("good.Update", journal);
        Assert.Equal(1, sink.Count(LogLevel.Error));
        Assert.StartsWith("Recorder: Update failed", sink.Entries[0].Message);
    }

    [Fact]
    public void ATreeTakenOutOfItsSceneAndThenDestroyedStillGetsOnDestroy()
    {
        Node n = scene.CreateNode("n");
        Add(n, "r");
        scene.Tick(Frame);
        // Without a parent the tree belongs to no scene, yet the destruction asked for next must
        // still be completed.
        n.SetParent(null);
        n.Destroy();
        scene.Tick(Frame);
        // "OnD" matches both OnDisable and OnDestroy. OnDisable must appear once, although the
        // tree both leaves its scene and is destroyed.
        Assert.Equal(["r.OnDisable", "r.OnDestroy"], journal.Where(s => s.Contains("OnD")));
        Assert.True(n.IsDestroyed);
    }

    [Fact]
    public void ANodeMovedToAnotherSceneUpdatesThereOnly()
    {
        var other = new Scene { CatchComponentExceptions = false };
        Node n = scene.CreateNode("n");
        Add(n, "r");
        scene.Tick(Frame);
        n.SetParent(other.Root);

        journal.Clear();
        // The scenes are ticked one at a time with the journal cleared in between, so each entry
        // can be put down to one of them.
        other.Tick(Frame);
        Assert.Contains("r.Update", journal);
        journal.Clear();
        scene.Tick(Frame);
        Assert.DoesNotContain("r.Update", journal);
    }

    [Fact]
    public void DestroyingATreeDisablesAllOfItBeforeDestroyingAnyOfIt()
    {
        Node board = scene.CreateNode("Board");
        Add(board, "board");
        Add(board.CreateChild("cube"), "cube");
        scene.Tick(Frame);
        journal.Clear();
        board.Destroy();
        scene.Tick(Frame);
        // Parents come before children within each of the two rounds. An OnDestroy can therefore
        // rely on the whole tree having been disabled already.
        Assert.Equal(["board.OnDisable", "cube.OnDisable", "board.OnDestroy", "cube.OnDestroy"],
            journal.Where(s => s.Contains("OnD")));
    }
}
