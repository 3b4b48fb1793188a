using Beltshot.Game.Flow;

namespace Beltshot.Game.Payments;

/// <summary>
/// The pay-center side of a payment page, with nothing drawn and no web view: it holds the page's charge,
/// tests the URL the view is on for the end markers at most once a second of real time, picks the helper
/// script for a finished page (only on https pages, or http on this machine), and sends the one order query
/// that ends the page. A face with a web view drives it: <see cref="Show"/>, <see cref="Tick"/> each frame,
/// <see cref="ScriptFor"/> when a page finishes, <see cref="OnClose"/> when the payer closes it.
/// </summary>
public sealed class WebPayFlow
{
    public const string WaitName = "WebPayCanvas";

    private readonly FunctionDefine define;
    private IntervalTime intervalTime;

    public WebPayFlow(FunctionDefine define)
    {
        this.define = define;
        intervalTime = new IntervalTime(() => define.RealTime, 1f);
    }

    public ChargeMallResponse.Commodity? commodity { get; private set; }
    public WebPayParams? Params { get; private set; }

    /// <summary>0 browsing, 1 confirmation sent, 2 reply received, 3 result applied.</summary>
    public int buyStatus { get; private set; }

    public bool CheckedURL => buyStatus > 0;

    /// <summary>The page is shown: from <see cref="Show"/> until the confirmation goes out or the page is closed.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Raised once the page's charge has its outcome (or was left pending for the journal).</summary>
    public event Action<PayCenterCharge>? Finished;

    public void Show(ChargeMallResponse.Commodity record, WebPayParams parameters)
    {
        buyStatus = 0;
        commodity = record;
        Params = parameters;
        parameters.DeBase64JS();
        intervalTime = new IntervalTime(() => define.RealTime, 1f);
        IsOpen = true;
    }

    /// <summary>Each frame, with the URL the web view is on.</summary>
    public void Tick(string? currentUrl)
    {
        if (!IsOpen || !intervalTime.IsNextTime) return;
        CheckChargeEnd(currentUrl);
    }

    public void CheckChargeEnd(string? url)
    {
        if (buyStatus > 0 || Params is null) return;
        if (Params.CheckChargeEnd(url)) ConfirmCommit(1, url ?? "", "");
    }

    /// <summary>The helper script for a finished page, or the empty string; never for a page this game should not script.</summary>
    public string ScriptFor(string? url)
    {
        if (Params is null) return "";
        string script = Params.CheckEvaluateJavaScript(url);
        if (script.Length == 0) return "";
        if (PayCenterUrlPolicy.IsTrustedPage(url)) return script;
        define.Scene?.Log.Warning("WebPayFlow: a helper script is meant for a page that is not https; it is not injected.", define);
        return "";
    }

    /// <summary>
    /// The payer closed the page: the order is confirmed with pay status 0 (the platform commit carries the URL
    /// the page was on); nothing when it was confirmed already.
    /// </summary>
    public void OnClose(string? currentUrl = null)
    {
        ConfirmCommit(0, currentUrl ?? "", "");
        IsOpen = false;
    }

    /// <summary>The Commit button of a page shown in the system browser: the payer says they have paid.</summary>
    public void OnCommit(string end_url = "", string url_params = "") => ConfirmCommit(1, end_url, url_params);

    /// <summary>
    /// The page's one confirmation, with the URL the payment ended on and the developer's URL parameters: the
    /// pay center asks about the order; the platform back end's web-page commit ("charge/webview/commit") takes
    /// the URL and parameters here. Later calls do nothing.
    /// </summary>
    public void ConfirmCommit(int pay_status, string end_url, string url_params) => ConfirmCommit_PayC(pay_status);

    /// <summary>Sends the page's one order query; later calls do nothing.</summary>
    public void ConfirmCommit_PayC(int pay_status)
    {
        if (buyStatus > 0 || Params?.Charge is not { } charge) return;
        buyStatus = 1;
        IsOpen = false;
        define.Orders.Confirm(charge, pay_status, WaitName, done =>
        {
            buyStatus = 3;
            if (done.State == ChargeState.Paid) SceneInstance<DepositInfoUI>.Of(define.Scene)?.ClosePanelFor(done);
            Finished?.Invoke(done);
        });
        // Back in the game: any other order still open is asked about too (this one is under way and left alone).
        define.OnReturnToGame();
    }
}
