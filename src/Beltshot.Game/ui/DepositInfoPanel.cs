using Beltshot.Game.Kernel;
using System.Globalization;
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.UI;

/// <summary>
/// The deposit panel's face: the price of the purchase, what it buys, the three channels (PayPal, Cash App,
/// card), a line for the player ("payments are not set up", "the payment is being checked") and the contact
/// mail. It follows <see cref="DepositInfoUI"/>: it opens and closes with it, reads its texts, turns the channel
/// buttons off while a charge is unresolved, and hands every press to it.
/// </summary>
public sealed class DepositInfoPanel : BasePopup
{
    public DepositInfoUI? deposit;

    public UiText? text_amount;
    public UiText? text_product;
    public UiText? text_notice;
    public UiButton? OnPaypal;
    public UiButton? OnCredit;
    public UiButton? OnCashApp;
    public UiButton? closeBtn;
    public UiButton? contactUsBtn;

    private bool open;
    private bool channelsShownEnabled = true;
    private readonly Action onPaypal, onCredit, onCashApp;

    public DepositInfoPanel()
    {
        onPaypal = () => Press(PayChannel.PayPal);
        onCredit = () => Press(PayChannel.Card);
        onCashApp = () => Press(PayChannel.CashApp);
    }

    protected override void Start()
    {
        OnPaypal?.OnClick.AddListener(onPaypal);
        OnCredit?.OnClick.AddListener(onCredit);
        OnCashApp?.OnClick.AddListener(onCashApp);
        closeBtn?.OnClick.AddListener(OnClose);
        contactUsBtn?.OnClick.AddListener(OnContact);
    }

    /// <summary>Follows this deposit panel (the payment interface attaches it as it connects the store).</summary>
    public void Attach(DepositInfoUI? panel)
    {
        if (deposit is not null) deposit.Changed -= Follow;
        deposit = panel;
        if (panel is null) return;
        panel.Changed += Follow;
        Follow();
    }

    protected override void OnDestroy()
    {
        if (deposit is not null) deposit.Changed -= Follow;
        OnPaypal?.OnClick.RemoveListener(onPaypal);
        OnCredit?.OnClick.RemoveListener(onCredit);
        OnCashApp?.OnClick.RemoveListener(onCashApp);
        closeBtn?.OnClick.RemoveListener(OnClose);
        contactUsBtn?.OnClick.RemoveListener(OnContact);
        base.OnDestroy();
    }

    /// <summary>Shows what the deposit panel holds now, and opens or closes with it.</summary>
    private void Follow()
    {
        if (deposit is null) return;
        if (text_amount is not null) text_amount.Text = deposit.AmountText;
        if (text_product is not null) text_product.Text = ProductLine(deposit.purchase);
        if (text_notice is not null) text_notice.Text = deposit.Notice;
        SetChannels(deposit.ChannelsEnabled);
        if (deposit.IsVisible && !open)
        {
            open = true;
            Show();
        }
        else if (!deposit.IsVisible && open)
        {
            open = false;
            Hide();
        }
    }

    // A charge resolves on its own (a reply, a time-out); the buttons follow at once.
    protected override void Update()
    {
        if (deposit is not null && open) SetChannels(deposit.ChannelsEnabled);
    }

    private void SetChannels(bool enabled)
    {
        if (enabled == channelsShownEnabled) return;
        channelsShownEnabled = enabled;
        if (OnPaypal is not null) OnPaypal.Interactable = enabled;
        if (OnCashApp is not null) OnCashApp.Interactable = enabled;
        // The card panel takes its own details before any charge, but not while another charge is open.
        if (OnCredit is not null) OnCredit.Interactable = enabled;
    }

    /// <summary>"500 coins" for a coin pack; empty when the purchase holds no coins.</summary>
    public static string ProductLine(Purchase? purchase)
    {
        if (purchase is null || purchase.Coins <= 0) return "";
        return CountText.Of(purchase.Coins) + " coins";
    }

    private void Press(PayChannel channel)
    {
        Click();
        Deposit.OnCharge(channel);
    }

    private void OnClose()
    {
        Click();
        Deposit.OnCloseBtn();
    }

    private void OnContact()
    {
        Click();
        Deposit.SendServiceEmail();
    }

    private DepositInfoUI Deposit => deposit ?? throw new InvalidOperationException("DepositInfoPanel: no deposit panel was attached to it.");

    private static readonly Color PayPalFace = UiPalette.Hex("#1F6FD1"), PayPalDepth = UiPalette.Hex("#14509C");
    private static readonly Color CashAppFace = UiPalette.Hex("#19B955"), CashAppDepth = UiPalette.Hex("#0F8A3D");
    private static readonly Color CardFace = UiPalette.Hex("#4B5368"), CardDepth = UiPalette.Hex("#30364A");

    /// <summary>
    /// A card with the ribbon "Payment": the price large with what it buys, the three channel buttons one under the
    /// other, the notice line, and "Contact us" at the foot. The nodes carry the names the payment layer uses:
    /// "No_Main/Info/Amount/Value", "No_Main/Info/Channels/OnPaypal" (and "OnCredit", "OnCashApp"),
    /// "No_Main/OnClose", "No_Main/Contact/Button".
    /// </summary>
    public static DepositInfoPanel Build(Node canvas, UiTheme theme)
    {
        DepositInfoPanel panel = CreateFrame<DepositInfoPanel>(canvas, "DepositInfoUI", theme, new Vector2(900f, 1260f), "Payment");
        Node card = panel.Card;
        card.Name = "No_Main";

        UiRect info = Ui.Rect(card, "Info").Fill(0f, 110f, 0f, 220f);
        UiRect amount = Ui.Rect(info.Node, "Amount").StretchWidth(0f, 230f);
        theme.Caption(amount.Node, "Caption", "You pay", 40f).At(UiRect.Anchor.Top, new Vector2(0f, 10f), new Vector2(700f, 56f));
        UiText value = Ui.Text(amount.Node, "Value", "", 110f, theme.Ink).At(UiRect.Anchor.Top, new Vector2(0f, 60f), new Vector2(700f, 120f));
        value.TabularDigits = true;
        value.ShrinkToFit = true;
        UiText product = Ui.Text(amount.Node, "Product", "", 44f, theme.InkSoft).At(UiRect.Anchor.Top, new Vector2(0f, 180f), new Vector2(700f, 56f));
        product.ShrinkToFit = true;

        UiRect channels = Ui.Rect(info.Node, "Channels").StretchWidth(270f, 560f);
        UiButton paypal = Channel(channels.Node, "OnPaypal", "PayPal", PayPalFace, PayPalDepth, 0f);
        UiButton cashApp = Channel(channels.Node, "OnCashApp", "Cash App", CashAppFace, CashAppDepth, 185f);
        UiButton credit = Channel(channels.Node, "OnCredit", "Card", CardFace, CardDepth, 370f);

        UiText notice = theme.Caption(info.Node, "Notice", "", 38f);
        notice.Rect!.StretchWidth(850f, 110f, 70f, 70f);
        notice.Color = UiPalette.Hex("#C7383D");

        UiButton close = theme.CloseButton(card);
        close.Node.Name = "OnClose";

        UiRect contact = Ui.Rect(card, "Contact").At(UiRect.Anchor.Bottom, new Vector2(0f, -50f), new Vector2(760f, 130f), new Vector2(0.5f, 1f));
        UiText help = Ui.Text(contact.Node, "Help", "Need help?", 40f, theme.InkSoft, Beltshot.Engine.Rendering.TextAlignment.Left)
            .At(UiRect.Anchor.Left, Vector2.Zero, new Vector2(330f, 80f), new Vector2(0f, 0.5f));
        help.Bold = false;
        UiButton mail = theme.SecondaryButton(contact.Node, "Button", "Contact us")
            .At(UiRect.Anchor.Right, Vector2.Zero, new Vector2(400f, 120f), new Vector2(1f, 0.5f));

        panel.text_amount = value;
        panel.text_product = product;
        panel.text_notice = notice;
        panel.OnPaypal = paypal;
        panel.OnCashApp = cashApp;
        panel.OnCredit = credit;
        panel.closeBtn = close;
        panel.contactUsBtn = mail;
        return panel;
    }

    private static UiButton Channel(Node parent, string name, string label, Color face, Color depth, float top) =>
        Ui.Button(parent, name, face, depth, label).At(UiRect.Anchor.Top, new Vector2(0f, top), new Vector2(700f, 160f), new Vector2(0.5f, 0f));
}
