using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>
/// A booster has just unlocked: its icon, what it does, and the stock the player already has to try it with. The
/// level waits, paused, until it is closed.
/// </summary>
public sealed class BoosterIntroPopup : BasePopup, IEscapeClosable
{
    public const string Title = "New Booster!";

    public UiImage? iconImage;
    public UiText? nameText;
    public UiText? descriptionText;
    public UiText? sampleText;
    public UiButton? gotItButton;
    public UiButton? closeButton;
    public readonly UiEvent onClosed = new();

    public BoosterType CurrentBoosterType { get; private set; }

    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static BoosterIntroPopup Build(Node canvas, UiTheme theme)
    {
        BoosterIntroPopup popup = CreateFrame<BoosterIntroPopup>(canvas, "BoosterIntroPopup", theme, new Vector2(900f, 1120f), Title);
        Node card = popup.Card;
        UiImage badge = PopupParts.Badge(card, "Badge", UiIcon.Shuffle, theme.Secondary, UiPalette.Hex("#FFFFFF"), 290f, 280f);
        badge.Depth = 12f;
        badge.DepthColor = theme.SecondaryDepth;
        popup.iconImage = badge.Node.FindChild("Icon")!.GetComponent<UiImage>();
        popup.nameText = Ui.Text(card, "Name", "Shuffle", 72f, theme.Ink);
        popup.nameText.Bold = true;
        popup.nameText.At(UiRect.Anchor.Top, new Vector2(0f, 460f), new Vector2(780f, 96f));
        popup.descriptionText = theme.Caption(card, "Description", Description(BoosterType.Shuffle), 46f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 560f), new Vector2(760f, 140f));
        popup.sampleText = theme.Caption(card, "Sample", Sample(3), 40f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 710f), new Vector2(760f, 110f));
        popup.sampleText.Color = theme.InkSoft;
        popup.gotItButton = theme.PrimaryButton(card, "GotIt", "Got it!")
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -150f), theme.WideButton, new Vector2(0.5f, 0.5f));
        popup.closeButton = theme.CloseButton(card);
        popup.Answer(popup.gotItButton, popup.OnClosePressed);
        popup.Answer(popup.closeButton, popup.OnClosePressed);
        return popup;
    }

    /// <summary>What the booster does, in a sentence that reads well in two lines on the card.</summary>
    public static string Description(BoosterType type) => type switch
    {
        BoosterType.Shuffle => "Mixes up the queue: the shooters waiting there change places.",
        BoosterType.Fever => "Parked shooters rise and fire until nothing is left to hit.",
        _ => "Pick any shooter in the queue, not just the front one.",
    };

    /// <summary>What the stock on hand lets the player do ("You have 3 to try: tap its button to use one.").</summary>
    public static string Sample(int stock) => stock > 0
        ? string.Format(CultureInfo.InvariantCulture, "You have {0} to try: tap its button to use one.", stock)
        : "Get one with the green plus on its button.";

    public void Show(BoosterType type, int stock)
    {
        CurrentBoosterType = type;
        if (iconImage is not null) iconImage.Icon = MoreBoosterPopup.IconOf(type);
        if (nameText is not null) nameText.Text = type.ToString();
        if (descriptionText is not null) descriptionText.Text = Description(type);
        if (sampleText is not null) sampleText.Text = Sample(stock);
        Unlock();
        base.Show();
    }

    public void CloseByEscape() => OnClosePressed();

    private void OnClosePressed()
    {
        if (!TryLock()) return;
        Click();
        Game.HideBoosterIntroPopup();
        onClosed.Invoke(Scene);
    }
}
