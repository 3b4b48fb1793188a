using Beltshot.Engine.Scenes;
using Beltshot.Game.Flow;

namespace Beltshot.Game.Payments;

/// <summary>
/// The payment page until the drawn one with its web view exists: it runs <see cref="WebPayFlow"/> on the URL
/// it is told the payer's browser is on (<see cref="Navigate"/>; tests and a browser bridge call it). With
/// <see cref="openInSystemBrowser"/> it hands the page to the system browser, as a development host does, and
/// the order is asked about when the payer comes back (<see cref="OnClose"/>, or the next start).
/// </summary>
public sealed class WebPayPageStandIn : Behaviour, IWebPayPage
{
    public bool openInSystemBrowser;

    private WebPayFlow? flow;

    public WebPayFlow? Flow => flow;

    /// <summary>The URL the page is on, as last reported.</summary>
    public string CurrentUrl { get; private set; } = "";

    /// <summary>Scripts the flow chose for finished pages, in order (what a web view would inject).</summary>
    public List<string> InjectedScripts { get; } = new();

    public override int UpdateOrder => 200;

    public void Show(ChargeMallResponse.Commodity commodity, WebPayParams parameters)
    {
        if (SceneInstance<FunctionDefine>.Of(Scene) is not { } define) return;
        flow ??= new WebPayFlow(define);
        CurrentUrl = "";
        flow.Show(commodity, parameters);
        if (openInSystemBrowser && PayCenterUrlPolicy.IsTrustedPage(parameters.url)) Scene!.Services.Platform.OpenUrl(parameters.url);
        else if (openInSystemBrowser) Scene!.Log.Warning("WebPayPageStandIn: the payment page is not https; it is not opened.", this);
    }

    /// <summary>The payer's browser started and finished a page at this URL.</summary>
    public void Navigate(string url)
    {
        CurrentUrl = url;
        if (flow is null) return;
        string script = flow.ScriptFor(url);
        if (script.Length > 0) InjectedScripts.Add(script);
    }

    public void OnClose() => flow?.OnClose();

    protected override void Update()
    {
        if (flow is { IsOpen: true }) flow.Tick(CurrentUrl);
    }
}
