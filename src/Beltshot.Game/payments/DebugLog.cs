namespace Beltshot.Game.Payments;

/// <summary>The colour markup of the payment layer's log lines.</summary>
public static class DebugLog
{
    public const string HttpRequest = "<color=#00C4FDFF>";
    public const string HttpResponse = "<color=#8D6DFFFF>";
    public const string HttpWarning = "<color=yellow>";
    public const string HttpError = "<color=orange>";
    public const string Deposit = "<color=purple>";
    public const string DepositWarning = "<color=yellow>";
    public const string DepositError = "<color=orange>";
    public const string End = "</color>";

    /// <summary>The notification every failure of a charge raises (it reaches the log only).</summary>
    public const string FailedNotice = "<color=#00FFDFFF>Failed</color>";
}
