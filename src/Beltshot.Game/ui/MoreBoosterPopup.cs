using Beltshot.Game.Kernel;
using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;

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

    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static MoreBoosterPopup Build(Node canvas, UiTheme theme)
    {
        MoreBoosterPopup popup = CreateFrame<MoreBoosterPopup>(canvas, "MoreBoosterPopup", theme, new Vector2(900f, 1080f), "Magnet");
        Node card = popup.Card;
        popup.titleText = popup.RibbonTitle;
        UiImage badge = PopupParts.Badge(card, "Badge", UiIcon.Magnet, theme.Secondary, UiPalette.Hex("#FFFFFF"), 280f, 280f);
        badge.Depth = 12f;
        badge.DepthColor = theme.SecondaryDepth;
        popup.iconImage = badge.Node.FindChild("Icon")!.GetComponent<UiImage>();
        popup.descriptionText = theme.Caption(card, "Description", Description(BoosterType.Magnet), 44f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 460f), new Vector2(780f, 150f));
        string price = CountText.Of(GameManager.MoreBoosterCoinCost);
        popup.buyByCoinsButton = PopupParts.PriceButton(theme, card, "BuyByCoins", "Buy 1", UiIcon.Coin, price, out _)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -320f), new Vector2(620f, 150f), new Vector2(0.5f, 0.5f));
        popup.buyByAdsButton = theme.SecondaryButton(card, "BuyByAds", "Free", UiIcon.Play)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -130f), new Vector2(620f, 150f), new Vector2(0.5f, 0.5f));
        popup.closeButton = theme.CloseButton(card);
        popup.Answer(popup.buyByCoinsButton, popup.OnBuyByCoinsPressed);
        popup.Answer(popup.buyByAdsButton, popup.OnBuyByAdsPressed);
        popup.Answer(popup.closeButton, popup.OnClosePressed);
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

    public void Show(BoosterType boosterType)
    {
        currentBoosterType = boosterType;
        Unlock();
        if (iconImage is not null) iconImage.Icon = IconOf(boosterType);
        if (titleText is not null) titleText.Text = boosterType.ToString();
        if (descriptionText is not null) descriptionText.Text = Description(boosterType);
        base.Show();
    }

    public void CloseByEscape() => OnClosePressed();

    private void OnBuyByCoinsPressed()
    {
        if (!TryLock()) return;
        Click();
        // The lock stays until the next show: the popup is on its way out either way.
        GameManager game = Game;
        if (game.TryBuyOneBoosterByCoins(currentBoosterType))
        {
            Sound.PlayBoosterSound();
            onBuyByCoinsClicked.Invoke(Scene);
            game.HideMoreBoosterPopup();
        }
        else if (game.GetPlayerCoins() < GameManager.MoreBoosterCoinCost) game.HideMoreBoosterPopupAndOpenShop();
        else game.HideMoreBoosterPopup();
    }

    private void OnBuyByAdsPressed()
    {
        if (!TryLock()) return;
        Click();
        GameManager game = Game;
        if (!game.TryBuyOneBoosterByAds(currentBoosterType))
        {
            Unlock();
            return;
        }
        onBuyByAdsClicked.Invoke(Scene);
        game.HideMoreBoosterPopup();
        // Only the lock is let go: the buttons stay off while the popup leaves.
        IsInteractionLocked = false;
    }

    private void OnClosePressed()
    {
        if (IsInteractionLocked) return;
        Click();
        // Locked too, so that a second close in the same bounce resumes nothing twice.
        Lock();
        Game.HideMoreBoosterPopup();
        onCloseClicked.Invoke(Scene);
    }
}
