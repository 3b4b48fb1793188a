/*
 * Covers a shooter's life around the belt: finding its parts, taps and refusals, boarding, parking
 * in a waiting slot and removal. Tests use the fixture's board without a running game, so
 * transfers take time at the shooter's own speed. A belt slot is reserved when boarding starts and
 * released when the shooter leaves the belt; a waiting slot is claimed when the lap ends and
 * released when the shooter departs. Many checks therefore count the free slots out of five before
 * and after a step.
 */
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Levels;

namespace Beltshot.Game.Tests.Shooters;

public class FollowerTests
{
    private static readonly Vector3 queueSpot = new(-1f, 0f, -6f);
    /// <summary>
    /// Lifts click points half a unit above the node so that they fall on the shooter.
    /// </summary>
    private static readonly Vector3 tapHeight = new(0f, 0.5f, 0f);

    private readonly ShooterFixture world = new();

    // ---- creation ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CreationFindsItsPartsAndShowsItsColourAndAmmunition(bool withCharBody)
    {
        // The configure callback alters the shooter's tree, and the checks below expect the
        // shooter to have searched the altered tree for its parts.
        Follower follower = world.AddShooter(queueSpot, ammo: 7, color: "#00FF00", configure: f =>
        {
            // A renderer that comes first in the tree: the body under "Char/body" still wins over it.
            f.Node.FindChild("Root")!.AddComponent<MeshRenderer>();
            if (!withCharBody) f.Node.FindChild("Char")!.Destroy();
        });

        // The body under Char is preferred; without it the shooter has to settle for another
        // renderer, here the one added to Root.
        MeshRenderer expected = withCharBody
            ? follower.Node.Find("Char/body")!.GetComponent<MeshRenderer>()!
            : follower.Node.FindChild("Root")!.GetComponent<MeshRenderer>()!;
        Assert.Same(expected, follower.bodyRenderer);
        Assert.Equal(new Color(0f, 1f, 0f), expected.Color);
        Assert.Same(follower.Node.FindChild("Root"), follower.RotationRoot);
        Assert.Same(follower.Node.Find("Root/bodyRoot"), follower.bodyRoot);
        Assert.Equal(new Vector3(0.9f, 1f, 0.9f), follower.bodyRootBaseLocalScale);
        Assert.False(follower.Node.FindChild("Hat")!.ActiveSelf);
        Assert.Same(world.Belt, follower.conveyorPath);
        // The mask is a bit set with one bit at the cube layer's number, not the number itself.
        Assert.Equal(1 << ShooterFixture.CubeLayer, follower.pixelCubeLayerMask);
        Assert.Equal("7", follower.ammoTextMesh!.Text);
    }

    /// <summary>
    /// Surrounding spaces are accepted, but blank text, words and a code with five digits are not.
    /// A refusal returns false and must leave both the stored colour and the renderer red.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("not a colour", false)]
    [InlineData("#12345", false)]
    [InlineData(" #0000FF ", true)]
    public void ABodyColourThatIsNoColourLeavesTheColourAsItWas(string html, bool applies)
    {
        Follower follower = world.AddShooter(queueSpot, color: "#FF0000");

        Assert.Equal(applies, follower.ApplyBodyColorFromHtml(html));

        Color expected = applies ? new Color(0f, 0f, 1f) : new Color(1f, 0f, 0f);
        Assert.Equal(expected, follower.BodyColor);
        Assert.Equal(expected, follower.bodyRenderer!.Color);
    }

    // ---- taps --------------------------------------------------------------------------------------------

    public enum TapPlace
    {
        OnTheShooter,
        OnItsNeighbour,
        OnTheInterfaceOverTheShooter,
        BesideTheShooter,
    }

    [Theory]
    [InlineData(TapPlace.OnTheShooter, true, false)]
    [InlineData(TapPlace.OnItsNeighbour, false, true)]
    [InlineData(TapPlace.OnTheInterfaceOverTheShooter, false, false)]
    [InlineData(TapPlace.BesideTheShooter, false, false)]
    public void ATapBoardsOnlyTheShooterUnderIt(TapPlace place, bool shooterBoards, bool neighbourBoards)
    {
        Follower shooter = world.AddShooter(queueSpot);
        Follower neighbour = world.AddShooter(queueSpot + new Vector3(2f, 0f, 0f));
        world.Frames(1);

        Vector3 point = place switch
        {
            TapPlace.OnItsNeighbour => neighbour.Node.Position + tapHeight,
            TapPlace.BesideTheShooter => shooter.Node.Position + new Vector3(0f, 0.5f, 1f),
            _ => shooter.Node.Position + tapHeight,
        };
        // The pointer now counts as over the interface everywhere, so the click that boards the
        // shooter in the first case must do nothing here.
        if (place == TapPlace.OnTheInterfaceOverTheShooter) world.Scene.Input.PointerOverUiTest = _ => true;
        Assert.True(world.Host.ClickWorld(point));

        Assert.Equal(shooterBoards, shooter.State != FollowerState.IN_QUEUE);
        Assert.Equal(neighbourBoards, neighbour.State != FollowerState.IN_QUEUE);
        // Waits out a boarding in progress; for a shooter that was not tapped the condition holds
        // immediately.
        Assert.True(world.RunUntil(() => shooter.State != FollowerState.TRANSFER_QUEUE_TO_CONVEYOR, 120));
        Assert.Equal(shooterBoards ? FollowerState.IN_CONVEYOR : FollowerState.IN_QUEUE, shooter.State);
        // Whichever shooter boards holds one belt slot, leaving four; a tap that boards no one
        // must not reserve any.
        Assert.Equal(shooterBoards || neighbourBoards ? 4 : 5, world.Belt.AvailableSlots);
    }

    /// <summary>A stand-in interface element: a screen rectangle, a button say, drawn over part of the board.</summary>
    private sealed class StandInPanel(Vector2 min, Vector2 max) : IPointerOverInterface
    {
        /// <summary>
        /// Counts the questions, which proves that the tap code really consulted the panel and did
        /// not ignore the click for some other reason.
        /// </summary>
        public int Asked { get; private set; }

        public bool IsPointerOverInterface(Vector2 screenPosition)
        {
            Asked++;
            return screenPosition.X >= min.X && screenPosition.X <= max.X && screenPosition.Y >= min.Y && screenPosition.Y <= max.Y;
        }
    }

    [Fact]
    public void AClickOnAnInterfaceElementOverAShooterDoesNotTapIt()
    {
        Follower covered = world.AddShooter(queueSpot);
        Follower uncovered = world.AddShooter(queueSpot + new Vector3(2f, 0f, 0f));
        world.Frames(1);
        Camera camera = world.Scene.Rendering.MainCamera!;
        Vector3 centre = camera.WorldToScreenPoint(covered.Node.Position + tapHeight);
        // The panel is a 40 by 40 pixel square around the covered shooter's tap point on the
        // screen; the other shooter, 2 units to the side, must fall outside it.
        var panel = new StandInPanel(new Vector2(centre.X - 20f, centre.Y - 20f), new Vector2(centre.X + 20f, centre.Y + 20f));
        world.Taps.PointerOverInterface = panel;

        Assert.True(world.Host.ClickWorld(covered.Node.Position + tapHeight));
        world.Frames(1);

        Assert.Equal(FollowerState.IN_QUEUE, covered.State);
        // A click taken by the interface is no refused tap, so the shooter must not shake either.
        Assert.Null(covered.Taps.blockedTapTween);
        // The router asks every frame (the shooter under the pointer lights up), so the panel was asked at least for the tap.
        int asked = panel.Asked;
        Assert.True(asked >= 1);

        // The same panel leaves the rest of the board to the shooters.
        Assert.True(world.Host.ClickWorld(uncovered.Node.Position + tapHeight));
        Assert.NotEqual(FollowerState.IN_QUEUE, uncovered.State);
        Assert.Equal(FollowerState.IN_QUEUE, covered.State);
        Assert.True(panel.Asked > asked);
    }

    [Fact]
    public void ATapIsCastFromTheMainCameraWhenSeveralAreInTheScene()
    {
        Follower shooter = world.AddShooter(queueSpot);
        // A second camera looking elsewhere, made the one the game is seen through; the first stays in the tree.
        Node other = world.Scene.CreateNode("Close-up Camera");
        // From 10 units up and pitched 80 degrees down, the view meets the ground about 1.8 units
        // ahead, near z = -6.2, so the shooter at z = -6 is close to the middle of the picture.
        other.LocalPosition = new Vector3(-1f, 10f, -8f);
        other.LocalEulerAngles = new Vector3(80f, 0f, 0f);
        world.Scene.Rendering.MainCamera = other.AddComponent<Camera>();
        world.Frames(1);

        Assert.True(world.Host.ClickWorld(shooter.Node.Position + tapHeight));

        Assert.NotEqual(FollowerState.IN_QUEUE, shooter.State);
    }

    public enum Refusal
    {
        NotFrontOfItsColumn,
        BeltFull,
    }

    [Theory]
    [InlineData(Refusal.NotFrontOfItsColumn, 1)]
    [InlineData(Refusal.BeltFull, 1)]
    [InlineData(Refusal.BeltFull, 6)]
    public void ARefusedTapShakesTheShooterInPlace(Refusal refusal, int taps)
    {
        Follower shooter = world.AddShooter(queueSpot);
        // The two refusals have separate causes: one withdraws the shooter's own permission, the
        // other keeps it but lets a rider hold the belt's single slot.
        if (refusal == Refusal.NotFrontOfItsColumn) shooter.SetCanTapToConveyorFromQueue(false);
        else world.Belt.maxSlots = 1;
        if (refusal == Refusal.BeltFull) world.AddStandingRider(10f);
        int freeBefore = world.Belt.AvailableSlots;
        world.Frames(1);
        // The resting place is read before the first tap, because from then on the shake moves the
        // node.
        Vector3 rest = shooter.Node.Position;

        // Taps a frame apart: each new shake starts while the last one is still swinging.
        for (int i = 0; i < taps; i++) world.Host.ClickWorld(rest + tapHeight);

        Assert.Equal(FollowerState.IN_QUEUE, shooter.State);
        Assert.NotNull(shooter.Taps.blockedTapTween);
        Assert.NotEqual(rest, shooter.Node.Position);
        // Ten frames are enough for the last shake to run out.
        world.Frames(10);
        Assert.Null(shooter.Taps.blockedTapTween);
        // The comparison is exact. A shake that took the displaced position of the one before as
        // its resting place would leave the shooter shifted after six taps.
        Assert.Equal(rest, shooter.Node.Position);
        Assert.Equal(freeBefore, world.Belt.AvailableSlots);
    }

    // ---- transfers ---------------------------------------------------------------------------------------

    [Fact]
    public void BoardingMovesInAStraightLineAtTheTransferSpeedAndReservesABeltSlot()
    {
        // Six units from the belt start at the default transfer speed of 6: one second of linear motion.
        Vector3 from = world.BeltStart + new Vector3(0f, 0f, -6f);
        Follower shooter = world.AddShooter(from);

        world.Board(shooter);

        Assert.Equal(FollowerState.TRANSFER_QUEUE_TO_CONVEYOR, shooter.State);
        // The slot is taken at the start of the transfer, so that another shooter can't claim it
        // while this one is under way.
        Assert.Equal(4, world.Belt.AvailableSlots);
        Assert.False(shooter.shadowObject!.ActiveSelf);
        world.Frames(30);
        Assert.Equal(Vector3.Lerp(from, world.BeltStart, 0.5f).Z, shooter.Node.Position.Z, 3);
        // 30 and 29 frames make 59, one short of the full second, so the shooter must still be
        // travelling; the next frame lands it.
        world.Frames(29);
        Assert.Equal(FollowerState.TRANSFER_QUEUE_TO_CONVEYOR, shooter.State);
        world.Frames(1);
        Assert.Equal(FollowerState.IN_CONVEYOR, shooter.State);
        Assert.Equal(0f, shooter.Ride.conveyorDistanceAlongPath);
        // Still four: arriving uses the slot reserved at departure and doesn't take a second one.
        Assert.Equal(4, world.Belt.AvailableSlots);
    }

    [Fact]
    public void AFrontShooterAlreadyAtTheBeltStartAnnouncesItsArrivalBeforeItsDepartureAndItsColumnStillCloses()
    {
        // A queue of two rows whose front left place is the belt start itself.
        var queue = world.Scene.CreateNode("Queue").AddComponent<FollowerQueue>();
        queue.followerPrefab = world.ShooterTemplate;
        // With three columns the left place lies one spacing to the left of the queue's origin, so
        // shifting the queue right by that much puts place 0 exactly on the belt start.
        queue.Node.LocalPosition = world.BeltStart + new Vector3(queue.spacingX, 0f, 0f);
        using (world.Scene.MakeCurrent())
        {
            var records = new List<LevelFollowerData?>();
            for (int i = 0; i < 4; i++) records.Add(new LevelFollowerData { index = i, color = "#E83A55", num = 3 });
            queue.BuildQueue(records, 3);
        }
        Follower front = queue.Followers[0]!;
        Follower behind = queue.Followers[3]!;
        Assert.Equal(world.BeltStart, front.Node.Position);
        var changes = new List<string>();
        front.StateChanged += (_, from, to) => changes.Add($"{from}>{to}");

        Assert.True(world.Host.ClickWorld(front.Node.Position + tapHeight));

        // With no distance to cover, the transfer finishes while the departure is still being
        // processed, so the inner change is announced before the outer one.
        Assert.Equal(["TRANSFER_QUEUE_TO_CONVEYOR>IN_CONVEYOR", "IN_QUEUE>TRANSFER_QUEUE_TO_CONVEYOR"], changes);
        Assert.Equal(FollowerState.IN_CONVEYOR, front.State);
        Assert.Equal(4, world.Belt.AvailableSlots);
        // The queue hears of the departure when the shooter is already IN_CONVEYOR. It has to go
        // by the announced states and not by the shooter's current one, or the column would stay
        // open.
        Assert.Same(behind, queue.Followers[0]);
        Assert.True(behind.canTapToConveyorFromQueue);
    }

    // ---- parking and out of space ------------------------------------------------------------------------

    /// <summary>A shooter riding at the default speed, a step short of the end of its lap.</summary>
    private Follower RiderAboutToEndItsLap(float before = 0.05f)
    {
        // A frame at speed 6 covers 0.1 units, so the default of 0.05 ends the lap on the next
        // frame, while a larger value keeps the shooter riding for a while.
        Follower rider = world.AddStandingRider(world.SegmentStart(7) - before);
        rider.transferMoveSpeed = 6f;
        return rider;
    }

    [Fact]
    public void AtTheEndOfItsLapAShooterClaimsTheFirstFreeSlotAndParksThereFacingUp()
    {
        // The first slot is filled by hand so that the rider has to look further and take the
        // second.
        world.Slots!.SpawnedSlots[0].AssignFollower(world.AddShooter(queueSpot));
        Follower rider = RiderAboutToEndItsLap();

        world.Frames(1);

        Assert.Equal(FollowerState.TRANSFER_CONVEYOR_TO_WAITING, rider.State);
        WaitingSlot slot = world.Slots.SpawnedSlots[1];
        Assert.Same(rider, slot.CurrentFollower);
        // The belt slot is free again as soon as the shooter starts for its waiting slot, before
        // it has parked.
        Assert.Equal(5, world.Belt.AvailableSlots);
        // During the transfer it keeps the facing of the last corner; it faces up only once it has
        // parked, as checked below.
        Assert.Equal(FollowerDirection.UP_RIGHT_CORNER, rider.ConveyorDirection);

        Assert.True(world.RunUntil(() => rider.State == FollowerState.IN_WAITING, 120));
        Assert.Equal(slot.Node.Position, rider.Node.Position);
        Assert.Equal(FollowerDirection.UP, rider.ConveyorDirection);
        Assert.Equal(0f, ShooterFixture.Yaw(rider.RotationRoot), 3);
        world.Frames(30);
        Assert.Equal(slot.Node.Position, rider.Node.Position);
    }

    [Fact]
    public void WithoutWaitingSlotsTheLapEndIsRetriedOnEveryPass()
    {
        var noSlots = new ShooterFixture(withWaitingSlots: false);
        Follower rider = noSlots.AddStandingRider(noSlots.SegmentStart(7) - 0.05f);
        rider.transferMoveSpeed = 6f;
        const string warning = "Follower: WaitingSlotsManager not found; cannot move to waiting.";

        noSlots.Frames(1);
        // One warning for entering the corner. A rider that stays on the belt must not repeat it
        // on each frame spent there.
        Assert.Equal(1, CountOf(noSlots, warning));
        Assert.Equal(FollowerState.IN_CONVEYOR, rider.State);

        // The second warning comes when the rider reaches the last corner again, so the lap end is
        // armed anew on each round; 400 frames are 40 units, enough for a full lap.
        Assert.True(noSlots.RunUntil(() => CountOf(noSlots, warning) == 2, 400));
        Assert.Equal(FollowerState.IN_CONVEYOR, rider.State);
        Assert.Equal(7, noSlots.Belt.GetSegmentIndexAtDistance(rider.Ride.conveyorDistanceAlongPath));
    }

    private static int CountOf(ShooterFixture fixture, string message) =>
        fixture.Log.Entries.Count(e => e.Message == message);

    [Fact]
    public void AParkedShooterRefusedForAFullBeltBoardsOnceASlotIsFree()
    {
        // A single belt slot lets one other rider fill the belt. The shooter parked below gives
        // that slot back before the blocker takes it.
        world.Belt.maxSlots = 1;
        Follower parked = RiderAboutToEndItsLap();
        Assert.True(world.RunUntil(() => parked.State == FollowerState.IN_WAITING, 120));
        WaitingSlot slot = world.Slots!.SpawnedSlots[0];
        Follower blocker = world.AddStandingRider(10f);

        world.Host.ClickWorld(parked.Node.Position + tapHeight);
        Assert.Equal(FollowerState.IN_WAITING, parked.State);
        Assert.NotNull(parked.Taps.blockedTapTween);

        blocker.Node.Destroy();
        // Leaves time for the blocker's slot to be released and for the shake of the refused tap
        // to end, so that the next click meets a shooter at rest.
        world.Frames(15);
        Assert.Equal(1, world.Belt.AvailableSlots);
        world.Host.ClickWorld(parked.Node.Position + tapHeight);

        Assert.Equal(FollowerState.TRANSFER_WAITING_TO_CONVEYOR, parked.State);
        // Both changes come with the accepted tap: the waiting slot is emptied and the belt slot
        // is reserved before the shooter has arrived anywhere.
        Assert.Null(slot.CurrentFollower);
        Assert.Equal(0, world.Belt.AvailableSlots);
    }

    [Fact]
    public void AShooterBoardingFromItsSlotAlreadyFacesUpAndStartsNoTurn()
    {
        Follower parked = RiderAboutToEndItsLap();
        Assert.True(world.RunUntil(() => parked.State == FollowerState.IN_WAITING, 120));
        // Listening starts only after parking, so the turn to face up in the slot is not counted
        // and an empty list refers to boarding alone.
        var turns = new List<FollowerDirection>();
        parked.ConveyorDirectionChanged += (_, _, to) => turns.Add(to);

        world.Board(parked, fromWaiting: true);
        Assert.True(world.RunUntil(() => parked.State == FollowerState.IN_CONVEYOR, 120));

        Assert.Empty(turns);
        Assert.Null(parked.Ride.rotationRootTween);
        Assert.Equal(FollowerDirection.UP, parked.ConveyorDirection);
        Assert.All(world.Slots!.SpawnedSlots, s => Assert.Null(s.CurrentFollower));
    }

    // ---- removal -----------------------------------------------------------------------------------------

    public enum Removal
    {
        RidingDestroyed,
        RidingDisabled,
        OnItsWayToASlotDestroyed,
        ParkedDestroyed,
    }

    [Theory]
    [InlineData(Removal.RidingDestroyed)]
    [InlineData(Removal.RidingDisabled)]
    [InlineData(Removal.OnItsWayToASlotDestroyed)]
    [InlineData(Removal.ParkedDestroyed)]
    public void ARemovedShooterGivesBackWhatItHeld(Removal removal)
    {
        // The riding cases start 2 units short, so one frame leaves them on the belt; the others
        // start 0.05 short, so the same frame sends them towards a slot.
        Follower rider = RiderAboutToEndItsLap(removal is Removal.RidingDestroyed or Removal.RidingDisabled ? 2f : 0.05f);
        world.Frames(1);
        if (removal == Removal.ParkedDestroyed)
            Assert.True(world.RunUntil(() => rider.State == FollowerState.IN_WAITING, 120));
        bool heldBeltSlot = rider.State == FollowerState.IN_CONVEYOR;
        bool heldWaitingSlot = world.Slots!.SpawnedSlots[0].CurrentFollower == rider;
        // Exactly one of the two must be held before the removal. If neither were, the checks at
        // the end would pass without testing anything.
        Assert.True(heldBeltSlot != heldWaitingSlot);

        // Switching the node off has to release the belt slot just as destroying it does, although
        // the shooter still exists.
        if (removal == Removal.RidingDisabled) rider.Node.SetActive(false);
        else rider.Node.Destroy();
        world.Frames(1);

        Assert.Equal(5, world.Belt.AvailableSlots);
        Assert.Null(world.Slots.SpawnedSlots[0].CurrentFollower);
        Assert.Null(rider.reservedWaitingSlot);
        // The pattern also accepts a hat that can no longer be found, which may be the case once
        // the node has been destroyed; only a visible hat fails.
        Assert.False(rider.Node.FindChild("Hat") is { ActiveSelf: true });
    }
}
