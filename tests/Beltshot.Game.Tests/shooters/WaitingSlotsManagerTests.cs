/*
 * Exercises the row of waiting slots through its whole life: building and layout, parking,
 * release, shutdown and rebuilding. Most tests call InitializeWaitingSlotsSystem themselves, put
 * shooters in slots directly or through the manager, and then ask for the first free slot to see
 * which places count as taken. Destroying a node takes effect when the host steps, so tests that
 * remove something step a frame before checking the result. Asking for a free slot can itself
 * build the row, which is why several tests check that other calls do not.
 */
using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Tests.Board;

namespace Beltshot.Game.Tests.Shooters;

public class WaitingSlotsManagerTests
{
    private readonly MemoryLogSink log = new();
    private readonly Scene scene;
    private readonly HeadlessHost host;
    private readonly WaitingSlotsManager manager;
    private readonly PlayWiring wiring;

    /// <summary>
    /// Leaves buildOnStart off and builds no row, so each test can still change the count,
    /// template, root or offset before initializing.
    /// </summary>
    public WaitingSlotsManagerTests()
    {
        scene = new Scene(new SceneServices { Log = new Logger(log) }) { CatchComponentExceptions = false };
        host = new HeadlessHost(scene);
        wiring = new PlayWiring(scene);
        manager = scene.CreateNode("Waiting Slots").AddComponent<WaitingSlotsManager>();
        manager.buildOnStart = false;
        manager.slotPrefab = SlotTemplate(withComponent: true);
    }

    /// <summary>
    /// The clone starts turned by one radian, so finding an identity rotation later proves that the
    /// manager resets it.
    /// </summary>
    private static Template SlotTemplate(bool withComponent) => new("Slot", node =>
    {
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        if (withComponent) node.AddComponent<WaitingSlot>();
    });

    /// <summary>
    /// A bare shooter with no belt or level data; the tests need it just as something that can
    /// occupy a slot.
    /// </summary>
    private Follower NewShooter(string name = "Shooter") => wiring.Wire(scene.CreateNode(name).AddComponent<Follower>());

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a template without the component gets one on every clone
    public void TheRowIsCentredOnItsRootWithSlotZeroLeftmost(bool templateHasComponent)
    {
        Node root = scene.CreateNode("Slots Root");
        root.Position = new Vector3(0, 0, -10);
        manager.slotsRoot = root;
        manager.slotPrefab = SlotTemplate(templateHasComponent);
        manager.layoutOffset = new Vector3(1, 2, 3);

        manager.InitializeWaitingSlotsSystem();

        Assert.Equal(5, manager.SlotCount);
        // Five slots 1.25 apart and centred on zero lie at -2.5, -1.25, 0, 1.25 and 2.5; the
        // layout offset's x of 1 shifts them to these values. Positions are local, so the root's z
        // of -10 plays no part.
        float[] xs = [-1.5f, -0.25f, 1f, 2.25f, 3.5f];
        for (int i = 0; i < 5; i++)
        {
            Node slot = manager.SpawnedSlots[i].Node;
            Assert.Same(root, slot.Parent);
            Assert.Equal(new Vector3(xs[i], 2, 3), slot.LocalPosition);
            Assert.Equal(Quaternion.Identity, slot.LocalRotation);
            Assert.Same(manager.SpawnedSlots[i], manager.GetSlotAt(i));
        }
        // An index past either end gives null or false instead of throwing.
        Assert.Null(manager.GetSlotAt(5));
        Assert.False(manager.TryGetSlotAt(-1, out _));
    }

    [Theory]
    [InlineData(false, 5, 5, true)]
    [InlineData(true, 0, 0, false)]
    [InlineData(true, -2, 0, false)]
    public void NoSlotsAreBuiltWithoutATemplateOrACount(bool hasTemplate, int count, int storedCount, bool error)
    {
        if (!hasTemplate) manager.slotPrefab = null;
        manager.slotCount = count;

        manager.InitializeWaitingSlotsSystem();

        Assert.Equal(0, manager.SlotCount);
        // A negative count is written back as 0, while a missing template leaves the configured 5
        // alone. A count of zero is accepted without an error; the missing template is what gets
        // logged.
        Assert.Equal(storedCount, manager.slotCount);
        Assert.Null(manager.GetFirstAvailableSlot());
        Assert.Equal(error, log.Contains("WaitingSlotsManager: slotPrefab is missing.", LogLevel.Error));
        Assert.False(manager.TryAssignFollowerToFirstAvailable(NewShooter(), out _));
    }

    [Fact]
    public void ParkingTakesTheLeftmostFreeSlot()
    {
        manager.slotCount = 4;
        manager.InitializeWaitingSlotsSystem();
        // Filling slots 0 and 2 leaves gaps at 1 and 3, so the next shooter must go to 1 and the
        // one after that to 3.
        manager.SpawnedSlots[0].AssignFollower(NewShooter("A"));
        manager.SpawnedSlots[2].AssignFollower(NewShooter("C"));

        Assert.True(manager.TryAssignFollowerToFirstAvailable(NewShooter("B"), out WaitingSlot? second));
        Assert.Same(manager.SpawnedSlots[1], second);
        Assert.Same(manager.SpawnedSlots[3], manager.GetFirstAvailableSlot());

        manager.SpawnedSlots[3].AssignFollower(NewShooter("D")); // claimed while still on its way
        Assert.Null(manager.GetFirstAvailableSlot());
        Assert.False(manager.TryAssignFollowerToFirstAvailable(NewShooter("E"), out _));
    }

    [Fact]
    public void ASlotIsFreedWhenItsShooterBoardsAgainOrIsRemoved()
    {
        manager.InitializeWaitingSlotsSystem();
        Follower boarding = NewShooter("Boarding");
        Follower released = NewShooter("Released");
        manager.SpawnedSlots[0].AssignFollower(boarding);
        manager.SpawnedSlots[1].AssignFollower(released);

        // Null, a shooter that was never parked and one already released all give false, so
        // releasing twice does no harm.
        Assert.False(manager.ReleaseFollower(null));
        Assert.False(manager.ReleaseFollower(NewShooter("Stranger")));
        Assert.True(manager.ReleaseFollower(boarding));
        Assert.False(manager.ReleaseFollower(boarding));
        Assert.Same(manager.SpawnedSlots[0], manager.GetFirstAvailableSlot());

        // Slot 0 is taken again so that the leftmost free slot can be slot 1 only if removing its
        // shooter freed it; otherwise the search would return slot 2.
        manager.SpawnedSlots[0].AssignFollower(NewShooter("Parked"));
        released.Node.Destroy();
        Assert.True(manager.SpawnedSlots[1].IsOccupied); // held until the end of the frame it goes in
        host.Step();
        Assert.Same(manager.SpawnedSlots[1], manager.GetFirstAvailableSlot());
    }

    [Fact]
    public void ASlotKeepsItsOwnShooterAndRefusesAnother()
    {
        var slot = scene.CreateNode("Slot").AddComponent<WaitingSlot>();
        Follower owner = NewShooter("Owner");

        Assert.False(slot.AssignFollower(null));
        Assert.True(slot.AssignFollower(owner));
        // Assigning the current occupant again succeeds and changes nothing, whereas null or a
        // different shooter is refused.
        Assert.True(slot.AssignFollower(owner));
        Assert.False(slot.AssignFollower(NewShooter("Other")));
        Assert.True(slot.ContainsFollower(owner));
        Assert.Same(owner, slot.CurrentFollower);
    }

    [Fact]
    public void ShutdownDestroysParkedShootersAndSlotsAndTheNextLevelBuildsAfresh()
    {
        manager.InitializeWaitingSlotsSystem();
        // Copied before the shutdown, because the manager reports no slots afterwards and the old
        // ones could not be checked through it.
        var oldSlots = manager.SpawnedSlots.ToArray();
        Follower parked = NewShooter("Parked");
        Follower arriving = NewShooter("Arriving");
        // Never given a slot, so the shutdown must leave it alive while both slot holders are
        // destroyed.
        Follower riding = NewShooter("Riding");
        oldSlots[0].AssignFollower(parked);
        oldSlots[3].AssignFollower(arriving);

        manager.ShutdownWaitingSlotsForLevelReload();
        host.Step();

        Assert.True(parked.IsDestroyed);
        Assert.True(arriving.IsDestroyed);
        Assert.False(riding.IsDestroyed);
        Assert.All(oldSlots, slot => Assert.True(slot.IsDestroyed));
        Assert.Equal(0, manager.SlotCount);
        Assert.False(manager.IsWaitingSlotsInitialized);

        WaitingSlot? first = manager.GetFirstAvailableSlot(); // the next level's first parking builds the row
        Assert.Equal(5, manager.SlotCount);
        Assert.Same(manager.SpawnedSlots[0], first);
        Assert.True(manager.IsWaitingSlotsInitialized);
    }

    [Fact]
    public void AShooterRemovedAfterTheShutdownBuildsNoNewRow()
    {
        manager.InitializeWaitingSlotsSystem();
        Follower stray = NewShooter("Stray");
        manager.ShutdownWaitingSlotsForLevelReload();
        host.Step();

        // Releasing a shooter, or destroying one, must not trigger the build that asking for a
        // free slot does; otherwise late removals would leave a row behind after the level had
        // been torn down.
        Assert.False(manager.ReleaseFollower(stray));
        stray.Node.Destroy();
        host.Step();

        Assert.Equal(0, manager.SlotCount);
        Assert.False(manager.IsWaitingSlotsInitialized);
        Assert.Empty(manager.Node.Children);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BuildOnStartOnlyEarnsAWarning(bool buildOnStart)
    {
        var other = scene.CreateNode("Old Waiting Slots").AddComponent<WaitingSlotsManager>();
        other.slotPrefab = SlotTemplate(withComponent: true);
        other.buildOnStart = buildOnStart;

        // The step lets the component start. The fixture's own manager has buildOnStart off, so a
        // warning can come only from this second one, and no slots appear in either case.
        host.Step();

        Assert.Equal(buildOnStart,
            log.Contains("WaitingSlotsManager: buildOnStart is deprecated. Call InitializeWaitingSlotsSystem().", LogLevel.Warning));
        Assert.Equal(0, other.SlotCount);
        Assert.Empty(other.Node.Children);
    }

    [Fact]
    public void DestroyingTheManagerTakesItsSlotsWithIt()
    {
        Node root = scene.CreateNode("Slots Root");
        // The slots hang under a separate root, so destroying the manager's node does not remove
        // them through the hierarchy; the manager has to destroy them itself.
        manager.slotsRoot = root;
        manager.InitializeWaitingSlotsSystem();

        manager.Node.Destroy();
        host.Step();

        Assert.Empty(root.Children);
    }
}
