using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Beltshot.PayProtocol;
using Microsoft.Extensions.Primitives;

namespace Beltshot.PaySandbox;

/// <summary>
/// The platform API below "/api": the charge launch ("charge/create/", "charge/create/{method}") and the web
/// page's commit ("charge/webview/commit"). Every request is checked with the server half of the rules the game's client signs with
/// (<see cref="PlatformRequestVerifier"/>): a GET query, a form, a JSON body or an encrypted envelope, signed with
/// SHA-1 and the signing key, its time stamp within the window. A refused request is answered with code 1099 (bad
/// signature or envelope) or 20001 (unreadable); "gz_compress" = 1 asks for a compressed reply. The
/// <see cref="SandboxFaults.PlatformCode"/> switch answers any code of the policy table for tests.
/// </summary>
public sealed class PlatformEndpoints : ISandboxEndpoints
{
    public const string CreatePath = "charge/create/";
    public const string CommitPath = "charge/webview/commit";

    public void Map(IEndpointRouteBuilder app, SandboxContext context)
    {
        RouteGroupBuilder api = app.MapGroup("/api");
        api.MapPost("/" + CreatePath, (HttpContext http) => Serve(http, context, CreateOnce));
        api.MapPost("/" + CreatePath + "{method}", (HttpContext http) => Serve(http, context, CreateOnce));
        api.MapPost("/" + CommitPath, (HttpContext http) => Serve(http, context, CommitReply));
    }

    /// <summary>One endpoint's work on a checked request: the JSON text of its reply.</summary>
    private delegate Task<string> Work(HttpContext http, SandboxContext context, Dictionary<string, string> values);

    private static async Task Serve(HttpContext http, SandboxContext context, Work work)
    {
        var verifier = new PlatformRequestVerifier(context.Options.AuthKey, context.Options.MessageEncryptKey);
        Dictionary<string, string> values;
        string problem;
        int refusalCode = (int)HttpRespCode.SignError;
        try
        {
            (values, problem) = await ReadAsync(http.Request, verifier);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or BadHttpRequestException)
        {
            (values, problem, refusalCode) = (new(), "unreadable request: " + e.Message, (int)HttpRespCode.CommonErrorCode);
        }
        if (problem.Length == 0) problem = CheckTimestamp(values, context);
        bool zip = values.TryGetValue("gz_compress", out string? gz) && gz == "1";

        string json;
        if (problem.Length > 0)
        {
            context.Log.LogWarning("refused {Path}: {Reason}", http.Request.Path.Value, problem);
            json = JsonSerializer.Serialize(new { code = refusalCode, message = problem, error = problem });
        }
        else if (context.Faults.TakePlatformCode() is { } code)
        {
            json = JsonSerializer.Serialize(new { code, message = "sandbox fault: code " + code.ToString(CultureInfo.InvariantCulture), error = "" });
        }
        else
        {
            json = await work(http, context, values);
        }

        http.Response.StatusCode = 200;
        http.Response.ContentType = zip ? "text/plain" : "application/json";
        await http.Response.WriteAsync(zip ? PlatformRequestVerifier.CompressReply(json) : json);
    }

    /// <summary>The signed values of a request, or why it is refused.</summary>
    private static async Task<(Dictionary<string, string> Values, string Problem)> ReadAsync(Microsoft.AspNetCore.Http.HttpRequest request, PlatformRequestVerifier verifier)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string error;
        // The signature covers a form's text fields; a binary "file" part is sent beside them and never signed.
        if (request.HasFormContentType) return Pairs(await request.ReadFormAsync(), isGet: false);
        string body = await Utf8Body.ReadAsync(request);
        if (body.Length == 0) return Pairs(request.Query, isGet: true);
        return verifier.VerifyBody(body, out values, out error) ? (values, "") : (values, error);

        (Dictionary<string, string>, string) Pairs(IEnumerable<KeyValuePair<string, StringValues>> fields, bool isGet)
        {
            var pairs = new List<KeyValuePair<string, string>>();
            foreach (var field in fields) pairs.Add(new(field.Key, SignedParams.OneValue(field.Key, field.Value)));
            if (!verifier.VerifyPairs(pairs, isGet, out error)) return (values, error);
            foreach (var pair in pairs)
                if (pair.Key != PlatformSignature.SignatureName) values[pair.Key] = pair.Value;
            return (values, "");
        }
    }

    /// <summary>
    /// Returns an empty string when the stamp is acceptable, as Serve expects. The window runs both
    /// ways and includes its edge: at 300 seconds, a stamp 300 seconds early or late passes and one
    /// 301 seconds off is refused.
    /// </summary>
    private static string CheckTimestamp(Dictionary<string, string> values, SandboxContext context)
    {
        if (!values.TryGetValue("timestamp", out string? text) || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long stamp))
            return "no timestamp";
        return Math.Abs(context.UnixNow - stamp) > context.Options.TimestampWindowSeconds ? "timestamp outside the allowed window" : "";
    }

    /// <summary>
    /// A charge creation, answered once per signed request: the creation carries no nonce and no order id of the
    /// game's, only the channel, the charge id and the time stamp (which the game's retries keep), so the same
    /// signed values again (a retry, a replay, a copy at the same moment) are the same request and get the first
    /// copy's order. The time stamp window refuses the same values once they are older.
    /// </summary>
    private static async Task<string> CreateOnce(HttpContext http, SandboxContext context, Dictionary<string, string> p)
    {
        OrderStore.Answer answer = await context.Orders.AnswerOnceAsync(ReplayKeyOwner, ReplayKey(p), CreatePath, () => Create(http, context, p));
        if (answer.Made is { } order)
            context.Log.LogInformation("platform order {OrderId} for {Amount} {Currency} by {Channel}", order.OrderNo, order.Amount, order.Currency, order.Channel);
        return answer.Reply;
    }

    /// <summary>Whose "nonces" the platform creations' keys are in the order store (the pay center's are its app key's).</summary>
    public const string ReplayKeyOwner = "platform";

    /// <summary>What identifies one signed creation: a hash of every value it signs, in key order.</summary>
    private static string ReplayKey(Dictionary<string, string> p)
    {
        var text = new System.Text.StringBuilder();
        foreach (var (key, value) in p.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            text.Append(key.Length).Append(':').Append(key).Append(value.Length).Append(':').Append(value);
        return Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>What each charge id of the game's catalogue costs, in US dollars: the seven coin packs, "remove ads" and the bundle.</summary>
    public static readonly IReadOnlyDictionary<int, string> ChargePrices = new Dictionary<int, string>
    {
        [100] = "5", [101] = "10", [102] = "20", [103] = "50", [104] = "100", [105] = "200", [106] = "500", [107] = "2.99", [108] = "4.99",
    };

    private static OrderStore.Answer Create(HttpContext http, SandboxContext context, Dictionary<string, string> p)
    {
        string name = p.GetValueOrDefault("name", "");
        if (name is not ("paypal" or "cash_app"))
            return Refused("unknown channel");
        if (!int.TryParse(p.GetValueOrDefault("charge_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int chargeId))
            return Refused("no charge_id");
        if (!ChargePrices.TryGetValue(chargeId, out string? amount))
            return Refused("unknown charge_id");

        // The platform's order id is the channel, an underscore and a number.
        string orderId = name + "_" + RandomNumberGenerator.GetInt32(100_000_000, int.MaxValue).ToString(CultureInfo.InvariantCulture);
        var order = new SandboxOrder(orderId, orderId, "", name, amount, "USD", 0, context.UnixNow, null);
        string site = http.Request.Scheme + "://" + http.Request.Host.Value;
        return new(JsonSerializer.Serialize(new
        {
            code = 0,
            message = "",
            data = new
            {
                step = "webview",
                charge_id = chargeId,
                order_id = orderId,
                url = site + PaymentPageEndpoints.PagePath(orderId),
                monitor = new { sub_string = PayCenterEndpoints.EndMarkers },
            },
        }), order);
    }

    private static OrderStore.Answer Refused(string message) =>
        new(JsonSerializer.Serialize(new { code = (int)HttpRespCode.CommonErrorCode, message, error = message }), null);

    private static Task<string> CommitReply(HttpContext http, SandboxContext context, Dictionary<string, string> p) =>
        Task.FromResult(JsonSerializer.Serialize(Commit(context, p)));

    /// <summary>
    /// Only reads the order, so it can be called repeatedly while the payer is on the page.
    /// </summary>
    private static object Commit(SandboxContext context, Dictionary<string, string> p)
    {
        string orderId = p.GetValueOrDefault("order_id", "");
        // An order with a user id is reported as missing, which keeps orders not made by Create
        // out of this API.
        if (context.Orders.FindOrder(orderId) is not { } order || order.AppUserId.Length > 0)
            return new { code = (int)HttpRespCode.CommonErrorCode, message = "no such order", error = "no such order" };
        return new
        {
            code = 0,
            message = "",
            data = new
            {
                step = order.Status == 3 ? "complete" : "webview",
                status = order.Status,
                order_id = order.OrderNo,
                channel = order.Channel,
                net_amount = order.Amount,
            },
        };
    }
}
