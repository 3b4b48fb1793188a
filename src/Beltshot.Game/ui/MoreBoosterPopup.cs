using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Boosters;
using Beltshot.Game.Flow;

namespace Beltshot.Game.UI;

/// <summary>
/// A booster button was pressed with none left: the level is paused and one more is offered for coins or for an
/// advert. Too few coins close it and open the shop, which keeps the level paused until it closes.
/// </summary>
public sealed class MoreBoosterPopup : BasePopup, IEscapeClosable
{
    public UiImage? iconImage;
    public UiText? titleText;
    public UiText? descriptionText;
    public UiButton? buyByCoinsButton;
    public UiButton? buyByAdsButton;
    public UiButton? closeButton;
    public readonly UiEvent onBuyByCoinsClicked = new();
    public readonly UiEvent onBuyByAdsClicked = new();
    public readonly UiEvent onCloseClicked = new();
    public BoosterType currentBoosterType;

    private bool interactionLocked;

    public bool IsInteractionLocked => interactionLocked;

    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static MoreBoosterPopup Build(Node canvas, UiTheme theme)
    {
        MoreBoosterPopup popup = CreateFrame<MoreBoosterPopup>(canvas, "MoreBoosterPopup", theme, new Vector2(900f, 1080f), "Magnet");
        Node card = popup.Card;
        popup.titleText = card.FindChild("Ribbon")?.FindChild("Title")?.GetComponent<UiText>();
        UiImage badge = PopupParts.Badge(card, "Badge", UiIcon.Magnet, theme.Secondary, UiPalette.Hex("#FFFFFF"), 280f, 280f);
        badge.Depth = 12f;
        badge.DepthColor = theme.SecondaryDepth;
        popup.iconImage = badge.Node.FindChild("Icon")!.GetComponent<UiImage>();
        popup.descriptionText = theme.Caption(card, "Description", Description(BoosterType.Magnet), 44f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 460f), new Vector2(780f, 150f));
        string price = GameManager.MoreBoosterCoinCost.ToString(CultureInfo.InvariantCulture);
        popup.buyByCoinsButton = PopupParts.PriceButton(theme, card, "BuyByCoins", "Buy 1", UiIcon.Coin, price, out _)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -320f), new Vector2(620f, 150f), new Vector2(0.5f, 0.5f));
        popup.buyByAdsButton = theme.SecondaryButton(card, "BuyByAds", "Free", UiIcon.Play)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -130f), new Vector2(620f, 150f), new Vector2(0.5f, 0.5f));
        popup.closeButton = theme.CloseButton(card);
        popup.AddHandlers();
        return popup;
    }

    public static UiIcon IconOf(BoosterType type) => type switch
    {
        BoosterType.Shuffle => UiIcon.Shuffle,
        BoosterType.Fever => UiIcon.Fever,
        _ => UiIcon.Magnet,
    };

    public static string Description(BoosterType type) => type switch
    {
        BoosterType.Shuffle => "Mix up the shooters waiting in the queue.",
        BoosterType.Fever => "Parked shooters fire until nothing is left to hit.",
        _ => "Pick any shooter in the queue, not just the front one.",
    };

    // The popup is made live before its buttons are set, so its Build adds them again at the end (never doubled).
    protected override void OnEnable() => AddHandlers();

    private void AddHandlers()
    {
        PopupParts.Listen(buyByCoinsButton, OnBuyByCoinsPressed);
        PopupParts.Listen(buyByAdsButton, OnBuyByAdsPressed);
        PopupParts.Listen(closeButton, OnClosePressed);
    }

    protected override void OnDisable()
    {
        PopupParts.Unlisten(buyByCoinsButton, OnBuyByCoinsPressed);
        PopupParts.Unlisten(buyByAdsButton, OnBuyByAdsPressed);
        PopupParts.Unlisten(closeButton, OnClosePressed);
    }

    public void Show(BoosterType boosterType)
    {
        currentBoosterType = boosterType;
        interactionLocked = false;
        SetButtons(true);
        if (iconImage is not null) iconImage.Icon = IconOf(boosterType);
        if (titleText is not null) titleText.Text = boosterType.ToString();
        if (descriptionText is not null) descriptionText.Text = Description(boosterType);
        base.Show();
    }

    public void CloseByEscape() => OnClosePressed();

    private void OnBuyByCoinsPressed()
    {
        if (interactionLocked) return;
        Lock();
        PopupParts.Click();
        // The lock stays until the next show: the popup is on its way out either way.
        if (GameManager.Instance is not { } game) return;
        if (game.TryBuyOneBoosterByCoins(currentBoosterType))
        {
            Audio.SoundManager.Instance?.PlayBoosterSound();
            onBuyByCoinsClicked.Invoke(Scene);
            game.HideMoreBoosterPopup();
        }
        else if (game.GetPlayerCoins() < GameManager.MoreBoosterCoinCost) game.HideMoreBoosterPopupAndOpenShop();
        else game.HideMoreBoosterPopup();
    }

    private void OnBuyByAdsPressed()
    {
        if (interactionLocked) return;
        Lock();
        PopupParts.Click();
        if (GameManager.Instance is not { } game || !game.TryBuyOneBoosterByAds(currentBoosterType))
        {
            interactionLocked = false;
            SetButtons(true);
            return;
        }
        onBuyByAdsClicked.Invoke(Scene);
        game.HideMoreBoosterPopup();
        interactionLocked = false;
    }

    private void OnClosePressed()
    {
        if (interactionLocked) return;
        PopupParts.Click();
        // Locked too, so that a second close in the same bounce resumes nothing twice.
        interactionLocked = true;
        SetButtons(false);
        GameManager.Instance?.HideMoreBoosterPopup();
        onCloseClicked.Invoke(Scene);
    }

    private void Lock()
    {
        interactionLocked = true;
        SetButtons(false);
    }

    private void SetButtons(bool on)
    {
        PopupParts.SetInteractable(buyByCoinsButton, on);
        PopupParts.SetInteractable(buyByAdsButton, on);
        PopupParts.SetInteractable(closeButton, on);
    }
}
