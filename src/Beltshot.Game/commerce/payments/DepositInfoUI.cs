using System.Globalization;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Session;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The deposit panel's logic, with nothing drawn: it takes one purchase record, shows its price, offers PayPal,
/// Cash App and card, and starts the charge of the channel pressed. A face (the interface's panel) reads
/// <see cref="IsVisible"/>, <see cref="text_amount"/>, <see cref="ChannelsEnabled"/> and <see cref="Notice"/>,
/// listens to <see cref="Changed"/> and calls the button handlers.
/// <para>
/// Each charge is a <see cref="PayCenterCharge"/> of its own; replies are read against it, so a late reply of
/// an earlier charge can neither grant the product now shown nor close the panel on it. The channels are off
/// while a charge is under way.
/// </para>
/// </summary>
public sealed class DepositInfoUI : SceneSingleton<DepositInfoUI>
{
    public const string channel_key_paypal = "paypal";
    public const string channel_key_credit_card = "credit_card";
    public const string channel_key_cash_app = "cash_app";
    public const string SupportEmailBody = "{0}\n------------------------------\nPlease tell us how can we help you:\n";
    public const string WaitName = "DepositInfoUI";

    public const string NotSetUpNotice = "Payments are not set up on this copy of the game.";
    public const string LaunchFailedNotice = "The payment could not be started. Please try again.";
    public const string FailedNotice = "The payment did not go through.";

    public ChargeMallResponse.Commodity? commodity;

    /// <summary>The payment page; found in the scene when unset.</summary>
    public IWebPayPage? webPayPage;

    /// <summary>Opens the card panel for a record (the card entry, when it exists).</summary>
    public Action<ChargeMallResponse.Commodity>? openCardPanel;

    public bool IsVisible { get; private set; }

    /// <summary>The price as shown: "$" and the money text of the record's amount.</summary>
    public string text_amount { get; private set; } = "";

    /// <summary>A line for the player about the payment layer or the charge ("not set up", "being checked").</summary>
    public string Notice { get; private set; } = "";

    /// <summary>The charge begun from this panel last; null before the first.</summary>
    public PayCenterCharge? ActiveCharge => charges.Active;

    public bool PaymentsSetUp => Define?.Settings.IsBackEndConfigured ?? false;

    public bool ChannelsEnabled => IsVisible && PaymentsSetUp && ActiveCharge is not { IsResolved: false };

    /// <summary>Raised at every change a face would show.</summary>
    public event Action? Changed;

    private readonly PanelCharge charges;

    private FunctionDefine? Define => SceneInstance<FunctionDefine>.Of(Scene);

    public DepositInfoUI() => charges = new PanelCharge(FailedNotice, SetNotice, () => Changed?.Invoke());

    protected override void _Awake() => IsVisible = false;

    public void Show(ChargeMallResponse.Commodity record)
    {
        commodity = record;
        IsVisible = true;
        Notice = PaymentsSetUp ? "" : NotSetUpNotice;
        Refresh();
    }

    public void Refresh()
    {
        text_amount = commodity is null ? "" : "$" + HelperFuncs.AutoDoubleCash(commodity.amount);
        Changed?.Invoke();
    }

    public void OnCharge(string channel_key)
    {
        if (commodity is null || !IsVisible) return;
        switch (channel_key)
        {
            case channel_key_paypal or channel_key_cash_app:
                if (!PaymentsSetUp)
                {
                    SetNotice(NotSetUpNotice);
                    return;
                }
                if (!ChannelsEnabled) return;
                DepositChargeData data = BuildChargeData(channel_key);
                bool payCenter = Define!.isPayCenter;
                if (channel_key == channel_key_paypal)
                {
                    if (payCenter) LaunchPaypalCharge_PayC(data);
                    else OnPaypalCharge_BS(data);
                }
                else
                {
                    if (payCenter) LaunchCashAppCharge_PayC(data);
                    else OnCashAppCharge_BS(data);
                }
                return;
            case channel_key_credit_card:
                if (openCardPanel is not null) openCardPanel(commodity);
                else if (SceneInstance<CreditCardUI>.Of(Scene) is { } cards) cards.Show(commodity);
                else Scene?.Log.Warning("DepositInfoUI: there is no card panel in this scene.", this);
                ClosePanel(false);
                return;
        }
    }

    public void ClosePanel(bool isRealClose)
    {
        IsVisible = false;
        Changed?.Invoke();
    }

    /// <summary>Closes the panel for a paid charge, only when that charge is the panel's own.</summary>
    public void ClosePanelFor(PayCenterCharge charge)
    {
        if (ReferenceEquals(charge, ActiveCharge)) ClosePanel(false);
    }

    public void CloseUI() => ClosePanel(false);

    public void OnCloseBtn() => ClosePanel(false);

    public void OnContactUsBtn() => SendServiceEmail();

    /// <summary>Opens the support mail with the user id, version, device and system in its body.</summary>
    public void SendServiceEmail()
    {
        if (Scene is { } scene) SupportMail.Open(scene, Define);
    }

    public void LaunchPaypalCharge_PayC(DepositChargeData data) => Launch(data, channel_key_paypal);

    public void LaunchCashAppCharge_PayC(DepositChargeData data) => Launch(data, channel_key_cash_app);

    public void OnPaypalCharge_PayC(DepositChargeData data) => LaunchPaypalCharge_PayC(data);

    public void OnCashAppCharge_PayC(DepositChargeData data) => LaunchCashAppCharge_PayC(data);

    /// <summary>Starts a charge on the platform back end ("charge/create/"); its page ends with the web page's commit.</summary>
    public void OnPaypalCharge_BS(DepositChargeData data) => LaunchOnPlatform(data, channel_key_paypal);

    public void OnCashAppCharge_BS(DepositChargeData data) => LaunchOnPlatform(data, channel_key_cash_app);

    /// <summary>Asks the pay center about the active charge's order (a "complete" launch).</summary>
    public void ConfirmCommitPaypalCharge_PayC(string order_no) => ConfirmActive(order_no);

    public void ConfirmCommitCashAppCharge_PayC(string order_no) => ConfirmActive(order_no);

    private DepositChargeData BuildChargeData(string channel) => new()
    {
        name = channel,
        method = "",
        merchant_id = "",
        app_order_id = HelperFuncs.GenerateOrderId(Define?.userId ?? 0),
        amount = commodity!.amount,
        call_back_url = "http://",
        currency = "USD",
        charge_id = commodity.id,
    };

    private void Launch(DepositChargeData data, string channel)
    {
        if (commodity is null || Define is not { } define || ActiveCharge is { IsResolved: false }) return;
        var charge = new PayCenterCharge(commodity, channel, data);
        string label = channel == channel_key_paypal ? "LaunchPaypalCharge_PayC" : "LaunchCashAppCharge_PayC";

        PayCenterRequest request = channel == channel_key_paypal
            ? new LaunchPaypalRequest(text => OnLaunchReply(charge, label, text), define.Settings, define.userId, define.Clock)
            : new LaunchCashAppRequest(text => OnLaunchReply(charge, label, text), define.Settings, define.userId, define.Clock);
        request.waitName = WaitName;
        request.AddParam("app_order_id", data.app_order_id);
        request.AddParam("amount", data.amount);
        request.AddParam("callback_url", data.call_back_url);
        request.AddParam("currency", data.currency);
        request.OnGaveUp = () =>
        {
            // No order number ever came back: there is nothing the journal could ask about.
            charge.MoveTo(ChargeState.Refused);
            SetNotice(LaunchFailedNotice);
        };

        if (!charges.Begin(define, charge, () => SceneInstance<PayCenterHttpManager>.Of(Scene)?.Send(request) == true)) return;
        SetNotice("");
    }

    private void OnLaunchReply(PayCenterCharge charge, string label, string text)
    {
        var log = Scene?.Log;
        FunctionDefine? define = Define;
        string problem;
        PayCenterResponse? reply = charge.Channel == channel_key_paypal
            ? JsonHelper.TryToObject<LaunchPaypalResponse>(text, out problem)
            : JsonHelper.TryToObject<LaunchCashAppResponse>(text, out problem);
        LaunchData? launch = (reply as LaunchPaypalResponse)?.data ?? (reply as LaunchCashAppResponse)?.data;
        if (reply is null || define is null)
        {
            log?.Error($"DepositInfoUI: the reply to {label} cannot be read ({problem}).", this);
            charge.MoveTo(ChargeState.Refused);
            SetNotice(LaunchFailedNotice);
            return;
        }
        if (reply.Status != 1 || launch is not { } data || string.IsNullOrEmpty(data.order_no))
        {
            HelperFuncs.ShowNotification(log, DebugLog.FailedNotice);
            log?.Info(string.Format(CultureInfo.InvariantCulture, "{0}{1}: status={2} {3}</color>", DebugLog.DepositError, label,
                reply.status?.ToString(CultureInfo.InvariantCulture) ?? "", reply.ErrorString()), this);
            define.Journal.Drop(charge.Data.app_order_id);
            charge.MoveTo(ChargeState.Refused);
            SetNotice(LaunchFailedNotice);
            return;
        }
        if (!string.IsNullOrEmpty(data.app_order_id) && data.app_order_id != charge.Data.app_order_id)
        {
            log?.Error($"DepositInfoUI: the reply to {label} names another charge ({data.app_order_id}); it is ignored.", this);
            define.Journal.Drop(charge.Data.app_order_id);
            charge.MoveTo(ChargeState.Refused);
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
                charge.MoveTo(ChargeState.Pending);
                return;
        }
    }

    private void OpenPage(PayCenterCharge charge, LaunchData data) => OpenPage(charge, new WebPayParams
    {
        order_no = data.order_no ?? "",
        order_id = charge.Data.app_order_id,
        url = data.url ?? "",
        charge_id = charge.Data.charge_id,
        sub_string = data.monitor?.sub_string,
        javascripts = data.javascripts,
        deposite_type = charge.Channel,
        Charge = charge,
    });

    private void OpenPage(PayCenterCharge charge, WebPayParams parameters)
    {
        IWebPayPage? page = webPayPage ?? Scene?.FindFirst<IWebPayPage>();
        if (page is null)
        {
            Scene?.Log.Error("DepositInfoUI: there is no payment page to open; the order is asked about on the next return to the game.", this);
            charge.MoveTo(ChargeState.Pending);
            return;
        }
        charge.MoveTo(ChargeState.OnPage);
        page.Show(charge.Record, parameters);
    }

    private void ConfirmActive(string order_no)
    {
        if (ActiveCharge is not { } charge || charge.OrderNo != order_no || Define is not { } define) return;
        define.Orders.Confirm(charge, payStatus: null, WaitName, OnConfirmed);
    }

    private void OnConfirmed(PayCenterCharge charge)
    {
        if (charge.State == ChargeState.Paid) ClosePanelFor(charge);
    }

    private void LaunchOnPlatform(DepositChargeData data, string channel)
    {
        if (commodity is null || Define is not { } define || ActiveCharge is { IsResolved: false }) return;
        var charge = new PayCenterCharge(commodity, channel, data, onPlatform: true);
        if (!charges.Begin(define, charge, () => define.Platform.Create(charge, WaitName, reply => OnPlatformLaunchReply(charge, reply))))
        {
            if (define.Platform.Manager is null) SetNotice(NotSetUpNotice);
            return;
        }
        SetNotice("");
    }

    private void OnPlatformLaunchReply(PayCenterCharge charge, PlatformApi.Response reply)
    {
        var log = Scene?.Log;
        if (Define is not { } define) return;
        string label = charge.Channel == channel_key_paypal ? "OnPaypalCharge_BS" : "OnCashAppCharge_BS";
        string problem = "";
        if (reply.code != 0) problem = string.Format(CultureInfo.InvariantCulture, "code={0} {1}", reply.code, reply.error);
        else if (reply is not PlatformApi.ChargeCreateResponse { data: { } launch }) problem = "the reply is not a charge";
        else if (launch.IsInRisk(define.Clock.ServerTimeSpanSecondsInt32)) problem = "the charge is held by risk control";
        else if (string.IsNullOrEmpty(launch.order_id)) problem = "the reply names no order";
        if (problem.Length > 0)
        {
            HelperFuncs.ShowNotification(log, DebugLog.FailedNotice);
            log?.Info(DebugLog.DepositError + label + ": " + problem + DebugLog.End, this);
            define.Journal.Drop(charge.Data.app_order_id);
            charge.MoveTo(ChargeState.Refused);
            SetNotice(LaunchFailedNotice);
            return;
        }

        var data = ((PlatformApi.ChargeCreateResponse)reply).data!;
        log?.Info(DebugLog.Deposit + label + ".order_id => " + data.order_id + DebugLog.End, this);
        if (!charges.Name(define, charge, data.order_id)) return;
        define.Orders.Track(charge);
        OpenPage(charge, new WebPayParams
        {
            order_no = "",
            order_id = data.order_id,
            url = data.url,
            charge_id = data.charge_id,
            sub_string = data.monitor?.sub_string,
            deposite_type = charge.Channel,
            Charge = charge,
        });
    }

    private void SetNotice(string text)
    {
        Notice = text;
        Changed?.Invoke();
    }
}
