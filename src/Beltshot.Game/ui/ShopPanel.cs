using Beltshot.Game.Kernel;
using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Commerce.Store;

namespace Beltshot.Game.UI;

/// <summary>
/// The shop: seven coin packs, the remove-ads and bundle offers, free coins, restore and close. Each buy button
/// starts a purchase through the purchase bridge, which opens the deposit panel; the bridge grants a paid order. Free coins and restore answer with a toast. The prices are fixed display prices (there is
/// no store that could give local ones).
/// Every reference is optional: a button or label that is not set is skipped.
/// </summary>
public sealed class ShopPanel : BasePanel, IEscapeClosable
{
    public const string NoPrice = "—";

    public UiButton? buttonCoins2000, buttonCoins5000, buttonCoins10000, buttonCoins25000, buttonCoins50000, buttonCoins60000, buttonCoins70000;
    public UiButton? buttonRemoveAds;
    public UiButton? buttonRemoveAdsBoosterBundle;
    public UiButton? buttonFreeCoinsReward;
    public UiButton? buttonClose;
    public UiButton? buttonRestorePurchases;

    public UiText? priceCoins2000, priceCoins5000, priceCoins10000, priceCoins25000, priceCoins50000, priceCoins60000, priceCoins70000;
    public UiText? priceRemoveAds;
    public UiText? priceBundle;

    public string fallbackPriceCoins2000 = "$5";
    public string fallbackPriceCoins5000 = "$10";
    public string fallbackPriceCoins10000 = "$20";
    public string fallbackPriceCoins25000 = "$50";
    public string fallbackPriceCoins50000 = "$100";
    public string fallbackPriceCoins60000 = "$200";
    public string fallbackPriceCoins70000 = "$500";
    public string fallbackPriceRemoveAds = "$2.99";
    public string fallbackPriceBundle = "$4.99";

    /// <summary>The player's coins in the shop's header, and the coin the purchase fly lands on.</summary>
    /// <summary>The purchase bridge and its grants (handed over by the payment interface; none without a store).</summary>
    public IAPManager? iap;
    public IapPurchaseGrants? grants;

    /// <summary>The payment panels that open over the shop (handed over with the store; none without one).</summary>
    public DepositInfoUI? deposit;
    public CreditCardUI? cards;

    public UiText? coinBalanceText;
    public UiRect? coinTarget;

    private Action[]? handlers;
    private bool subscribed;
    private int shownBalance = int.MinValue;
    private bool holdBalance;

    /// <summary>The buy button pressed last (the purchase fly starts there).</summary>
    public UiRect? LastPressedRect { get; private set; }

    /// <summary>The nine buy buttons in the catalogue's order: the seven packs, remove-ads, the bundle.</summary>
    public UiButton?[] BuyButtons() =>
    [
        buttonCoins2000, buttonCoins5000, buttonCoins10000, buttonCoins25000, buttonCoins50000, buttonCoins60000, buttonCoins70000,
        buttonRemoveAds, buttonRemoveAdsBoosterBundle,
    ];

    private UiText?[] PriceLabels() =>
    [
        priceCoins2000, priceCoins5000, priceCoins10000, priceCoins25000, priceCoins50000, priceCoins60000, priceCoins70000,
        priceRemoveAds, priceBundle,
    ];

    private string[] FallbackPrices() =>
    [
        fallbackPriceCoins2000, fallbackPriceCoins5000, fallbackPriceCoins10000, fallbackPriceCoins25000, fallbackPriceCoins50000,
        fallbackPriceCoins60000, fallbackPriceCoins70000, fallbackPriceRemoveAds, fallbackPriceBundle,
    ];

    protected override void OnEnable()
    {
        UiButton?[] buttons = BuyButtons();
        handlers ??= new Action[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            int slot = i;
            handlers[i] ??= () => OnBuy(slot);
            PopupParts.Listen(buttons[i], handlers[i]);
        }
        PopupParts.Listen(buttonFreeCoinsReward, OnFreeCoins);
        PopupParts.Listen(buttonClose, OnClose);
        PopupParts.Listen(buttonRestorePurchases, OnRestore);
        if (!subscribed)
        {
            IAPManager.InitializeSucceeded += RefreshPriceLabels;
            subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed)
        {
            IAPManager.InitializeSucceeded -= RefreshPriceLabels;
            subscribed = false;
        }
        UiButton?[] buttons = BuyButtons();
        for (int i = 0; i < buttons.Length && handlers is not null; i++) buttons[i]?.OnClick.RemoveListener(handlers[i]);
        buttonFreeCoinsReward?.OnClick.RemoveListener(OnFreeCoins);
        buttonClose?.OnClick.RemoveListener(OnClose);
        buttonRestorePurchases?.OnClick.RemoveListener(OnRestore);
    }

    public override void Show()
    {
        RefreshPriceLabels();
        ApplyRemoveAdsButtonsState();
        UI.ResourcePanel?.RefreshStatusFromGameManager();
        RefreshBalance();
        base.Show();
    }

    /// <summary>The display prices, or "—" on every label without a purchase manager and its catalogue.</summary>
    public void RefreshPriceLabels()
    {
        UiText?[] labels = PriceLabels();
        if (iap?.ProductConfig is not { } config)
        {
            foreach (UiText? label in labels)
                if (label is not null) label.Text = NoPrice;
            return;
        }
        string[] fallbacks = FallbackPrices();
        string[] ids = ProductIds(config);
        for (int i = 0; i < labels.Length; i++)
        {
            if (labels[i] is not { } label) continue;
            string store = iap.GetLocalizedPriceString(ids[i]);
            label.Text = !string.IsNullOrWhiteSpace(store) && store != NoPrice ? store
                : string.IsNullOrWhiteSpace(fallbacks[i]) ? NoPrice : fallbacks[i];
        }
    }

    /// <summary>Remove-ads and the bundle are offered only while remove-ads is not owned.</summary>
    public void ApplyRemoveAdsButtonsState()
    {
        bool owned = grants?.HasRemoveAdsPurchased() ?? false;
        Switch(buttonRemoveAds, priceRemoveAds, !owned);
        Switch(buttonRemoveAdsBoosterBundle, priceBundle, !owned);
    }

    private static void Switch(UiButton? button, UiText? price, bool on)
    {
        if (button is null) return;
        // The offer's row (its button's parent, when built by this panel) goes with it.
        Node row = button.Node.Parent?.Name.StartsWith("Offer", StringComparison.Ordinal) == true ? button.Node.Parent : button.Node;
        row.SetActive(on);
        price?.Node.SetActive(on);
    }

    /// <summary>The coins shown in the header; held still while a purchase fly counts them up.</summary>
    public void RefreshBalance()
    {
        if (holdBalance) return;
        SetBalance(Game.GetPlayerCoins());
    }

    public void SetBalance(int coins)
    {
        if (coinBalanceText is null || coins == shownBalance) return;
        shownBalance = coins;
        coinBalanceText.Text = CountText.Of(coins);
    }

    /// <summary>While true the header keeps the number it shows (a count-up is running).</summary>
    public void HoldBalance(bool hold)
    {
        holdBalance = hold;
        if (!hold) RefreshBalance();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        if (IsVisible) RefreshBalance();
        // Under a payment panel the shop's close button would show through its scrim beside the panel's own.
        if (buttonClose is { } close)
        {
            bool covered = deposit is { IsVisible: true } || cards is { IsVisible: true };
            if (close.Node.ActiveSelf == covered) close.Node.SetActive(!covered);
        }
    }

    private static string[] ProductIds(IAPProductConfig config)
    {
        string[] packs = config.CoinPackIds();
        var ids = new string[packs.Length + 2];
        packs.CopyTo(ids, 0);
        ids[packs.Length] = config.removeAdsProductId;
        ids[packs.Length + 1] = config.removeAdsBoosterBundleProductId;
        return ids;
    }

    private void OnBuy(int slot)
    {
        Click();
        if (iap is null)
        {
            Scene?.Log.Warning("ShopPanel: there is no purchase bridge.", this);
            return;
        }
        LastPressedRect = BuyButtons()[slot]?.Rect;
        string? id = iap.ProductConfig is { } config ? ProductIds(config)[slot] : null;
        // The bridge grants the paid order itself; the shop has nothing more to do with the outcome.
        iap.BuyConfiguredProduct(id, null);
    }

    /// <summary>The answer of the free-coins button: the coins would come with an advert, and there are none.</summary>
    public const string FreeCoinsToast = "Free coins come with adverts, and this game shows none";

    // Free coins stand for a rewarded advertisement, and the game shows none: granting coins for a press would be
    // free coins for any player in a game that sells them. The player is told why nothing comes.
    private void OnFreeCoins()
    {
        Click();
        UI.ShowToast(FreeCoinsToast);
    }

    // Restore asks the payment server again about every purchase not yet settled; the toast says what happens.
    private void OnRestore()
    {
        Click();
        string answer = iap?.RestorePurchases() ?? IAPManager.RestoreUnavailableAnswer;
        UI.ShowToast(answer);
    }

    private void OnClose()
    {
        Click();
        Hide();
    }

    /// <summary>Esc with the shop on top: as its close button.</summary>
    public void CloseByEscape() => OnClose();

    // ---- the look ------------------------------------------------------------------------------------------

    /// <summary>The card's width in reference units, that of the popups' cards.</summary>
    public const float CardWidth = 920f;

    private static readonly Color RowFace = UiPalette.Hex("#F2F5FA");
    private static readonly Color RowBest = UiPalette.Hex("#FFF4D6");
    private static readonly Color BadgeFace = UiPalette.Hex("#FF5A8A");

    /// <summary>
    /// A white card under the resource bar: the ribbon "Shop", the player's coins, a list of offers (a coin pile,
    /// the coins, the price on a green button), then free coins and restore. The remove-ads and bundle rows are
    /// at the end of the list and leave it when remove-ads is owned.
    /// </summary>
    public static ShopPanel Build(Node canvas, UiTheme theme)
    {
        UiCanvasGroup group = Ui.Group(canvas, "ShopPanel");
        group.SetVisible(false);
        Ui.Image(group.Node, "Scrim", theme.Scrim);
        UiRect safe = Ui.Rect(group.Node, "Safe");
        safe.Node.AddComponent<SafeArea>();

        // Below the resource bar's pills, so the coins stay in view while the shop is open; as wide as a popup's card
        // (so its close button keeps clear of the window's edge, and a wide window gets a card, not a banner).
        UiImage card = Ui.Image(safe.Node, "Card", theme.Card, theme.CardRadius);
        UiRect cardRect = card.Rect!;
        cardRect.Stretch(0f, 330f, 0f, 80f);
        cardRect.AnchorMin = new Vector2(0.5f, 0f);
        cardRect.AnchorMax = new Vector2(0.5f, 1f);
        cardRect.SizeDelta = new Vector2(CardWidth, cardRect.SizeDelta.Y);
        card.Depth = 12f;
        card.DepthColor = theme.CardDepth;
        card.ShadowBlur = 40f;
        card.ShadowOffset = new Vector2(0f, 16f);
        card.ShadowColor = theme.CardShadow;
        theme.Ribbon(card.Node, "Shop");
        UiButton close = theme.CloseButton(card.Node);

        // The balance: a soft pill with a coin and the count.
        UiImage balance = Ui.Image(card.Node, "Balance", RowFace, 999f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 140f), new Vector2(440f, 96f), new Vector2(0.5f, 0f));
        balance.RaycastTarget = false;
        UiImage balanceCoin = Ui.Icon(balance.Node, "Coin", UiIcon.Coin)
            .At(UiRect.Anchor.Left, new Vector2(14f, 0f), new Vector2(80f, 80f), new Vector2(0f, 0.5f));
        UiText balanceText = Ui.Text(balance.Node, "Coins", "0", 54f, theme.Ink).Fill(100f, 4f, 30f, 4f);
        balanceText.TabularDigits = true;
        balanceText.ShrinkToFit = true;

        UiScrollView list = Ui.ScrollView(card.Node, "Offers", spacing: 22f);
        UiRect listRect = Ui.RectOf(list);
        listRect.Stretch(40f, 270f, 40f, 220f);
        listRect.ClipChildren = true;
        UiVerticalLayout stack = list.Content!.Node.GetComponent<UiVerticalLayout>()!;
        stack.PaddingTop = 8f;
        stack.PaddingBottom = 8f;

        var panel = new ShopPanel { canvasGroup = group, buttonClose = close, coinBalanceText = balanceText, coinTarget = balanceCoin.Rect };
        int[] coins = IAPProductConfig.CoinPackAmounts;
        var packButtons = new UiButton[coins.Length];
        var packPrices = new UiText[coins.Length];
        for (int i = 0; i < coins.Length; i++)
        {
            string? badge = i == 3 ? "POPULAR" : i == coins.Length - 1 ? "BEST VALUE" : null;
            (packButtons[i], packPrices[i]) = OfferRow(list.Content.Node, theme, $"Pack{i + 1}", CoinPile(i),
                CountText.Of(coins[i]), "coins", badge);
        }
        (panel.buttonCoins2000, panel.buttonCoins5000, panel.buttonCoins10000, panel.buttonCoins25000) =
            (packButtons[0], packButtons[1], packButtons[2], packButtons[3]);
        (panel.buttonCoins50000, panel.buttonCoins60000, panel.buttonCoins70000) = (packButtons[4], packButtons[5], packButtons[6]);
        (panel.priceCoins2000, panel.priceCoins5000, panel.priceCoins10000, panel.priceCoins25000) =
            (packPrices[0], packPrices[1], packPrices[2], packPrices[3]);
        (panel.priceCoins50000, panel.priceCoins60000, panel.priceCoins70000) = (packPrices[4], packPrices[5], packPrices[6]);
        (panel.buttonRemoveAds, panel.priceRemoveAds) = OfferRow(list.Content.Node, theme, "OfferRemoveAds", [UiIcon.Cross], "No ads", "for good", null);
        (panel.buttonRemoveAdsBoosterBundle, panel.priceBundle) = OfferRow(list.Content.Node, theme, "OfferBundle",
            [UiIcon.Coin, UiIcon.Magnet, UiIcon.Shuffle, UiIcon.Fever], "10,000 + boosters", "no ads, 15 of each booster", "BUNDLE");

        // Free coins and restore side by side under the list.
        UiButton free = theme.SecondaryButton(card.Node, "FreeCoins", "Free coins", UiIcon.Play)
            .At(UiRect.Anchor.Bottom, new Vector2(-205f, -50f), new Vector2(390f, 130f), new Vector2(0.5f, 1f));
        UiButton restore = Ui.Button(card.Node, "Restore", UiPalette.Hex("#8A93A6"), UiPalette.Hex("#626B7E"), "Restore")
            .At(UiRect.Anchor.Bottom, new Vector2(205f, -50f), new Vector2(390f, 130f), new Vector2(0.5f, 1f));
        panel.buttonFreeCoinsReward = free;
        panel.buttonRestorePurchases = restore;

        group.Node.AddComponent(panel);
        return panel;
    }

    // More coins, a bigger pile: one to four coins.
    private static UiIcon[] CoinPile(int pack) => pack switch
    {
        0 or 1 => [UiIcon.Coin],
        2 or 3 => [UiIcon.Coin, UiIcon.Coin],
        4 or 5 => [UiIcon.Coin, UiIcon.Coin, UiIcon.Coin],
        _ => [UiIcon.Coin, UiIcon.Coin, UiIcon.Coin, UiIcon.Coin],
    };

    /// <summary>One offer: its icons on the left, a title and a line, the price on a green button on the right.</summary>
    private static (UiButton Button, UiText Price) OfferRow(Node list, UiTheme theme, string name, UiIcon[] icons, string title,
        string line, string? badge)
    {
        UiImage row = Ui.Image(list, name, badge == "BEST VALUE" ? RowBest : RowFace, 36f);
        row.Rect!.SizeDelta = new Vector2(0f, 170f);
        row.RaycastTarget = false;
        for (int i = 0; i < icons.Length; i++)
        {
            // A pile: each coin a little to the right and higher than the one before.
            float size = icons.Length == 1 ? 118f : 92f;
            Ui.Icon(row.Node, "Icon" + i, icons[i], icons[i] == UiIcon.Cross ? theme.Danger : null)
                .At(UiRect.Anchor.Left, new Vector2(24f + i * 30f, 12f - i * 12f), new Vector2(size, size), new Vector2(0f, 0.5f));
        }
        UiText titleText = Ui.Text(row.Node, "Title", title, 58f, theme.Ink, TextAlignment.Left)
            .At(UiRect.Anchor.Left, new Vector2(230f, -22f), new Vector2(330f, 70f), new Vector2(0f, 0.5f));
        titleText.ShrinkToFit = true;
        titleText.TabularDigits = true;
        UiText lineText = Ui.Text(row.Node, "Line", line, 34f, theme.InkSoft, TextAlignment.Left)
            .At(UiRect.Anchor.Left, new Vector2(230f, 36f), new Vector2(330f, 46f), new Vector2(0f, 0.5f));
        lineText.Bold = false;
        lineText.ShrinkToFit = true;
        UiButton buy = theme.PrimaryButton(row.Node, "Buy", NoPrice)
            .At(UiRect.Anchor.Right, new Vector2(-20f, -4f), new Vector2(250f, 124f), new Vector2(1f, 0.5f));
        UiText price = buy.Node.FindChild("Label")!.GetComponent<UiText>()!;
        price.TabularDigits = true;
        if (badge is not null)
        {
            UiImage tag = Ui.Image(row.Node, "Badge", BadgeFace, 999f)
                .At(UiRect.Anchor.TopLeft, new Vector2(12f, 8f), new Vector2(badge.Length * 20f + 40f, 44f), new Vector2(0f, 0f));
            tag.RaycastTarget = false;
            Ui.Label(tag.Node, "Text", badge, 30f).Fill(12f, 2f, 12f, 2f);
        }
        return (buy, price);
    }
}
