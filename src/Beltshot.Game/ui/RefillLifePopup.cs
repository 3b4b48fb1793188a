using Beltshot.Game.Kernel;
using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>
/// Lives: how many, the time to the next one, and one more for coins (too few coins say so and open the shop over
/// it). Its title and buttons follow the lives while it is open (a life that comes back with time turns
/// "Out Of Life!" into "More Life!").
/// </summary>
public sealed class RefillLifePopup : BasePopup, IEscapeClosable
{
    public const string TitleOutOfLife = "Out Of Life!";
    public const string TitleMoreLife = "More Life!";
    public const string TitleMaxLife = "Max Life";
    public const string NotEnoughCoinsWarning = "RefillLifePopup: không đủ coin để mua thêm 1 life.";
    public const string MaxTimerText = "MAX";
    public const string NextLifeCaption = "Next life in";
    public const string FullCaption = "Your lives are full";
    private const float CardWidth = 900f;
    private const float CardHeight = 1040f;

    // The band of the buy button, which shows only while a life is missing.
    private const float BuyHeight = 200f;

    public UiText? titleText;
    public UiText? timerText;
    public UiText? lifeCountText;
    public UiText? captionText;
    public UiText? priceText;
    public UiButton? moreLifeByAdsButton;
    public UiButton? moreLifeByCoinsButton;
    public UiButton? closeButton;
    public readonly UiEvent onMoreLifeByAdsClicked = new();
    public readonly UiEvent onMoreLifeByCoinsClicked = new();
    public readonly UiEvent onCloseClicked = new();

    // The texts are written only when what they show changes, so an open popup costs nothing a frame.
    private int shownTimerSeconds = int.MinValue;
    private int shownLives = int.MinValue;
    /// <summary>
    /// RefillCost never goes below 0, so this start value matches no price and the first refresh
    /// writes over the "900" from Build.
    /// </summary>
    private int shownPrice = int.MinValue;
    /// <summary>
    /// 1 for full, 0 for not full; -1 equals neither, so the first ApplyLifeView sets the caption
    /// and the card height.
    /// </summary>
    private int shownFull = -1;

    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static RefillLifePopup Build(Node canvas, UiTheme theme)
    {
        RefillLifePopup popup = CreateFrame<RefillLifePopup>(canvas, "RefillLifePopup", theme, new Vector2(CardWidth, CardHeight), TitleMoreLife);
        Node card = popup.Card;
        popup.titleText = popup.RibbonTitle;
        popup.lifeCountText = PopupParts.HeartWithCount(theme, card, "5", 110f);
        popup.captionText = theme.Caption(card, "NextLifeCaption", NextLifeCaption, 44f);
        popup.captionText.At(UiRect.Anchor.Top, new Vector2(0f, 480f), new Vector2(700f, 70f));
        UiImage timerBack = Ui.Image(card, "TimerBack", theme.CardDepth, 999f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 560f), new Vector2(340f, 110f));
        timerBack.RaycastTarget = false;
        popup.timerText = Ui.Text(timerBack.Node, "Timer", MaxTimerText, 64f, theme.Ink);
        popup.timerText.TabularDigits = true;
        popup.timerText.Fill();
        popup.moreLifeByCoinsButton = PopupParts.PriceButton(theme, card, "MoreLifeByCoins", CountText.Signed(1), UiIcon.Coin, CountText.Of(900), out UiText price)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -150f), new Vector2(620f, 150f), new Vector2(0.5f, 0.5f));
        AddHeart(popup.moreLifeByCoinsButton, theme);
        popup.priceText = price;
        // Adverts are not offered; the button exists, hidden, for the day they are.
        popup.moreLifeByAdsButton = theme.SecondaryButton(card, "MoreLifeByAds", "Free", UiIcon.Play)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -150f), new Vector2(620f, 150f), new Vector2(0.5f, 0.5f));
        popup.moreLifeByAdsButton.Node.SetActive(false);
        popup.closeButton = theme.CloseButton(card);
        popup.Answer(popup.moreLifeByAdsButton, popup.OnMoreLifeByAdsPressed);
        popup.Answer(popup.moreLifeByCoinsButton, popup.OnMoreLifeByCoinsPressed);
        popup.Answer(popup.closeButton, popup.OnClosePressed);
        return popup;
    }

    // A small heart after the "+1" of the buy button.
    private static void AddHeart(UiButton button, UiTheme theme) =>
        Ui.Icon(button.Node, "LifeIcon", UiIcon.Heart, theme.Life)
            .At(UiRect.Anchor.Left, new Vector2(130f, -4f), new Vector2(80f, 80f), new Vector2(0f, 0.5f));

    /// <summary>The time to the next life as minutes and seconds ("01:00" for 59.01 s, "100:00" for 6000 s), "MAX" when full.</summary>
    public static string FormatTimer(float secondsUntilNextLife, bool isLifeFull)
    {
        if (isLifeFull) return MaxTimerText;
        int s = WholeSeconds(secondsUntilNextLife);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
    }

    /// <summary>
    /// Rounds up, so 0.2 s still counts as 1 and zero is reached only when no time is left.
    /// Negative input becomes 0, and the cap is applied before the cast so that a huge value cannot
    /// overflow the int.
    /// </summary>
    private static int WholeSeconds(float seconds) => (int)Math.Min(int.MaxValue, Math.Ceiling(Math.Max(0.0, seconds)));

    public override void Show()
    {
        // A coin purchase that succeeds returns without Unlock, so the next opening has to clear
        // the lock here.
        IsInteractionLocked = false;
        // Must run before SetButtonsInteractable, which touches a buy button only if it is already
        // active.
        ApplyLifeView();
        SetButtonsInteractable(true);
        RefreshTimer();
        base.Show();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        ApplyLifeView();
        RefreshTimer();
        // Under the shop (opened for coins) its close button would show through beside the shop's own.
        if (closeButton is { } close)
        {
            bool covered = UI.ShopPanel is { IsOpen: true };
            if (close.Node.ActiveSelf == covered) close.Node.SetActive(!covered);
        }
    }

    public void CloseByEscape() => OnClosePressed();

    /// <summary>The title, the count and which buy button shows, from the lives now.</summary>
    public void ApplyLifeView()
    {
        GameManager game = Game;
        bool full = game.IsLifeFull();
        int lives = game.GetCurrentLife();
        if (titleText is not null)
        {
            string title = full ? TitleMaxLife : lives <= 0 ? TitleOutOfLife : TitleMoreLife;
            if (!ReferenceEquals(titleText.Text, title)) titleText.Text = title;
        }
        if (lifeCountText is not null && lives != shownLives)
        {
            shownLives = lives;
            lifeCountText.Text = CountText.Of(lives);
        }
        int price = RefillCost(game);
        if (priceText is not null && price != shownPrice)
        {
            shownPrice = price;
            priceText.Text = CountText.Of(price);
        }
        PopupParts.SetActive(moreLifeByAdsButton, false);
        PopupParts.SetActive(moreLifeByCoinsButton, !full);
        if ((full ? 1 : 0) != shownFull)
        {
            shownFull = full ? 1 : 0;
            if (captionText is not null) captionText.Text = full ? FullCaption : NextLifeCaption;
            // Without the buy button the card closes up over its place.
            if (rootContent is not null) rootContent.SizeDelta = new Vector2(CardWidth, full ? CardHeight - BuyHeight : CardHeight);
        }
    }

    public void RefreshTimer()
    {
        if (timerText is null) return;
        GameManager game = Game;
        bool full = game.IsLifeFull();
        int s = full ? -1 : WholeSeconds(game.GetSecondsUntilNextLife());
        if (s == shownTimerSeconds) return;
        shownTimerSeconds = s;
        timerText.Text = full ? MaxTimerText : FormatTimer(s, false);
    }

    /// <summary>
    /// Serves both the price on the button and the check after a refused purchase, so the two
    /// agree. A negative configured cost counts as 0, and without a config the default applies.
    /// </summary>
    private static int RefillCost(GameManager game) =>
        game.GameConfig is { } config ? Math.Max(0, config.refillOneLifeCoinCost) : GameManager.DefaultRefillOneLifeCoinCost;

    private void OnMoreLifeByCoinsPressed()
    {
        GameManager game = Game;
        if (IsInteractionLocked || game.IsLifeFull()) return;
        Lock();
        Click();
        if (game.TryRefillOneLifeByCoins())
        {
            onMoreLifeByCoinsClicked.Invoke(Scene);
            HideSelf();
            return;
        }
        if (!game.IsLifeFull() && game.GetPlayerCoins() < RefillCost(game))
        {
            Scene?.Log.Warning(NotEnoughCoinsWarning, this);
            PlayRefused();
            // Said, and the shop opens over the popup, which waits under it for the player to come back with coins.
            UI.ShowToast(NotEnoughCoinsToast(RefillCost(game)));
            UI.ShowShopPanel();
        }
        Unlock();
    }

    /// <summary>What the player is told when the coins do not reach a life's price.</summary>
    public static string NotEnoughCoinsToast(int cost) =>
        "A life costs " + CountText.Of(cost) + " coins";

    private void OnMoreLifeByAdsPressed()
    {
        GameManager game = Game;
        if (IsInteractionLocked || game.IsLifeFull()) return;
        Lock();
        if (!game.TryRefillOneLifeByAds())
        {
            Unlock();
            return;
        }
        onMoreLifeByAdsClicked.Invoke(Scene);
        HideSelf();
        Unlock();
    }

    private void OnClosePressed()
    {
        Click();
        HideSelf();
        onCloseClicked.Invoke(Scene);
    }

    private void HideSelf() => UI.HideRefillLifePopup();

    private void PlayRefused() => Sound.PlayRefusedTapSound();

    // The buy buttons are touched only while they are shown; the close button always.
    protected override void SetButtonsInteractable(bool on)
    {
        if (PopupParts.IsActive(moreLifeByCoinsButton)) PopupParts.SetInteractable(moreLifeByCoinsButton, on);
        if (PopupParts.IsActive(moreLifeByAdsButton)) PopupParts.SetInteractable(moreLifeByAdsButton, on);
        PopupParts.SetInteractable(closeButton, on);
    }
}
