using System.Globalization;
using Beltshot.Game.Commerce.Wire;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The card panel: the six checked fields of <see cref="Form"/>, confirm enabled exactly when all six pass, and
/// the card charge on the pay center with every step it may answer: "webview" (the payment page with the
/// decrypted helper scripts), "complete" (straight to the order query), "browser" (the system browser, then the
/// order query once the game's window has the focus again) and "wait_form" (a failure). Closing it by its close
/// button reopens the deposit panel with the same purchase.
/// <para>
/// Card number, expiry and CVC live only in the form's fields: they go out in the launch request and nowhere
/// else (no log line, no journal entry, no save), and the panel empties the form whenever it closes. A drawn face
/// (the interface's card panel view) shows it; without one it runs headless.
/// </para>
/// </summary>
public sealed class CreditCardUI : SceneSingleton<CreditCardUI>
{
    public const string WaitName = "CreditCardUI";
    public const string BackToDeposit = "DepositInfoUI";

    /// <summary>The fixed return address sent as "callback_url"; the pay center's own page is where the payer ends.</summary>
    public const string CallbackUrl = "https://beltshot.invalid/card/return";

    public const string FailedNotice = "The card payment did not go through.";

    /// <summary>The payment setup, the clock, the journal and the order queries (handed over by the store's setup).</summary>
    public FunctionDefine define = null!;

    /// <summary>The payment page.</summary>
    public IWebPayPage webPayPage = null!;

    /// <summary>The deposit panel, reopened when the card panel is closed by its close button.</summary>
    public DepositInfoUI deposit = null!;

    /// <summary>The purchase being paid.</summary>
    public Purchase? purchase;

    /// <summary>The panel to reopen on close: <see cref="BackToDeposit"/> from <see cref="Show"/> until a success or <see cref="CloseUI"/>.</summary>
    public string backShowUI = "";

    /// <summary>The last launch reply.</summary>
    public LaunchCreditCardResponse? launchCreditCardPayResponse;

    /// <summary>The payment page went to the system browser; the order is asked about when the game has the focus again.</summary>
    public bool IsBrowserMode;

    private bool hadFocus = true;

    public CreditCardForm Form { get; } = new();

    public bool IsVisible { get; private set; }

    /// <summary>The price as shown: "$" and the money text of the purchase's price.</summary>
    public string AmountText => purchase is null ? "" : "$" + HelperFuncs.AutoDoubleCash(purchase.Price);

    /// <summary>The charge begun from this panel last; null before the first.</summary>
    public Order? ActiveCharge => charges.Active;

    /// <summary>A line for the player about the charge ("being checked", "did not go through").</summary>
    public string Notice { get; private set; } = "";

    /// <summary>Confirm can be pressed: all six fields pass and no charge of this panel is under way.</summary>
    public bool ConfirmInteractable => IsVisible && Form.ConfirmInteractable && ActiveCharge is not { IsResolved: false };

    /// <summary>Raised when the panel opens or closes and when its notice changes.</summary>
    public event Action? Changed;

    private readonly PanelCharge charges;

    public CreditCardUI() => charges = new PanelCharge(FailedNotice, SetNotice, () => Changed?.Invoke());

    protected override void AwakeRegistered() => IsVisible = false;

    public void Show(Purchase shown)
    {
        IsBrowserMode = false;
        purchase = shown;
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
    public void CloseFor(Order charge)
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
        if (backShowUI.Length > 0 && purchase is not null) deposit.Show(purchase);
    }

    /// <summary>The close button (and Escape).</summary>
    public void OnCloseBtn() => ClosePanel();

    public void OpenCvcHint() => Form.OpenCvcHint();

    /// <summary>The card charge: the launch with the form's values, then the step the pay center answers.</summary>
    public void OnConfirm()
    {
        if (!ConfirmInteractable || purchase is null) return;
        var charge = new Order(purchase, PayChannel.Card, HelperFuncs.GenerateOrderId(define.userId));
        var request = new LaunchCreditCardRequest(text => OnLaunchReply(charge, text), define.Settings, define.userId, define.Clock)
        {
            waitName = WaitName,
        };
        request.AddParam("app_order_id", charge.AppOrderId);
        request.AddParam("amount", charge.Purchase.Price);
        request.AddParam("callback_url", CallbackUrl);
        request.AddParam("currency", "USD");
        request.AddParam("country", "US");
        foreach (var pair in Form.CardParams()) request.AddParam(pair.Key, pair.Value);
        request.AddParam("white_list", "");
        request.OnGaveUp = () =>
        {
            charge.MoveTo(OrderState.Refused);
            SetNotice(DepositInfoUI.LaunchFailedNotice);
        };

        if (!charges.Begin(define, charge, () => define.payCenter.Send(request))) return;
        SetNotice("");
    }

    private void OnLaunchReply(Order charge, string text)
    {
        var log = Scene?.Log;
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
        if (!string.IsNullOrEmpty(data.app_order_id) && data.app_order_id != charge.AppOrderId)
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

    private void OnSelectChargeStep_PayC(Order charge, LaunchCreditCardResponse.CardData data)
    {
        var log = Scene?.Log;
        switch (data.step)
        {
            case "wait_form":
                // The pay center wants more than this panel asks: the charge cannot go on.
                HelperFuncs.ShowNotification(log, DebugLog.FailedNotice);
                define.Orders.Untrack(charge);
                charge.MoveTo(OrderState.Failed);
                define.OnOrderFailed(charge);
                return;
            case "webview":
                var parameters = new WebPayParams
                {
                    chargeId = charge.Purchase.CatalogueIndex,
                    orderId = charge.AppOrderId,
                    orderNo = data.order_no ?? "",
                    url = data.url ?? "",
                    endMarkers = data.monitor?.sub_string,
                    scripts = data.HelperToJavaScript(define.Settings.payCenterAppSecret),
                    // Decrypted helpers are the scripts themselves: the page must not decode them again.
                    scriptsDecoded = true,
                    Charge = charge,
                    ClosePaid = CloseFor,
                };
                charge.MoveTo(OrderState.OnPage);
                webPayPage.Show(charge.Purchase, parameters);
                return;
            case "complete":
                ConfirmCommit_PayC(charge);
                return;
            case "browser":
                charge.MoveTo(OrderState.OnPage);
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
                charge.MoveTo(OrderState.Pending);
                return;
        }
    }

    /// <summary>Asks the pay center how the charge's order stands; a paid one closes the panel for good.</summary>
    private void ConfirmCommit_PayC(Order charge) =>
        define.Orders.Confirm(charge, payStatus: null, WaitName, done =>
        {
            if (done.State == OrderState.Paid) CloseFor(done);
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

    private void Refuse(Order charge)
    {
        define.Journal.Drop(charge.AppOrderId);
        charge.MoveTo(OrderState.Refused);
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
