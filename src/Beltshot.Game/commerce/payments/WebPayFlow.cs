
namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The back-end side of a payment page, with nothing drawn and no web view: it holds the page's charge,
/// tests the URL the view is on for the end markers at most once a second of real time, picks the helper
/// script for a finished page (only on https pages, or http on this machine), and sends the one confirmation
/// that ends the page: the order query on the pay center, the web-page commit ("charge/webview/commit") on the
/// platform back end, chosen by the charge's own back end. A face with a web view drives it: <see cref="Show"/>,
/// <see cref="Tick"/> each frame, <see cref="ScriptFor"/> when a page finishes, <see cref="OnClose"/> when the
/// payer closes it, <see cref="OnCommit"/> for a Commit button pressed by hand.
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

    public Purchase? Purchase { get; private set; }
    public WebPayParams? Params { get; private set; }

    /// <summary>0 browsing, 1 confirmation sent, 2 reply received, 3 result applied.</summary>
    public int BuyStatus { get; private set; }

    public bool CheckedURL => BuyStatus > 0;

    /// <summary>The page is shown: from <see cref="Show"/> until the confirmation goes out or the page is closed.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Raised once the page's charge has its outcome (or was left pending for the journal).</summary>
    public event Action<Order>? Finished;

    public void Show(Purchase record, WebPayParams parameters)
    {
        BuyStatus = 0;
        Purchase = record;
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
        if (BuyStatus > 0 || Params is null) return;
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
    public void OnCommit(string endUrl = "", string urlParams = "") => ConfirmCommit(1, endUrl, urlParams);

    /// <summary>Routes the page's one confirmation to the charge's back end; later calls do nothing.</summary>
    public void ConfirmCommit(int payStatus, string endUrl, string urlParams)
    {
        if (Params?.Charge is { OnPlatform: true }) ConfirmCommitOnPlatform(endUrl, urlParams, pageClosed: payStatus == 0);
        else ConfirmCommitOnPayCenter(payStatus);
    }

    /// <summary>Sends the page's one order query; later calls do nothing.</summary>
    public void ConfirmCommitOnPayCenter(int payStatus)
    {
        if (BuyStatus > 0 || Params?.Charge is not { } charge) return;
        BuyStatus = 1;
        IsOpen = false;
        define.Orders.Confirm(charge, payStatus, WaitName, OnConfirmed);
        // Back in the game: any other order still open is asked about too (this one is under way and left alone).
        define.OnReturnToGame();
    }

    /// <summary>
    /// Sends the page's one platform commit with the URL the payment ended on (<paramref name="pageClosed"/>: the
    /// player closed the page); later calls do nothing.
    /// </summary>
    public void ConfirmCommitOnPlatform(string endUrl, string urlParams, bool pageClosed = false)
    {
        if (BuyStatus > 0 || Params?.Charge is not { } charge) return;
        BuyStatus = 1;
        IsOpen = false;
        define.Platform.Commit(charge, endUrl, urlParams, WaitName, OnConfirmed, pageClosed);
        define.OnReturnToGame();
    }

    private void OnConfirmed(Order done)
    {
        BuyStatus = 3;
        // A paid order closes the pay center's panel it was paid from, so it does not invite a second payment; the
        // platform's deposit panel stays open, its coins flying in over it.
        if (done.State == OrderState.Paid && !done.OnPlatform)
        {
            Params!.ClosePaid(done);
        }
        Finished?.Invoke(done);
    }
}
