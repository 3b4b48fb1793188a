using System.Text;
using Beltshot.Engine.Logging;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>
/// Sends platform requests: one per path at a time, with the default headers, the waiting indicator,
/// retries, and the result-code policy deciding what reaches each handler. Main thread only.
/// </summary>
/// <remarks>
/// A send: wait <c>delayReq</c>, take one attempt off <c>repeat</c>, build the GET, JSON or form exchange
/// and hand it to the transport. Its completion runs the reply step; when that answers "not handled" and
/// attempts remain, the same request goes again after <c>repeatSpace</c>, its time stamp unchanged.
/// </remarks>
public sealed class ApiHttpManager
{
    public static readonly IReadOnlySet<string> callbackPopupNoticeAPIs = new HashSet<string>(StringComparer.Ordinal) { "game/start" };
    public static readonly IReadOnlySet<string> noHandleResponseAPIs = new HashSet<string>(StringComparer.Ordinal) { "client/report" };

    private readonly PlatformApiSettings settings;
    private readonly IPlatformTransport transport;
    private readonly ResponseParser parsers;
    private readonly Func<int> serverSeconds;
    private readonly IPlatformScheduler? scheduler;
    private readonly IPlatformWaitIndicator? waiting;
    private readonly Logger log;
    private readonly HashSet<string> uniqueAPIs = new(StringComparer.Ordinal);

    /// <param name="serverSeconds">the payment clock, Unix seconds: the "timestamp" of every request</param>
    /// <param name="scheduler">runs the pauses before sends and retries; without one they run at once</param>
    public ApiHttpManager(PlatformApiSettings settings, IPlatformTransport transport, ResponseParser parsers,
        Func<int> serverSeconds, Logger log, IPlatformScheduler? scheduler = null, IPlatformWaitIndicator? waiting = null)
    {
        this.settings = settings;
        this.transport = transport;
        this.parsers = parsers;
        this.serverSeconds = serverSeconds;
        this.scheduler = scheduler;
        this.waiting = waiting;
        this.log = log;
        headers.Add(new(settings.engineVersionHeader, settings.engineVersion));
        headers.Add(new("AppVer", settings.applicationVersion));
        headers.Add(new("AppPlatform", settings.platformName));
        GSAPIURL = settings.payCenterUrl.TrimEnd('/') + "/api";
        log.Info("本地时区 => UTC：" + HttpRequest.Timezone);
    }

    /// <summary>The base address of every request.</summary>
    public string GSAPIURL { get; }

    /// <summary>The default headers, in the order they are sent.</summary>
    public List<KeyValuePair<string, string>> headers { get; } = new();

    public bool IsInFlight(string api) => uniqueAPIs.Contains(api);

    public void Post(HttpRequest task) => _Post(task);

    public void Get(HttpRequest task) => _Get(task);

    /// <summary>A request on a path that is still in flight is dropped without a word.</summary>
    public void _Post(HttpRequest task)
    {
        if (!uniqueAPIs.Add(task.api)) return;
        Send(task);
    }

    public void _Get(HttpRequest task)
    {
        if (!uniqueAPIs.Add(task.api)) return;
        task.isGet = true;
        Send(task);
    }

    public void SetDefHeaders(PlatformHttpMessage message)
    {
        foreach (var header in headers) message.SetHeader(header.Key, header.Value);
    }

    /// <summary>The raw POST body: the JSON text, or its envelope when encryption is on and the request asks for it.</summary>
    public byte[] CheckUseEncryptData(HttpRequest task)
    {
        int now = serverSeconds();
        byte[] body = task.GenPostByteData(settings.authKey, now, log);
        if (!settings.isOpenMessageEncrypt || !task.isEncrypt) return body;
        return Encoding.UTF8.GetBytes(PlatformEnvelope.Seal(body, task.GetParamTimeStamp(now), settings.messageEncryptKey,
            (encrypted, timestamp) => task.GenEncryptSignature(encrypted, timestamp, settings.authKey, log), line => log.Info(line), line => log.Error(line)));
    }

    public void SendClientLogError(string info, HttpRequest ta) => log.Warning(info);

    private void Send(HttpRequest task)
    {
        if (task.delayReq > 0f && scheduler is not null) scheduler.After(task.delayReq, () => SendNow(task));
        else SendNow(task);
    }

    private void SendNow(HttpRequest task)
    {
        task.repeat--;
        PlatformHttpMessage message;
        try
        {
            message = Build(task);
        }
        catch (Exception e)
        {
            // A request we cannot even build (an encryption key of the wrong length) fails like an exchange that never left.
            log.Error("ApiHttpManager: could not build the request " + task.api + ": " + e.Message);
            task.repeat = 0;
            Complete(task, new PlatformHttpResult(PlatformTransportState.Error, exceptionText: e.Message));
            return;
        }
        SetDefHeaders(message);
        if (task.waitName is not null) waiting?.Show(task);
        transport.Send(message, result => Complete(task, result));
    }

    private PlatformHttpMessage Build(HttpRequest task)
    {
        string url = GSAPIURL + "/" + task.api;
        if (task.isGet)
            return new PlatformHttpMessage(true, url + "?" + task.GenGetParams(settings.authKey, serverSeconds(), log), task.timeout);

        var message = new PlatformHttpMessage(false, url, task.timeout);
        if (task.useRawData)
        {
            message.SetHeader("Content-Type", "application/json");
            message.Body = CheckUseEncryptData(task);
        }
        else
        {
            message.Form = new PlatformForm();
            task.SetHttpFields(message.Form, settings.authKey, serverSeconds(), log);
        }
        return message;
    }

    private void Complete(HttpRequest task, PlatformHttpResult result)
    {
        if (task.waitName is not null) waiting?.Hide(task);
        bool handled = DoResponse(task, result);
        if (handled || task.repeat <= 0 || !task.doWithNoToken) return;

        if (task.waitName is not null) waiting?.Show(task);
        uniqueAPIs.Add(task.api);
        void Again()
        {
            if (task.waitName is not null) waiting?.Hide(task);
            Send(task);
        }
        if (task.repeatSpace > 0f && scheduler is not null) scheduler.After(task.repeatSpace, Again);
        else Again();
    }

    /// <summary>The reply step: turns the exchange into a <see cref="Response"/>, applies the code policy; false asks for a retry.</summary>
    public bool DoResponse(HttpRequest task, PlatformHttpResult result)
    {
        uniqueAPIs.Remove(task.api);
        if (noHandleResponseAPIs.Contains(task.api)) return true;

        if (result.State != PlatformTransportState.Finished)
        {
            string failure = ToRequestErrorString(result);
            log.Warning("ApiHttpManager: " + task.api + " " + failure);
            if (task.CallOnceWhenError && task.repeat > 0) return false;
            Deliver(task, Response.Failure(HttpRespCodes.FromTransportState(result.State), failure));
            return false;
        }

        Response response;
        string text = "";
        if (result.IsSuccessStatus)
        {
            text = Encoding.UTF8.GetString(result.Body);
            if (task.zip && !text.Contains('{')) text = ZipText.ZipDecompress(text, line => log.Error(line));
            if (task.needLog >= 1)
                log.Info("<color=#8D6DFFFF>【Response " + task.api + "】</color> \njson text start ----------------------------------------------------------------\n"
                    + ReplyLogText.Of(text) + "\njson text end ----------------------------------------------------------------");
            if (text.Length == 0)
                response = Response.Failure((int)HttpRespCode.UnZipFail, "[" + task.api + "]: error=解压 http text 失败");
            else
                response = parsers.ToObjectEx(task.api, text)
                    ?? Response.Failure((int)HttpRespCode.SerializeFailEx, "[" + task.api + "]");
        }
        else
        {
            response = Response.Failure((int)HttpRespCode.HttpStatusError, "[" + task.api + "]: error=" + ToHTTPResponseErrorString(result));
        }

        CodeDecision decision = ResponseCodePolicy.Decide(response.code, task.api, task.CallOnceWhenError, task.repeat,
            task.HearsEveryOutcome, callbackPopupNoticeAPIs);
        LogCode(task, response, text);
        if (decision.CallsHandler) Deliver(task, response);
        return decision.Handled;
    }

    private void LogCode(HttpRequest task, Response response, string text)
    {
        // A reply may carry the payment page's address with the order's tokens in it: never logged.
        text = ReplyLogText.Of(text);
        switch (response.code)
        {
            case (int)HttpRespCode.Succ:
            case (int)HttpRespCode.ReLogin:
            case (int)HttpRespCode.Black:
            case (int)HttpRespCode.Frozen:
            case (int)HttpRespCode.CommonErrorCode:
            case (int)HttpRespCode.WithdrawCannotBeCancelled:
            case (int)HttpRespCode.ServerStopped:
            case (int)HttpRespCode.LimitLogin:
            case (int)HttpRespCode.NoAccount:
            case (int)HttpRespCode.WillStopServer:
            case (int)HttpRespCode.SerializeFailEx:
                break;
            case (int)HttpRespCode.ServerError:
                log.Warning(string.Format("服务器错误：code={0} api={1} json={2}", response.code, task.api, text));
                break;
            case (int)HttpRespCode.SignError:
                log.Error(string.Format("签名错误：code={0} api={1} json={2}", response.code, task.api, text));
                break;
            case (int)HttpRespCode.SerializeFail:
            case (int)HttpRespCode.UnZipFail:
            case (int)HttpRespCode.HttpStatusError:
                log.Warning(ReplyLogText.Of(response.error));
                break;
            default:
                log.Warning($"ApiHttpManager: {task.api} code={response.code} message={response.message} error={response.error} json={text}");
                break;
        }
    }

    private void Deliver(HttpRequest task, Response response)
    {
        try
        {
            task.OnResult?.Invoke(response);
        }
        catch (Exception e)
        {
            log.Error("ApiHttpManager: the handler of " + task.api + " failed: " + e.Message);
        }
    }

    public static string ToRequestErrorString(PlatformHttpResult result) =>
        string.Format("result={0}, error={1}", result.State, result.ExceptionText ?? "No Exception");

    public static string ToHTTPResponseErrorString(PlatformHttpResult result) =>
        string.Format("Request Successfully, but server error. Status Code: {0}-{1}, Text: {2}",
            result.StatusCode, result.StatusText, Encoding.UTF8.GetString(result.Body));
}
