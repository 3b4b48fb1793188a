using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Game.Play.Belt;

// The belt's slots: how many shooters may ride at once, the label of seats in use ("2/5" over the word "riding": two
// shooters ride, three more may board) and the stack of cards, one per free slot, whose top card flies to each shooter as it
// arrives on the belt.
public sealed partial class ConveyorPolylinePath
{
    /// <summary>Seats in use, then all seats: a count of riders reads the right way round, where free seats did not.</summary>
    public const string SlotsTextFormat = "{0}/{1}";

    public int maxSlots = 5;
    public int occupiedSlots;
    public TextLabel? slotsTextMesh;

    /// <summary>The card stack, bottom card first; one card shows per free slot.</summary>
    public Node?[] conveyorSlotStackCards = [];

    public float slotCardFlyDuration = 0.16f;
    public float slotCardFlyArcHeight = 0.45f;
    public Vector3 slotCardFlyTargetOffset = new(0f, 0.35f, 0f);

    private Vector3[]? cardStackRestLocalPos;
    private Quaternion[]? cardStackRestLocalRot;
    // A card missing at capture has no rest pose; putting it "back" to a zero rotation would corrupt it.
    private bool[]? cardStackRestRecorded;
    private bool cardStackRestCaptured;
    private readonly HashSet<int> cardIndicesMidFlight = [];
    private bool isConveyorInitialized;

    public int MaxSlots => Math.Max(maxSlots, 1);
    public int OccupiedSlots => Math.Clamp(occupiedSlots, 0, MaxSlots);
    public int AvailableSlots => MaxSlots - OccupiedSlots;

    internal bool IsConveyorInitialized => isConveyorInitialized;

    internal bool IsCardMidFlight(int cardIndex) => cardIndicesMidFlight.Contains(cardIndex);

    /// <summary>Takes one belt slot; false when none is free. The cards wait for the shooter to arrive.</summary>
    public bool TryReserveSlotDataOnly()
    {
        if (AvailableSlots <= 0) return false;
        // Counted from the clamped value, so a stored count below zero still ends at one taken slot.
        occupiedSlots = Math.Clamp(OccupiedSlots + 1, 0, MaxSlots);
        RefreshSlotsTextMeshOnly();
        return true;
    }

    public void ReleaseSlot()
    {
        if (occupiedSlots <= 0) return;
        // Counted from the clamped value, so a count stored above the maximum still frees a slot.
        occupiedSlots = OccupiedSlots - 1;
        RefreshSlotsText();
    }

    public void RefreshSlotsText()
    {
        RefreshSlotsTextMeshOnly();
        RefreshSlotStackCards();
    }

    public void RefreshSlotsTextMeshOnly()
    {
        EnsureInitialized();
        if (slotsTextMesh is not { IsDestroyed: false } label) return;
        label.Text = SlotsText(MaxSlots - AvailableSlots, MaxSlots);
    }

    // The label changes whenever a shooter boards or leaves the belt: its texts, one per count in use, are made once.
    private string[] slotsTexts = [];

    private string SlotsText(int used, int max)
    {
        if (slotsTexts.Length != max + 1)
        {
            slotsTexts = new string[max + 1];
            for (int i = 0; i <= max; i++) slotsTexts[i] = string.Format(CultureInfo.InvariantCulture, SlotsTextFormat, i, max);
        }
        return slotsTexts[used];
    }

    /// <summary>Shows the bottom cards, one per free slot, at rest; flying cards are left alone.</summary>
    public void RefreshSlotStackCards()
    {
        Node?[]? cards = conveyorSlotStackCards;
        if (cards is not { Length: > 0 }) return;
        EnsureCardStackRestCaptured();

        int free = AvailableSlots;
        int limit = Math.Min(MaxSlots, cards.Length);
        for (int i = 0; i < cards.Length; i++)
        {
            if (cardIndicesMidFlight.Contains(i)) continue;
            Node? card = LiveCard(i);
            if (card is null) continue;
            bool visible = i < free && i < limit;
            if (visible) PutCardAtRest(card, i);
            if (card.ActiveSelf != visible) card.SetActive(visible);
        }
    }

    public void EnsureCardStackRestCaptured()
    {
        Node?[]? cards = conveyorSlotStackCards;
        if (cards is not { Length: > 0 }) return;
        if (cardStackRestCaptured && cardStackRestLocalPos is not null && cardStackRestLocalPos.Length == cards.Length) return;

        cardStackRestLocalPos = new Vector3[cards.Length];
        cardStackRestLocalRot = new Quaternion[cards.Length];
        cardStackRestRecorded = new bool[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            Node? card = LiveCard(i);
            if (card is null) continue;
            cardStackRestLocalPos[i] = card.LocalPosition;
            cardStackRestLocalRot[i] = card.LocalRotation;
            cardStackRestRecorded[i] = true;
        }
        cardStackRestCaptured = true;
    }

    /// <summary>Flies the top card still showing for the arriving shooter's slot to it, then hides the card.</summary>
    public void PlaySlotCardArrivalFlyEffect(Node? follower)
    {
        Node?[]? cards = conveyorSlotStackCards;
        if (follower is null || follower.IsDestroyed || cards is not { Length: > 0 }) return;

        // The reservation did not touch the cards, so the card at the free count is the one for this slot.
        int index = Math.Clamp(AvailableSlots, 0, cards.Length - 1);
        if (LiveCard(index) is null) return;

        cardIndicesMidFlight.Add(index);
        RefreshSlotStackCards();
        StartSlotCardFlyToFollowerThenHide(index, follower);
    }

    public void StartSlotCardFlyToFollowerThenHide(int cardIndex, Node? target)
    {
        Node? card = LiveCard(cardIndex);
        if (card is null || target is null || target.IsDestroyed)
        {
            FinishSlotCardFly(cardIndex);
            return;
        }

        EnsureCardStackRestCaptured();
        card.KillTweens();
        if (!card.ActiveSelf) card.SetActive(true);

        TweenManager? tweens = card.Scene?.Tweens;
        if (tweens is null)
        {
            FinishSlotCardFly(cardIndex);
            return;
        }

        Vector3 start = card.Position;
        // The end is taken once: the card aims where the shooter stood when it arrived.
        Vector3 end = target.Position + slotCardFlyTargetOffset;
        Vector3 apex = (start + end) * 0.5f + new Vector3(0f, slotCardFlyArcHeight, 0f);
        float half = slotCardFlyDuration * 0.5f;

        // The sequence is targeted at the card, so stopping the card's tweens stops the flight as well.
        tweens.Sequence()
            .Append(card.TweenPosition(apex, half).SetEase(Ease.OutQuad))
            .Append(card.TweenPosition(end, half).SetEase(Ease.InQuad))
            .SetTarget(card)
            .OnComplete(() => FinishSlotCardFly(cardIndex));
    }

    public void FinishSlotCardFly(int cardIndex)
    {
        cardIndicesMidFlight.Remove(cardIndex);
        Node? card = LiveCard(cardIndex);
        if (card is not null)
        {
            card.KillTweens();
            PutCardAtRest(card, cardIndex);
            card.SetActive(false);
        }
        // Shows the card again, at rest, when its slot was freed while it flew.
        RefreshSlotsText();
    }

    public void KillAllSlotCardTweens()
    {
        Node?[]? cards = conveyorSlotStackCards;
        if (cards is null) return;
        for (int i = 0; i < cards.Length; i++) LiveCard(i)?.KillTweens();
    }

    /// <summary>Level start: the first time it captures the card poses and draws the counter; every time the belt is baked afresh.</summary>
    public void InitializeConveyorSystem()
    {
        if (!isConveyorInitialized)
        {
            isConveyorInitialized = true;
            EnsureCardStackRestCaptured();
            RefreshSlotsTextMeshOnly();
            RefreshSlotStackCards();
        }
        MarkCacheDirty();
    }

    public void EnsureInitialized()
    {
        if (!isConveyorInitialized) InitializeConveyorSystem();
    }

    /// <summary>Level teardown: every slot free, every card back in the stack.</summary>
    public void ResetRuntimeStateForLevelReload()
    {
        occupiedSlots = 0;
        StopCardFlightsAndRestack();
    }

    protected override void OnDestroy() => StopCardFlightsAndRestack();

    private void StopCardFlightsAndRestack()
    {
        KillAllSlotCardTweens();
        cardIndicesMidFlight.Clear();
        EnsureCardStackRestCaptured();
        RefreshSlotsText();
    }

    private void PutCardAtRest(Node card, int index)
    {
        if (cardStackRestRecorded is null || index >= cardStackRestRecorded.Length || !cardStackRestRecorded[index]) return;
        card.SetLocalPositionAndRotation(cardStackRestLocalPos![index], cardStackRestLocalRot![index]);
    }

    private Node? LiveCard(int index)
    {
        Node?[]? cards = conveyorSlotStackCards;
        if (cards is null || index < 0 || index >= cards.Length) return null;
        Node? card = cards[index];
        return card is { IsDestroyed: false } ? card : null;
    }
}
