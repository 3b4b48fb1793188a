namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>
/// Which result codes reach the handler and which are sent again. Parse, decompression and HTTP-status
/// failures are retried like failed exchanges while attempts remain; a handful of account and server codes
/// are kept from handlers, except from requests that must always hear an outcome (a charge in flight).
/// </summary>
public static class ResponseCodePolicy
{
    /// <param name="attemptsLeft">sends left after the one that just ended</param>
    /// <param name="hearsEveryOutcome">the request's handler hears swallowed codes too</param>
    public static CodeDecision Decide(int code, string api, bool callOnceWhenError, int attemptsLeft,
        bool hearsEveryOutcome, IReadOnlySet<string> popupNoticeApis)
    {
        switch (code)
        {
            case (int)HttpRespCode.WithdrawCannotBeCancelled:
            case (int)HttpRespCode.ServerStopped:
            case (int)HttpRespCode.LimitLogin:
            case (int)HttpRespCode.NoAccount:
                return new CodeDecision(hearsEveryOutcome, Handled: true, Swallowed: true);
            case (int)HttpRespCode.WillStopServer:
                bool popup = popupNoticeApis.Contains(api);
                return new CodeDecision(popup || hearsEveryOutcome, Handled: true, Swallowed: !popup);
            case (int)HttpRespCode.SerializeFail:
            case (int)HttpRespCode.UnZipFail:
            case (int)HttpRespCode.HttpStatusError:
            case (int)HttpRespCode.SerializeFailEx:
                return new CodeDecision(!(callOnceWhenError && attemptsLeft > 0), Handled: false, Swallowed: false);
            default:
                // 0, server and signature errors, re-login, blacklisted, frozen, the generic error and any
                // code we do not know: the handler decides.
                return new CodeDecision(CallsHandler: true, Handled: true, Swallowed: false);
        }
    }
}
