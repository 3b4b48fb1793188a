using System.Globalization;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Commerce.PlatformApi;
using Beltshot.Game.Commerce.Wire;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The deposit panel's logic, with nothing drawn: it takes one purchase, shows its price, offers PayPal,
/// Cash App and card, and starts the order of the channel pressed. A face (the interface's panel) reads
/// <see cref="IsVisible"/>, <see cref="AmountText"/>, <see cref="ChannelsEnabled"/> and <see cref="Notice"/>,
/// listens to <see cref="Changed"/> and calls the button handlers.
/// <para>
/// Each press makes an <see cref="Order"/> of its own; replies are read against it, so a late reply of
/// an earlier order can neither grant the product now shown nor close the panel on it. The channels are off
/// while an order is under way.
/// </para>
/// </summary>
public sealed class DepositInfoUI : SceneSingleton<DepositInfoUI>
{
    public const string SupportEmailBody = "{0}\n------------------------------\nPlease tell us how can we help you:\n";
    public const string WaitName = "DepositInfoUI";

    public const string NotSetUpNotice = "Payments are not set up on this copy of the game.";
    public const string LaunchFailedNotice = "The payment could not be started. Please try again.";
    public const string FailedNotice = "The payment did not go through.";

    /// <summary>The purchase the panel shows; null before the first.</summary>
    public Purchase? purchase;

    /// <summary>The payment setup, the clock, the journal and the order queries (handed over by the store's setup).</summary>
    public FunctionDefine define = null!;

    /// <summary>The payment page.</summary>
    public IWebPayPage webPayPage = null!;

    /// <summary>Opens the card panel for a purchase (the card entry).</summary>
    public Action<Purchase> openCardPanel = null!;

    public bool IsVisible { get; private set; }

    /// <summary>The price as shown: "$" and the money text of the purchase's price.</summary>
    public string AmountText { get; private set; } = "";

    /// <summary>A line for the player about the payment layer or the charge ("not set up", "being checked").</summary>
    public string Notice { get; private set; } = "";

    /// <summary>The order begun from this panel last; null before the first.</summary>
    public Order? ActiveCharge => charges.Active;

    public bool PaymentsSetUp => define.Settings.IsBackEndConfigured;

    public bool ChannelsEnabled => IsVisible && PaymentsSetUp && ActiveCharge is not { IsResolved: false };

    /// <summary>Raised at every change a face would show.</summary>
    public event Action? Changed;

    private readonly PanelCharge charges;

    public DepositInfoUI() => charges = new PanelCharge(FailedNotice, SetNotice, () => Changed?.Invoke());

    protected override void AwakeRegistered() => IsVisible = false;

    public void Show(Purchase shown)
    {
        purchase = shown;
        IsVisible = true;
        Notice = PaymentsSetUp ? "" : NotSetUpNotice;
        Refresh();
    }

    public void Refresh()
    {
        AmountText = purchase is null ? "" : "$" + HelperFuncs.AutoDoubleCash(purchase.Price);
        Changed?.Invoke();
    }

    public void OnCharge(PayChannel channel)
    {
        if (purchase is null || !IsVisible) return;
        switch (channel)
        {
            case PayChannel.PayPal or PayChannel.CashApp:
                if (!PaymentsSetUp)
                {
                    SetNotice(NotSetUpNotice);
                    return;
                }
                if (!ChannelsEnabled) return;
                bool payCenter = define.Settings.isPayCenter;
                if (channel == PayChannel.PayPal)
                {
                    if (payCenter) LaunchPaypalCharge_PayC();
                    else OnPaypalCharge_BS();
                }
                else
                {
                    if (payCenter) LaunchCashAppCharge_PayC();
                    else OnCashAppCharge_BS();
                }
                return;
            case PayChannel.Card:
                openCardPanel(purchase);
                ClosePanel();
                return;
        }
    }

    /// <summary>Hides the panel (the design's flag tells a real close from a hand-over; both hide it alike).</summary>
    public void ClosePanel(bool isRealClose = false)
    {
        IsVisible = false;
        Changed?.Invoke();
    }

    /// <summary>Closes the panel for a paid order, only when that order is the panel's own.</summary>
    public void ClosePanelFor(Order order)
    {
        if (ReferenceEquals(order, ActiveCharge)) ClosePanel();
    }

    /// <summary>The close button (and Escape).</summary>
    public void OnCloseBtn() => ClosePanel();

    // The design's other names of closing and of the contact button; the faces call OnCloseBtn and SendServiceEmail.
    public void CloseUI() => ClosePanel();

    public void OnContactUsBtn() => SendServiceEmail();

    /// <summary>Opens the support mail with the user id, version, device and system in its body.</summary>
    public void SendServiceEmail()
    {
        if (Scene is { } scene) SupportMail.Open(scene, define);
    }

    /// <summary>Starts a PayPal or Cash App charge on the pay center.</summary>
    public void LaunchPaypalCharge_PayC() => Launch(PayChannel.PayPal);

    public void LaunchCashAppCharge_PayC() => Launch(PayChannel.CashApp);

    // The design's other names of the pay-center launches; the channel press calls the two above.
    public void OnPaypalCharge_PayC() => LaunchPaypalCharge_PayC();

    public void OnCashAppCharge_PayC() => LaunchCashAppCharge_PayC();

    /// <summary>Starts a charge on the platform back end ("charge/create/"); its page ends with the web page's commit.</summary>
    public void OnPaypalCharge_BS() => LaunchOnPlatform(PayChannel.PayPal);

    public void OnCashAppCharge_BS() => LaunchOnPlatform(PayChannel.CashApp);

    // The design's confirmation of a "complete" launch by hand; the launch reply confirms it itself, so nothing calls these.
    public void ConfirmCommitPaypalCharge_PayC(string orderNo) => ConfirmActive(orderNo);

    public void ConfirmCommitCashAppCharge_PayC(string orderNo) => ConfirmActive(orderNo);

    private void ConfirmActive(string orderNo)
    {
        if (ActiveCharge is not { } charge || charge.OrderNo != orderNo) return;
        define.Orders.Confirm(charge, payStatus: null, WaitName, OnConfirmed);
    }

    private void Launch(PayChannel channel)
    {
        if (purchase is null || ActiveCharge is { IsResolved: false }) return;
        var charge = new Order(purchase, channel, HelperFuncs.GenerateOrderId(define.userId));
        string label = channel == PayChannel.PayPal ? "LaunchPaypalCharge_PayC" : "LaunchCashAppCharge_PayC";

        PayCenterRequest request = channel == PayChannel.PayPal
            ? new LaunchPaypalRequest(text => OnLaunchReply(charge, label, text), define.Settings, define.userId, define.Clock)
            : new LaunchCashAppRequest(text => OnLaunchReply(charge, label, text), define.Settings, define.userId, define.Clock);
        request.waitName = WaitName;
        request.AddParam("app_order_id", charge.AppOrderId);
        request.AddParam("amount", charge.Purchase.Price);
        request.AddParam("callback_url", "http://");
        request.AddParam("currency", "USD");
        request.OnGaveUp = () =>
        {
            // No order number ever came back: there is nothing the journal could ask about.
            charge.MoveTo(OrderState.Refused);
            SetNotice(LaunchFailedNotice);
        };

        if (!charges.Begin(define, charge, () => define.payCenter.Send(request))) return;
        SetNotice("");
    }

    private void OnLaunchReply(Order charge, string label, string text)
    {
        var log = Scene?.Log;
        string problem;
        PayCenterResponse? reply = charge.Channel == PayChannel.PayPal
            ? JsonHelper.TryToObject<LaunchPaypalResponse>(text, out problem)
            : JsonHelper.TryToObject<LaunchCashAppResponse>(text, out problem);
        LaunchData? launch = (reply as LaunchPaypalResponse)?.data ?? (reply as LaunchCashAppResponse)?.data;
        if (reply is null)
        {
            log?.Error($"DepositInfoUI: the reply to {label} cannot be read ({problem}).", this);
            charge.MoveTo(OrderState.Refused);
            SetNotice(LaunchFailedNotice);
            return;
        }
        if (reply.Status != 1 || launch is not { } data || string.IsNullOrEmpty(data.order_no))
        {
            HelperFuncs.ShowNotification(log, DebugLog.FailedNotice);
            log?.Info(string.Format(CultureInfo.InvariantCulture, "{0}{1}: status={2} {3}</color>", DebugLog.DepositError, label,
                reply.status?.ToString(CultureInfo.InvariantCulture) ?? "", reply.ErrorString()), this);
            define.Journal.Drop(charge.AppOrderId);
            charge.MoveTo(OrderState.Refused);
            SetNotice(LaunchFailedNotice);
            return;
        }
        if (!string.IsNullOrEmpty(data.app_order_id) && data.app_order_id != charge.AppOrderId)
        {
            log?.Error($"DepositInfoUI: the reply to {label} names another charge ({data.app_order_id}); it is ignored.", this);
            define.Journal.Drop(charge.AppOrderId);
            charge.MoveTo(OrderState.Refused);
            SetNotice(LaunchFailedNotice);
            return;
        }

        log?.Info(DebugLog.Deposit + label + ".order_no => " + data.order_no + DebugLog.End, this);
        if (!charges.Name(define, charge, data.order_no!)) return;
        define.Orders.Track(charge);

        switch (data.step)
        {
            case "webview":
                OpenPage(charge, data);
                return;
            case "complete":
                define.Orders.Confirm(charge, payStatus: null, WaitName, OnConfirmed);
                return;
            default:
                log?.Error("paypal 充值不应该出现的步骤 payc_response.data.step = " + data.step, this);
                // The order exists; the journal asks about it on the next return.
                charge.MoveTo(OrderState.Pending);
                return;
        }
    }

    private void OpenPage(Order charge, LaunchData data) => OpenPage(charge, new WebPayParams
    {
        orderNo = data.order_no ?? "",
        orderId = charge.AppOrderId,
        url = data.url ?? "",
        chargeId = charge.Purchase.CatalogueIndex,
        endMarkers = data.monitor?.sub_string,
        scripts = data.javascripts,
        Charge = charge,
        ClosePaid = ClosePanelFor,
    });

    private void OpenPage(Order charge, WebPayParams parameters)
    {
        charge.MoveTo(OrderState.OnPage);
        webPayPage.Show(charge.Purchase, parameters);
    }

    private void OnConfirmed(Order charge)
    {
        if (charge.State == OrderState.Paid) ClosePanelFor(charge);
    }

    private void LaunchOnPlatform(PayChannel channel)
    {
        if (purchase is null || ActiveCharge is { IsResolved: false }) return;
        var charge = new Order(purchase, channel, HelperFuncs.GenerateOrderId(define.userId), PayBackEnd.Platform);
        if (!charges.Begin(define, charge, () => define.Platform.Create(charge, WaitName, reply => OnPlatformLaunchReply(charge, reply))))
        {
            if (define.Platform.Manager is null) SetNotice(NotSetUpNotice);
            return;
        }
        SetNotice("");
    }

    private void OnPlatformLaunchReply(Order charge, Response reply)
    {
        var log = Scene?.Log;
        string label = charge.Channel == PayChannel.PayPal ? "OnPaypalCharge_BS" : "OnCashAppCharge_BS";
        string problem = "";
        if (reply.code != 0) problem = string.Format(CultureInfo.InvariantCulture, "code={0} {1}", reply.code, reply.error);
        else if (reply is not ChargeCreateResponse { data: { } launch }) problem = "the reply is not a charge";
        else if (launch.IsInRisk(define.Clock.ServerTimeSpanSecondsInt32)) problem = "the charge is held by risk control";
        else if (string.IsNullOrEmpty(launch.order_id)) problem = "the reply names no order";
        if (problem.Length > 0)
        {
            HelperFuncs.ShowNotification(log, DebugLog.FailedNotice);
            log?.Info(DebugLog.DepositError + label + ": " + problem + DebugLog.End, this);
            define.Journal.Drop(charge.AppOrderId);
            charge.MoveTo(OrderState.Refused);
            SetNotice(LaunchFailedNotice);
            return;
        }

        var data = ((ChargeCreateResponse)reply).data!;
        log?.Info(DebugLog.Deposit + label + ".order_id => " + data.order_id + DebugLog.End, this);
        if (!charges.Name(define, charge, data.order_id)) return;
        define.Orders.Track(charge);
        OpenPage(charge, new WebPayParams
        {
            orderNo = "",
            orderId = data.order_id,
            url = data.url,
            chargeId = data.charge_id,
            endMarkers = data.monitor?.sub_string,
            Charge = charge,
            ClosePaid = ClosePanelFor,
        });
    }

    private void SetNotice(string text)
    {
        Notice = text;
        Changed?.Invoke();
    }
}
