using System.Globalization;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Commerce.PlatformApi;
using Beltshot.Game.Commerce.Wire;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The platform back end of the payment layer (chosen when <see cref="PaymentSettings.isPayCenter"/> is off): the
/// platform pipeline on the scene's HTTP client, the charge launch and the web page's commit, and the commit's
/// answer turned into the charge's outcome the same way the pay center's order query is:
/// <list type="bullet">
/// <item>code 0, status 3, about this charge's order: paid, written to the journal, the success notification;</item>
/// <item>code 0 and a final unpaid status (2, refunded 4 and 5, 9), or status 0 or 1 when the player closed the
/// page: failed, the failure notification;</item>
/// <item>anything else (another code, swallowed ones included, a failed exchange, status 0 or 1 of a page that
/// ended, an answer about another order): pending; the player is told it is being checked and the commit goes
/// again on the next return to the game and at every start, until the journal gives it up. A paid page therefore
/// always ends with an outcome.</item>
/// </list>
/// </summary>
public sealed class PlatformCharges : IPlatformScheduler, IPlatformWaitIndicator
{
    /// <summary>Real seconds before a commit that found its path busy tries again.</summary>
    public const float BusyRetrySeconds = 1f;

    private readonly FunctionDefine define;
    private int callNumber;

    internal PlatformCharges(FunctionDefine define, Scene scene)
    {
        this.define = define;
        if (!define.Settings.IsPlatformConfigured) return;
        PlatformApiSettings settings = define.Settings.ToPlatformSettings(scene.Services.Platform.ApplicationVersion, PlatformName);
        var transport = new EngineHttpTransport(scene.Services.Http, scene.MainThread, scene.Log);
        Manager = new ApiHttpManager(settings, transport, ResponseParser.CreateWithChargeParsers(),
            () => define.Clock.ServerTimeSpanSecondsInt32, scene.Log, this, this);
    }

    /// <summary>The name sent as "AppPlatform".</summary>
    public static string PlatformName => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "MacOS" : "Linux";

    /// <summary>The pipeline; null when the platform back end is not set up (no address or signing key).</summary>
    public ApiHttpManager? Manager { get; }

    /// <summary>
    /// Sends "charge/create/" for a charge; <paramref name="onReply"/> hears every outcome (a refusal, a swallowed
    /// code, a failed exchange). False when there is no platform back end or a launch is already out.
    /// </summary>
    public bool Create(Order charge, string waitName, Action<Response> onReply)
    {
        if (Manager is null || Manager.IsInFlight(ChargeCreateRequest.Path)) return false;
        var request = new ChargeCreateRequest("", PayChannelNames.Of(charge.Channel), charge.Purchase.CatalogueIndex, r => onReply(r))
        {
            waitName = waitName,
        };
        request.Post(Manager);
        return true;
    }

    /// <summary>
    /// Sends the web page's commit of a charge that has its platform order id and applies the answer;
    /// <paramref name="done"/> runs once with the charge when it has its outcome or is left pending.
    /// <paramref name="pageClosed"/>: the player closed the page (an unpaid answer is then final).
    /// </summary>
    public void Commit(Order charge, string endUrl, string urlParams, string? waitName, Action<Order>? done,
        bool pageClosed = false)
    {
        if (string.IsNullOrEmpty(charge.OrderNo) || Manager is null)
        {
            define.Orders.ToPending(charge, Manager is null ? "the platform back end is not set up" : "it has no order id");
            done?.Invoke(charge);
            return;
        }
        if (Manager.IsInFlight(ChargeWebviewCommitRequest.Path))
        {
            After(BusyRetrySeconds, () => Commit(charge, endUrl, urlParams, waitName, done, pageClosed));
            return;
        }
        charge.MoveTo(OrderState.Confirming);
        var request = new ChargeWebviewCommitRequest(charge.OrderNo, endUrl, urlParams, reply =>
        {
            ApplyCommitReply(charge, reply, pageClosed);
            done?.Invoke(charge);
        });
        if (waitName is not null) request.waitName = waitName;
        request.Post(Manager);
    }

    /// <summary>Applies one commit answer to its charge; see the class summary for the rules.</summary>
    public OrderState ApplyCommitReply(Order charge, Response reply, bool pageClosed = false)
    {
        var log = define.Scene?.Log;
        if (reply.code != (int)HttpRespCode.Succ || reply is not ChargeWebviewCommitResponse { data: { } data })
        {
            log?.Warning(string.Format(CultureInfo.InvariantCulture, "{0}PlatformCharges: the commit of order {1} answered code={2} {3}{4}",
                DebugLog.DepositWarning, charge.OrderNo, reply.code, reply.error, DebugLog.End), define);
            return define.Orders.ToPending(charge, "its commit was not answered with an outcome");
        }
        if (!string.IsNullOrEmpty(data.order_id) && data.order_id != charge.OrderNo)
        {
            log?.Error($"PlatformCharges: the commit's answer is about order {data.order_id}, not {charge.OrderNo}.", define);
            return define.Orders.ToPending(charge, "its answer was about another order");
        }
        return define.Orders.ApplyOrderStatus(charge, data.status, pageClosed,
            data.error_handle.ToString(CultureInfo.InvariantCulture), reply.code, data.error);
    }

    public void After(float seconds, Action action) =>
        define.Invoke("Platform-" + (++callNumber).ToString(CultureInfo.InvariantCulture), seconds, action, unscaled: true);

    public void Show(HttpRequest request)
    {
        if (request.waitName is { } name) define.waiting.Show(name, null, request.waitDesc);
    }

    public void Hide(HttpRequest request)
    {
        if (request.waitName is { } name) define.waiting.Hide(name);
    }
}
