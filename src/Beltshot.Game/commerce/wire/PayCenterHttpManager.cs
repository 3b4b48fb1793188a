using System.Collections;
using System.Text;
using System.Text.Json;
using Beltshot.Engine.Net;
using Beltshot.Engine.Timing;
using Beltshot.Game.Session;
using Beltshot.Game.Kernel;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>
/// Sends pay-center requests, one per path at a time: a request on a path that already has one out is dropped
/// (its handler never runs). A network failure or time-out is sent again after the request's pause, with a
/// fresh time stamp and signature and the same nonce, while sends are left; an answer with an HTTP error status
/// reaches the handler as a synthesised failure reply with status 0. Waits run on real time, so a paused game
/// does not hold a payment up. The waiting indicator covers every send.
/// </summary>
public sealed class PayCenterHttpManager : SceneSingleton<PayCenterHttpManager>
{
    public const string APIVersion = "v1";

    private readonly HashSet<string> uniqueAPIs = new(StringComparer.Ordinal);

    /// <summary>The HTTP client; the scene's when unset.</summary>
    public IHttpService? http;

    /// <summary>The payment settings whose base URL the requests go to (handed over by the store's setup).</summary>
    public PaymentSettings settings = null!;

    /// <summary>The waiting indicator each send is covered by.</summary>
    public WaittingUI waiting = null!;

    /// <summary>The settings' base URL + "/api/v1".</summary>
    public string APIURL => settings.payCenterUrl.TrimEnd('/') + "/api/" + APIVersion;

    /// <summary>The paths with a request out.</summary>
    public IReadOnlyCollection<string> BusyPaths => uniqueAPIs;

    public bool IsBusy(string api) => uniqueAPIs.Contains(api);

    /// <summary>
    /// Takes a request (its <see cref="PayCenterRequest.isGet"/> says how to send it); false when it was dropped
    /// because its path is busy. A base URL the game must not send to is refused with a logged error and the
    /// handler gets a failure reply in the next frame, as for a failed exchange.
    /// </summary>
    public bool Send(PayCenterRequest task)
    {
        if (IsDuplicate || Scene is not { } scene) return false;
        if (uniqueAPIs.Contains(task.api)) return false;

        string baseUrl = task.Settings.payCenterUrl;
        string refusal;
        if (!task.Settings.IsConfigured) refusal = "payments are not set up (no pay-center address, key or secret)";
        else if (!PayCenterUrlPolicy.IsAllowed(baseUrl, out refusal)) { }
        else refusal = "";
        if (refusal.Length > 0)
        {
            scene.Log.Error($"PayCenterHttpManager: refused to send {task.api}: {refusal}.", this);
            string reply = FailureReply(refusal);
            scene.MainThread.Enqueue(() => RunHandler(task, reply));
            return true;
        }

        uniqueAPIs.Add(task.api);
        StartRoutine(SendRoutine(task, retry: false));
        return true;
    }

    private IEnumerator SendRoutine(PayCenterRequest task, bool retry)
    {
        if (retry)
        {
            ShowWait(task);
            uniqueAPIs.Add(task.api);
            if (task.repeatSpace > 0) yield return Wait.RealSeconds(task.repeatSpace);
        }
        if (task.delayRe > 0) yield return Wait.RealSeconds(task.delayRe);
        task.repeat--;

        HttpRequest request = Build(task);
        ShowWait(task);
        (http ?? Scene!.Services.Http).Send(request, Scene!.MainThread, response => OnComplete(task, response));
    }

    private HttpRequest Build(PayCenterRequest task)
    {
        string root = task.Settings.payCenterUrl.TrimEnd('/') + "/api/" + APIVersion + "/" + task.api;
        HttpRequest request;
        if (task.isGet)
        {
            request = new HttpRequest(HttpVerb.Get, root + "?" + task.GenGetParams(Scene?.Log));
        }
        else
        {
            request = new HttpRequest(HttpVerb.Post, root);
            if (task.useRawData)
            {
                request.AddHeader("Content-Type", "application/json");
                request.RawBody = task.GenPostByteData(Scene?.Log);
            }
            else
            {
                task.SetHttpFields(request, Scene?.Log);
            }
        }
        request.TimeoutSeconds = task.timeout;
        return request;
    }

    private void OnComplete(PayCenterRequest task, HttpResponse response)
    {
        if (IsDestroyed) return;
        HideWait(task);
        if (ReplyStep(task, response)) return;
        if (task.repeat >= 1) StartRoutine(SendRoutine(task, retry: true));
        else task.OnGaveUp?.Invoke();
    }

    private bool ReplyStep(PayCenterRequest task, HttpResponse response)
    {
        uniqueAPIs.Remove(task.api);
        if (response.IsSuccess)
        {
            Scene?.Log.Info(DebugLog.Deposit + "【PayCenter Response " + task.api + "】 </color>" + ReplyLogText.Of(response.Body), this);
            RunHandler(task, response.Body);
            return true;
        }
        if (response.IsFinished)
        {
            string error = HTTPHelper.ToHTTPResponseErrorString(response);
            RunHandler(task, FailureReply(error));
            Scene?.Log.Warning(DebugLog.HttpWarning + "PayCenter " + task.api + ": " + error + DebugLog.End, this);
            return true;
        }
        Scene?.Log.Warning(DebugLog.HttpWarning + "PayCenter " + task.api + ": " + HTTPHelper.ToRequestErrorString(response) + DebugLog.End, this);
        return false;
    }

    private void RunHandler(PayCenterRequest task, string text)
    {
        try
        {
            task.OnResult(text);
        }
        catch (Exception e)
        {
            Scene?.Log.Error($"PayCenterHttpManager: the handler of {task.api} failed: {e}", this);
        }
    }

    /// <summary>The reply a handler gets for an exchange that ended with an error status (or was never sent).</summary>
    public static string FailureReply(string errorMessage)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("info", "");
            json.WriteNumber("status", 0);
            json.WriteStartObject("error");
            json.WriteNumber("error_code", 0);
            json.WriteString("error_msg", errorMessage);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void ShowWait(PayCenterRequest task)
    {
        if (task.waitParentEx is { } parentEx) waiting.Show(parentEx, task.waitDesc);
        else if (task.waitName is { } name) waiting.Show(name, task.waitParent, task.waitDesc);
    }

    private void HideWait(PayCenterRequest task)
    {
        if (task.waitParentEx is { } parentEx) waiting.Hide(parentEx.Name);
        else if (task.waitName is { } name) waiting.Hide(name);
    }
}
