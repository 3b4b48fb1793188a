namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>
/// Confirms the order of a finished payment page: up to five tries with no pause, 150 seconds each, the
/// handler hearing only the last failure.
/// </summary>
public sealed class ChargeWebviewCommitRequest : HttpRequest
{
    public const string Path = "charge/webview/commit";

    public ChargeWebviewCommitRequest(string order_id, string end_url, string url_params, delegate_OnResult? onResult)
        : base(onResult)
    {
        api = Path;
        AddParam("order_id", order_id);
        if (!string.IsNullOrEmpty(end_url)) AddParam("end_url", end_url);
        if (!string.IsNullOrEmpty(url_params)) AddParam("url_params", url_params);
        repeat = 5;
        repeatSpace = 0f;
        timeout = 150;
        CallOnceWhenError = true;
        // The page is hidden while this is in flight: a paid order must never be left without an answer.
        HearsEveryOutcome = true;
    }
}
