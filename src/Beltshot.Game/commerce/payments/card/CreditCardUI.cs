using System.Globalization;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Session;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The card panel: the six checked fields of <see cref="Form"/>, confirm enabled exactly when all six pass, and
/// the card charge on the pay center with every step it may answer: "webview" (the payment page with the
/// decrypted helper scripts), "complete" (straight to the order query), "browser" (the system browser, then the
/// order query once the game's window has the focus again) and "wait_form" (a failure). Closing it by its close
/// button reopens the deposit panel with the same record.
/// <para>
/// Card number, expiry and CVC live only in the form's fields: they go out in the launch request and nowhere
/// else (no log line, no journal entry, no save), and the panel empties the form whenever it closes. A drawn face
/// (<see cref="CreditCardPanelView"/>) shows it; without one it runs headless.
/// </para>
/// </summary>
public sealed class CreditCardUI : SceneSingleton<CreditCardUI>
{
    public const string WaitName = "CreditCardUI";
    public const string BackToDeposit = "DepositInfoUI";

    /// <summary>The fixed return address sent as "callback_url"; the pay center's own page is where the payer ends.</summary>
    public const string CallbackUrl = "https://beltshot.invalid/card/return";

    public const string FailedNotice = "The card payment did not go through.";

    /// <summary>The payment page; found in the scene when unset.</summary>
    public IWebPayPage? webPayPage;

    /// <summary>The record being paid.</summary>
    public ChargeMallResponse.Commodity? commodity;

    /// <summary>The panel to reopen on close: <see cref="BackToDeposit"/> from <see cref="Show"/> until a success or <see cref="CloseUI"/>.</summary>
    public string backShowUI = "";

    /// <summary>The last launch reply.</summary>
    public LaunchCreditCardResponse? launchCreditCardPayResponse;

    /// <summary>The payment page went to the system browser; the order is asked about when the game has the focus again.</summary>
    public bool IsBrowserMode;

    private bool hadFocus = true;

    public CreditCardForm Form { get; } = new();

    public bool IsVisible { get; private set; }

    /// <summary>The price as shown: "$" and the money text of the record's amount.</summary>
    public string AmountText => commodity is null ? "" : "$" + HelperFuncs.AutoDoubleCash(commodity.amount);

    /// <summary>The charge begun from this panel last; null before the first.</summary>
    public PayCenterCharge? ActiveCharge => charges.Active;

    /// <summary>A line for the player about the charge ("being checked", "did not go through").</summary>
    public string Notice { get; private set; } = "";

    /// <summary>Confirm can be pressed: all six fields pass and no charge of this panel is under way.</summary>
    public bool ConfirmInteractable => IsVisible && Form.ConfirmInteractable && ActiveCharge is not { IsResolved: false };

    /// <summary>Raised when the panel opens or closes and when its notice changes.</summary>
    public event Action? Changed;

    private readonly PanelCharge charges;

    private FunctionDefine? Define => SceneInstance<FunctionDefine>.Of(Scene);

    public CreditCardUI() => charges = new PanelCharge(FailedNotice, SetNotice, () => Changed?.Invoke());

    protected override void _Awake() => IsVisible = false;

    public void Show(ChargeMallResponse.Commodity record)
    {
        IsBrowserMode = false;
        commodity = record;
        backShowUI = BackToDeposit;
        IsVisible = true;
        Notice = "";
        Form.OnShown();
        Changed?.Invoke();
    }

    /// <summary>Closes the panel for good (a paid card charge): the deposit panel is not reopened.</summary>
    public void CloseUI()
    {
        backShowUI = "";
        ClosePanel();
    }

    /// <summary>Closes the panel for good for a paid charge, only when that charge is the panel's own.</summary>
    public void CloseFor(PayCenterCharge charge)
    {
        if (ReferenceEquals(charge, ActiveCharge)) CloseUI();
    }

    /// <summary>Hides the panel and forgets every field; reopens the deposit panel when <see cref="backShowUI"/> says so.</summary>
    public void ClosePanel()
    {
        bool wasVisible = IsVisible;
        IsVisible = false;
        Form.Clear();
        if (wasVisible) Changed?.Invoke();
        if (backShowUI.Length > 0 && commodity is not null) SceneInstance<DepositInfoUI>.Of(Scene)?.Show(commodity);
    }

    public void OnCloseBtn() => ClosePanel();

    public void OpenCvcHint() => Form.OpenCvcHint();

    /// <summary>The card charge: the launch with the form's values, then the step the pay center answers.</summary>
    public void OnConfirm()
    {
        if (!ConfirmInteractable || commodity is null || Define is not { } define) return;
        var data = new DepositChargeData
        {
            name = DepositInfoUI.channel_key_credit_card,
            method = "",
            merchant_id = "",
            app_order_id = HelperFuncs.GenerateOrderId(define.userId),
            amount = commodity.amount,
            call_back_url = CallbackUrl,
            currency = "USD",
            charge_id = commodity.id,
        };
        var charge = new PayCenterCharge(commodity, DepositInfoUI.channel_key_credit_card, data);
        var request = new LaunchCreditCardRequest(text => OnLaunchReply(charge, text), define.Settings, define.userId, define.Clock)
        {
            waitName = WaitName,
        };
        request.AddParam("app_order_id", data.app_order_id);
        request.AddParam("amount", data.amount);
        request.AddParam("callback_url", data.call_back_url);
        request.AddParam("currency", data.currency);
        request.AddParam("country", "US");
        foreach (var pair in Form.CardParams()) request.AddParam(pair.Key, pair.Value);
        request.AddParam("white_list", "");
        request.OnGaveUp = () =>
        {
            charge.MoveTo(ChargeState.Refused);
            SetNotice(DepositInfoUI.LaunchFailedNotice);
        };

        if (!charges.Begin(define, charge, () => SceneInstance<PayCenterHttpManager>.Of(Scene)?.Send(request) == true)) return;
        SetNotice("");
    }

    private void OnLaunchReply(PayCenterCharge charge, string text)
    {
        var log = Scene?.Log;
        if (Define is not { } define) return;
        LaunchCreditCardResponse? reply = JsonHelper.TryToObject<LaunchCreditCardResponse>(text, out string problem);
        if (reply is null)
        {
            log?.Error($"CreditCardUI: the reply to the card launch cannot be read ({problem}).", this);
            Refuse(charge);
            return;
        }
        launchCreditCardPayResponse = reply;
        if (reply.IsFailed)
        {
            log?.Info(string.Format(CultureInfo.InvariantCulture, "{0}OnConfirm_PayC: status={1} {2}</color>", DebugLog.DepositError, reply.Status, reply.ErrorString()), this);
            if (string.IsNullOrEmpty(reply.data?.order_no))
            {
                log?.Info("ConfirmCommit_PayC order_no = null", this);
                HelperFuncs.ShowNotification(log, DebugLog.FailedNotice);
                Refuse(charge);
                return;
            }
        }
        var data = reply.data!;
        if (!string.IsNullOrEmpty(data.app_order_id) && data.app_order_id != charge.Data.app_order_id)
        {
            log?.Error($"CreditCardUI: the card launch's reply names another charge ({data.app_order_id}); it is ignored.", this);
            Refuse(charge);
            return;
        }
        if (string.IsNullOrEmpty(data.order_no))
        {
            log?.Info("ConfirmCommit_PayC order_no = null", this);
            HelperFuncs.ShowNotification(log, DebugLog.FailedNotice);
            Refuse(charge);
            return;
        }

        log?.Info(DebugLog.Deposit + "OnConfirm_PayC.order_no => " + data.order_no + DebugLog.End, this);
        if (!charges.Name(define, charge, data.order_no)) return;
        define.Orders.Track(charge);
        if (reply.IsFailed)
        {
            // Refused with an order number: the order says how it stands.
            ConfirmCommit_PayC(charge);
            return;
        }
        OnSelectChargeStep_PayC(charge, data);
    }

    private void OnSelectChargeStep_PayC(PayCenterCharge charge, LaunchCreditCardResponse.CardData data)
    {
        var log = Scene?.Log;
        FunctionDefine define = Define!;
        switch (data.step)
        {
            case "wait_form":
                // The pay center wants more than this panel asks: the charge cannot go on.
                HelperFuncs.ShowNotification(log, DebugLog.FailedNotice);
                define.Journal.MarkFailed(charge.OrderNo!);
                define.Orders.Untrack(charge);
                charge.MoveTo(ChargeState.Failed);
                define.OnChargeFailed(charge.Record);
                return;
            case "webview":
                var parameters = new WebPayParams
                {
                    deposite_type = DepositInfoUI.channel_key_credit_card,
                    charge_id = charge.Data.charge_id,
                    order_id = charge.Data.app_order_id,
                    order_no = data.order_no ?? "",
                    url = data.url ?? "",
                    sub_string = data.monitor?.sub_string,
                    javascripts = data.HelperToJavaScript(define.Settings.payCenterAppSecret),
                    // Decrypted helpers are the scripts themselves: the page must not decode them again.
                    scriptsDecoded = true,
                    Charge = charge,
                };
                IWebPayPage? page = webPayPage ?? Scene?.FindFirst<IWebPayPage>();
                if (page is null)
                {
                    log?.Error("CreditCardUI: there is no payment page to open; the order is asked about on the next return to the game.", this);
                    charge.MoveTo(ChargeState.Pending);
                    return;
                }
                charge.MoveTo(ChargeState.OnPage);
                page.Show(charge.Record, parameters);
                return;
            case "complete":
                ConfirmCommit_PayC(charge);
                return;
            case "browser":
                charge.MoveTo(ChargeState.OnPage);
                if (PayCenterUrlPolicy.IsTrustedPage(data.url) && Scene!.Services.Platform.OpenUrl(data.url!))
                {
                    IsBrowserMode = true;
                    hadFocus = Scene.Input.HasFocus;
                }
                else
                {
                    log?.Warning("CreditCardUI: the card page is not https (or no browser opened it); the order is asked about now.", this);
                    ConfirmCommit_PayC(charge);
                }
                return;
            default:
                log?.Error("CreditCardUI: the card launch answered an unknown step " + data.step + "; the order is asked about on the next return to the game.", this);
                charge.MoveTo(ChargeState.Pending);
                return;
        }
    }

    /// <summary>Asks the pay center how the charge's order stands; a paid one closes the panel for good.</summary>
    private void ConfirmCommit_PayC(PayCenterCharge charge) =>
        Define?.Orders.Confirm(charge, payStatus: null, WaitName, done =>
        {
            if (done.State == ChargeState.Paid) CloseFor(done);
        });

    protected override void Update()
    {
        if (IsVisible) Form.Validate();
        bool focus = Scene!.Input.HasFocus;
        if (IsBrowserMode && focus && !hadFocus && ActiveCharge is { } charge)
        {
            // Back from the system browser: the order is asked about once.
            IsBrowserMode = false;
            ConfirmCommit_PayC(charge);
        }
        hadFocus = focus;
    }

    private void Refuse(PayCenterCharge charge)
    {
        Define?.Journal.Drop(charge.Data.app_order_id);
        charge.MoveTo(ChargeState.Refused);
        SetNotice(DepositInfoUI.LaunchFailedNotice);
    }

    private void SetNotice(string text)
    {
        Notice = text;
        Changed?.Invoke();
    }

    protected override void OnDestroy()
    {
        Form.Clear();
        base.OnDestroy();
    }
}
