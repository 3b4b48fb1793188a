using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Beltshot.PaySandbox;

/// <summary>
/// The pay center below "/api/v1": the PayPal and Cash App launches and the order query. Every request is
/// checked (app key, time stamp, signature); a launch is answered once per nonce (<see cref="OrderStore.AnswerOnceAsync"/>),
/// so a retried or doubled launch finds the order the first copy made. The fault switches act here.
/// </summary>
public sealed class PayCenterEndpoints : ISandboxEndpoints
{
    public const string PayPalPath = "payments/paypal";
    public const string CashAppPath = "payments/citcon_cashapp";
    public const string QueryPath = "client/orders/query";
    public const string CardPath = "payments/credit_card";

    /// <summary>Where a card page's helper script is injected.</summary>
    public const string CardHelperMarker = "/pay/card/";

    /// <summary>The card page's helper script (sent encrypted with the app secret): it fills in the sandbox's one-time code.</summary>
    public const string CardPageHelperScript =
        "function all(){var c=document.getElementById('code');if(c&&!c.value){c.value='" + PaymentPageEndpoints.CardCode + "';c.setAttribute('data-helped','1');}}";

    /// <summary>The end markers a payment page's return URLs carry.</summary>
    public static readonly string[] EndMarkers = ["/pay/return/success", "/pay/return/cancel"];

    /// <summary>The helper script of the payment page: it marks the Pay button once the page has loaded.</summary>
    public const string PageHelperScript =
        "function all(){var b=document.getElementById('pay');if(b){b.setAttribute('data-helped','1');b.style.outline='3px solid #2a7';}}";

    public void Map(IEndpointRouteBuilder app, SandboxContext context)
    {
        RouteGroupBuilder api = app.MapGroup("/api/v1");
        api.MapPost("/" + PayPalPath, (HttpContext http) => Serve(http, context, PayPalPath, FaultTarget.Launch, p => Launch(http, context, p, "paypal")));
        api.MapPost("/" + CashAppPath, (HttpContext http) => Serve(http, context, CashAppPath, FaultTarget.Launch, p => Launch(http, context, p, "cash_app")));
        api.MapPost("/" + CardPath, (HttpContext http) => Serve(http, context, CardPath, FaultTarget.Launch, p => CardLaunch(http, context, p)));
        api.MapGet("/" + QueryPath, (HttpContext http) => Serve(http, context, QueryPath, FaultTarget.Query, p => Query(context, p)));
    }

    private static async Task Serve(HttpContext http, SandboxContext context, string path, FaultTarget target, Func<SignedParams, OrderStore.Answer> work)
    {
        FaultKind? fault = context.Faults.Take(target);
        if (fault == FaultKind.Http500)
        {
            await Write(http, 500, "sandbox fault: internal error", "text/plain");
            return;
        }

        SignedParams p;
        try
        {
            p = await SignedParams.ReadAsync(http.Request);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException or IOException)
        {
            context.Log.LogWarning("refused {Path}: unreadable request: {Reason}", path, e.Message);
            await Write(http, 200, Replies.Refusal("unreadable request: " + e.Message));
            return;
        }
        if (p.Check(context.Options, context.UnixNow) is { } refusal)
        {
            context.Log.LogWarning("refused {Path}: {Reason}", path, refusal);
            await Write(http, 200, Replies.Refusal(refusal, 401));
            return;
        }
        if (fault == FaultKind.Status0)
        {
            await Write(http, 200, Replies.Refusal("sandbox fault: refused"));
            return;
        }

        string nonce = p["nonce"]!;
        string reply;
        if (target == FaultTarget.Launch)
        {
            // The same request again (a retry, or a copy sent at the same moment): the first copy's answer, and no second order.
            OrderStore.Answer answer = await context.Orders.AnswerOnceAsync(context.Options.AppKey, nonce, path, () => work(p));
            reply = answer.Reply;
            if (answer.Made is { } order)
                context.Log.LogInformation("order {OrderNo} for {Amount} {Currency} by {Channel}", order.OrderNo, order.Amount, order.Currency, order.Channel);
        }
        else
        {
            // Queries are not remembered: a query may be asked again and must say how the order stands now.
            reply = context.Orders.FindNonce(context.Options.AppKey, nonce) is null ? work(p).Reply : Replies.Refusal("nonce already used for another request");
        }

        if (fault == FaultKind.Stall)
        {
            try
            {
                await Task.Delay(context.Options.StallTime, http.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        if (fault == FaultKind.InvalidJson) reply = "{\"status\": 1, \"data\": {oops";
        await Write(http, 200, reply);
    }

    private static OrderStore.Answer Launch(HttpContext http, SandboxContext context, SignedParams p, string channel)
    {
        string appOrderId = p["app_order_id"] ?? "";
        if (appOrderId.Length == 0 || !SandboxAmount.TryParse(p["amount"], out decimal amount))
            return Refused("app_order_id and a positive amount are needed (" + SandboxAmount.Form + ")");

        bool complete = context.Options.Step == SandboxSteps.Complete;
        long now = context.UnixNow;
        int status = complete ? (context.Faults.Unpaid ? 2 : 3) : 0;
        var order = new SandboxOrder(NewOrderNo(), appOrderId, p["app_user_id"] ?? "", channel,
            amount.ToString(CultureInfo.InvariantCulture), p["currency"] ?? "USD", status, now, status == 3 ? now : null);

        if (complete)
            return new(Replies.Ok(new { step = SandboxSteps.Complete, order_no = order.OrderNo, app_order_id = appOrderId, url = "", status }), order);

        string site = http.Request.Scheme + "://" + http.Request.Host.Value;
        return new(Replies.Ok(new
        {
            step = SandboxSteps.Webview,
            order_no = order.OrderNo,
            app_order_id = appOrderId,
            url = site + PaymentPageEndpoints.PagePath(order.OrderNo),
            status = 0,
            monitor = new { sub_string = EndMarkers },
            javascripts = new[] { new { sub_string = "/pay/", script = Convert.ToBase64String(Encoding.UTF8.GetBytes(PageHelperScript)) } },
        }), order);
    }

    private static OrderStore.Answer Refused(string message, int code = 400) => new(Replies.Refusal(message, code), null);

    /// <summary>
    /// A card launch: the card's fields are checked (never stored or logged: the order keeps amount, currency and
    /// channel only), then the step the configuration or the test card number chooses.
    /// </summary>
    private static OrderStore.Answer CardLaunch(HttpContext http, SandboxContext context, SignedParams p)
    {
        string appOrderId = p["app_order_id"] ?? "";
        if (appOrderId.Length == 0 || !SandboxAmount.TryParse(p["amount"], out decimal amount))
            return Refused("app_order_id and a positive amount are needed (" + SandboxAmount.Form + ")");
        string number = p["card_number"] ?? "";
        if (number.Length < 14 || !Beltshot.PayProtocol.CreditCard.IsLuhnValid(number)) return Refused("card declined: the number is not valid", 402);
        if ((p["cvc"] ?? "").Length is < 3 or > 4) return Refused("card declined: the CVC is not valid", 402);
        if (!int.TryParse(p["month"], NumberStyles.None, CultureInfo.InvariantCulture, out int month) || month is < 1 or > 12
            || !int.TryParse(p["year"], NumberStyles.None, CultureInfo.InvariantCulture, out int year)
            || new DateTime(Math.Clamp(year, 1, 9999), month, 1).AddMonths(1) <= DateTimeOffset.FromUnixTimeSeconds(context.UnixNow).UtcDateTime)
            return Refused("card declined: the card has expired", 402);

        string step = SandboxSteps.ForCard(number, context.Options.CardStep);
        bool complete = step == SandboxSteps.Complete;
        long now = context.UnixNow;
        int status = complete ? (context.Faults.Unpaid ? 2 : 3) : 0;
        var order = new SandboxOrder(NewOrderNo(), appOrderId, p["app_user_id"] ?? "", "credit_card",
            amount.ToString(CultureInfo.InvariantCulture), p["currency"] ?? "USD", status, now, status == 3 ? now : null);

        string site = http.Request.Scheme + "://" + http.Request.Host.Value;
        string page = site + PaymentPageEndpoints.CardPagePath(order.OrderNo);
        object[] helpers = [];
        try
        {
            helpers = [new { sub_string = CardHelperMarker, content = Beltshot.PayProtocol.CardHelperCipher.Seal(context.Options.AppSecret, CardPageHelperScript) }];
        }
        catch (CryptographicException)
        {
            // A secret given by hand that is no AES key (16, 24 or 32 characters): the page goes without its helper.
            context.Log.LogWarning("the app secret is not 16, 24 or 32 characters long; card pages get no helper script");
        }
        return new(step switch
        {
            SandboxSteps.Complete => Replies.Ok(new { step, order_no = order.OrderNo, app_order_id = appOrderId, url = "", status }),
            SandboxSteps.WaitForm => Replies.Ok(new
            {
                step, order_no = order.OrderNo, app_order_id = appOrderId, url = "", status,
                fields = new[] { new { key = "address", type = "text", title = "Billing address", placeholder = "Street and number" } },
            }),
            _ => Replies.Ok(new
            {
                step, order_no = order.OrderNo, app_order_id = appOrderId, url = page, status,
                monitor = new { sub_string = EndMarkers },
                request_id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
                helpers,
            }),
        }, order);
    }

    private static OrderStore.Answer Query(SandboxContext context, SignedParams p)
    {
        string orderNo = p["order_no"] ?? "";
        SandboxOrder? order = context.Orders.FindOrder(orderNo);
        // Only the player who made an order may ask about it.
        if (order is null || order.AppUserId != (p["app_user_id"] ?? "")) return Refused("no such order", 404);
        return new(Replies.Ok(new
        {
            request_id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
            order_no = order.OrderNo,
            app_order_id = order.AppOrderId,
            currency = order.Currency,
            amount = order.Amount,
            fee = "0",
            net_amount = order.Amount,
            status = order.Status,
            created_at = order.CreatedAt.ToString(CultureInfo.InvariantCulture),
            pay_at = order.PayAt?.ToString(CultureInfo.InvariantCulture) ?? "",
        }), null);
    }

    /// <summary>
    /// Twelve random bytes give 24 hex digits, so a number has 26 characters with its prefix.
    /// </summary>
    private static string NewOrderNo() => "PC" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));

    private static async Task Write(HttpContext http, int status, string body, string contentType = "application/json")
    {
        // Status and content type must be set before the body, since writing starts the response
        // and fixes its headers.
        http.Response.StatusCode = status;
        http.Response.ContentType = contentType;
        await http.Response.WriteAsync(body);
    }
}
