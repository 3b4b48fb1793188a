/*
 * Checks how ConveyorPolylinePath counts its slots, writes the count to a label and shows or flies
 * the cards of a stack. The constructor lays out the belt and a shooter; a test then adds what it
 * needs and calls InitializeConveyorSystem before it reserves or releases. A boarding has two
 * steps: TryReserveSlotDataOnly takes the slot, and PlaySlotCardArrivalFlyEffect starts a card's
 * flight, which advances as the host steps frames. ReleaseSlot can give the slot back while the
 * card is still in the air.
 */
using System.Numerics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Belt;
using Beltshot.Game.Play.Shooters;
using static Beltshot.Game.Tests.Belt.ConveyorFixture;

namespace Beltshot.Game.Tests.Belt;

public class ConveyorSlotTests
{
    private const int FlightFrames = 30; // a 0.16 s flight is over well within half a second

    private readonly ConveyorFixture world = new();
    private readonly Node shooter;

    public ConveyorSlotTests()
    {
        world.SetWaypoints(BoardLoop, curvedSegmentsMask: 42);
        shooter = world.Scene.CreateNode("Shooter");
        shooter.Position = new Vector3(-3, 0, -5);
    }

    private ConveyorPolylinePath Path => world.Path;

    [Theory]
    [InlineData(0, 0, true, 1, "1/1")]   // no slots configured still means one
    [InlineData(5, -3, true, 1, "1/5")]  // a count stored below zero reads as none taken
    [InlineData(5, 2, true, 3, "3/5")]
    [InlineData(5, 5, false, 5, "5/5")]
    [InlineData(5, 9, false, 5, "5/5")]
    public void ReservingTakesOneSlotWhileAnyIsFree(int maxSlots, int stored, bool reserved, int occupied, string label)
    {
        TextLabel text = world.AddLabel();
        Path.maxSlots = maxSlots;
        // The count is stored raw and initialization does not zero it: from 2 the reservation
        // makes 3, while 9 of 5 reads as 5 and is refused.
        Path.occupiedSlots = stored;
        Path.InitializeConveyorSystem();

        Assert.Equal(reserved, Path.TryReserveSlotDataOnly());
        Assert.Equal(occupied, Path.OccupiedSlots);
        Assert.Equal(Path.MaxSlots - occupied, Path.AvailableSlots);
        Assert.Equal(label, text.Text);
    }

    [Fact]
    public void TheLabelFollowsASlotCountChangedBetweenBoardings()
    {
        TextLabel text = world.AddLabel();
        Path.InitializeConveyorSystem();
        Assert.True(Path.TryReserveSlotDataOnly());
        Assert.Equal("1/5", text.Text);

        // The next reserve or release writes the label from the new maximum, so the second slot
        // taken reads 2/3.
        Path.maxSlots = 3;
        Assert.True(Path.TryReserveSlotDataOnly());
        Assert.Equal("2/3", text.Text);
        Path.maxSlots = 12;
        Path.ReleaseSlot();
        Assert.Equal("1/12", text.Text);
    }

    [Theory]
    [InlineData(0, 0, "0/5")]
    [InlineData(3, 2, "2/5")]
    [InlineData(9, 4, "4/5")] // a count stored above the maximum still gives a slot back
    public void ReleasingGivesOneSlotBack(int stored, int occupied, string label)
    {
        TextLabel text = world.AddLabel();
        // A stored 9 is held to the maximum of 5 before one is taken off, which gives 4 and not 8.
        Path.occupiedSlots = stored;
        Path.InitializeConveyorSystem();

        Path.ReleaseSlot();

        Assert.Equal(occupied, Path.OccupiedSlots);
        Assert.Equal(label, text.Text);
    }

    [Fact]
    public void WithoutALabelOrCardsTheCounterStillCounts()
    {
        Path.InitializeConveyorSystem();

        Assert.True(Path.TryReserveSlotDataOnly());
        Path.PlaySlotCardArrivalFlyEffect(shooter);
        world.Host.RunFrames(FlightFrames);
        Path.ReleaseSlot();
        Path.ResetRuntimeStateForLevelReload();

        Assert.Equal(5, Path.AvailableSlots);
    }

    [Theory]
    [InlineData(5, 4, "0,1,2,3,4", "0,1,2,3", "0,1,2,3")]
    [InlineData(3, 2, "0,1,2", "0,1", "0,1,2")]       // a short stack flies its top card and shows it again
    [InlineData(7, 4, "0,1,2,3,4", "0,1,2,3", "0,1,2,3")] // cards beyond the slot count never show
    public void AnArrivingShooterTakesTheTopCardStillShowingForItsSlot(
        int cardCount, int flying, string afterBoarding, string inFlight, string afterFlight)
    {
        TextLabel text = world.AddLabel();
        Node[] cards = world.AddCards(cardCount);
        Path.InitializeConveyorSystem();
        Assert.Equal("0/5", text.Text);

        Assert.True(Path.TryReserveSlotDataOnly());
        Assert.Equal("1/5", text.Text);
        // Reserving leaves the card on the stack; it goes with the flight. Afterwards four slots
        // are free, so a stack of five shows four cards and a stack of three still shows three.
        Assert.Equal(afterBoarding, Showing(cards));

        Path.PlaySlotCardArrivalFlyEffect(shooter);
        Assert.True(Path.IsCardMidFlight(flying));
        Assert.True(cards[flying].ActiveSelf);
        Assert.Equal(inFlight, Showing(cards, except: flying));

        world.Host.RunFrames(FlightFrames);
        Assert.False(Path.IsCardMidFlight(flying));
        Assert.Equal(afterFlight, Showing(cards));
        AssertAtRest(cards, flying);
        Assert.Equal("1/5", text.Text);
    }

    [Fact]
    public void ACardWhoseSlotIsFreedInFlightComesBackToTheStackAtRest()
    {
        Node[] cards = world.AddCards(5);
        Path.InitializeConveyorSystem();
        Path.TryReserveSlotDataOnly();
        Path.PlaySlotCardArrivalFlyEffect(shooter);
        world.Host.RunFrames(3);
        Vector3 midFlight = cards[4].LocalPosition;

        Path.ReleaseSlot(); // the shooter leaves the belt before its card lands

        // Releasing must not move the card. Its flight runs on to the end, after which five free
        // slots show five cards.
        Assert.Equal(midFlight, cards[4].LocalPosition);
        world.Host.RunFrames(FlightFrames);
        Assert.Equal("0,1,2,3,4", Showing(cards));
        AssertAtRest(cards, 4);
    }

    [Fact]
    public void ACardFliesInAnArcToJustAboveTheShooter()
    {
        Node[] cards = world.AddCards(5);
        Path.slotCardFlyDuration = 4f; // slow enough that the last frame lands close to the end
        Path.InitializeConveyorSystem();
        Path.TryReserveSlotDataOnly();
        // Start and end are read before the flight, since the card moves and the shooter is
        // shifted below. The apex is their midpoint raised by the arc height.
        Vector3 start = cards[4].Position;
        Vector3 end = shooter.Position + Path.slotCardFlyTargetOffset;
        Vector3 apex = (start + end) * 0.5f + new Vector3(0, Path.slotCardFlyArcHeight, 0);

        Path.PlaySlotCardArrivalFlyEffect(shooter);
        shooter.Position += new Vector3(0, 0, 3); // the card aims where the shooter stood when it arrived
        Vector3 highest = start;
        float closestToEnd = float.MaxValue;
        // Four seconds are 240 frames, so 300 lets the flight finish and still bounds the loop if
        // it does not.
        for (int frame = 0; frame < 300 && Path.IsCardMidFlight(4); frame++)
        {
            world.Host.Step();
            // Once the flight has ended the card is no longer on the arc, so its position must not
            // enter the highest or closest values.
            if (!Path.IsCardMidFlight(4)) break;
            if (cards[4].Position.Y > highest.Y) highest = cards[4].Position;
            closestToEnd = Math.Min(closestToEnd, Vector3.Distance(cards[4].Position, end));
        }

        AssertNear(apex, highest, 0.05f);
        Assert.InRange(closestToEnd, 0f, 0.2f);
        Assert.False(cards[4].ActiveSelf);
    }

    [Fact]
    public void LevelTeardownFreesEverySlotAndPutsFlyingCardsBack()
    {
        TextLabel text = world.AddLabel();
        Node[] cards = world.AddCards(5);
        Path.InitializeConveyorSystem();
        Path.TryReserveSlotDataOnly();
        Path.TryReserveSlotDataOnly();
        Path.PlaySlotCardArrivalFlyEffect(shooter);
        world.Host.RunFrames(3);

        // Two slots are taken and one card is in the air; teardown frees both slots at once,
        // without waiting for the flight, and leaves the path initialized.
        Path.ResetRuntimeStateForLevelReload();

        Assert.Equal(0, Path.OccupiedSlots);
        Assert.False(Path.IsCardMidFlight(3));
        Assert.Equal("0/5", text.Text);
        Assert.Equal("0,1,2,3,4", Showing(cards));
        world.Host.RunFrames(3); // the stopped flight does not go on
        AssertAtRest(cards, 3);
        // This runs past the flight's full length, so a flight still going would have had time to
        // hide its card.
        world.Host.RunFrames(FlightFrames);
        Assert.Equal("0,1,2,3,4", Showing(cards));
        Assert.True(Path.IsConveyorInitialized);
    }

    private static void AssertAtRest(Node[] cards, int index)
    {
        // The pose repeats the formula of AddCards, so the position has to match exactly.
        Assert.Equal(new Vector3(0, 0.05f * index, 0), cards[index].LocalPosition);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        // Neighbouring cards differ by 0.1 rad, a dot product of cos 0.05 = 0.9988, which fails
        // the limit below.
        float alignment = Math.Abs(Quaternion.Dot(Quaternion.CreateFromYawPitchRoll(0.1f * index, 0, 0), cards[index].LocalRotation));
        Assert.True(alignment > 0.99999f, $"card {index} is turned away from its rest pose");
    }
}
