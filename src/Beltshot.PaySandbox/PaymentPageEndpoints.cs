using System.Net;

namespace Beltshot.PaySandbox;

/// <summary>
/// The sandbox's own payment page, where a "webview" launch sends the payer: the order's amount with Pay and
/// Cancel. Either ends on a return URL carrying one of the end markers, which is how the game's page knows
/// the payment is over. Pay marks the order paid (or failed, with the unpaid switch); Cancel cancels it.
/// </summary>
public sealed class PaymentPageEndpoints : ISandboxEndpoints
{
    /// <summary>
    /// Escaping keeps the number a single path segment, so "a b" gives "/pay/a%20b".
    /// PlatformEndpoints.Create builds its launch URL from this too, so the result must keep
    /// matching the routes mapped below.
    /// </summary>
    public static string PagePath(string orderNo) => "/pay/" + Uri.EscapeDataString(orderNo);

    public static string CardPagePath(string orderNo) => "/pay/card/" + Uri.EscapeDataString(orderNo);

    /// <summary>The one-time code the card page asks for (the sandbox's stand-in for a bank's check).</summary>
    public const string CardCode = "123456";

    private const string CardChannel = "credit_card";
    private const string CardOrderElsewhere = "This order is paid by card, on its card page, with its one-time code.";

    public void Map(IEndpointRouteBuilder app, SandboxContext context)
    {
        app.MapGet("/pay/return/success", (string? order_no) => Page("Payment sent", "<p>Thank you. You can go back to the game.</p>"));
        app.MapGet("/pay/return/cancel", (string? order_no) => Page("Payment cancelled", "<p>Nothing was charged. You can go back to the game.</p>"));

        // The card page: the bank's check of a card payment, a real form (a one-time code and a Pay button).
        app.MapGet("/pay/card/{orderNo}", (string orderNo) => CardPage(context, orderNo, ""));
        app.MapPost("/pay/card/{orderNo}/pay", async (HttpContext http, string orderNo) =>
        {
            IFormCollection form;
            try
            {
                form = http.Request.HasFormContentType ? await http.Request.ReadFormAsync() : FormCollection.Empty;
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                return Results.Content(Html("Unreadable form", "<p>The form cannot be read; nothing was paid.</p>"), "text/html", statusCode: 400);
            }
            if (context.Orders.FindOrder(orderNo) is not { Channel: CardChannel }) return NoSuchOrder("There is no such card order.");
            if (form["code"].ToString() != CardCode) return CardPage(context, orderNo, "That code is not right: the sandbox's code is " + CardCode + ".");
            long now = context.UnixNow;
            bool paid = !context.Faults.Unpaid;
            return Landing(context, orderNo, context.Orders.SetStatus(orderNo, paid ? 3 : 2, paid ? now : null));
        });

        app.MapGet("/pay/{orderNo}", (string orderNo) =>
        {
            SandboxOrder? order = context.Orders.FindOrder(orderNo);
            if (order is null) return NoSuchOrder("There is no such order.");
            // A card order is paid on its card page, with the one-time code, never here.
            if (order.Channel == CardChannel) return NoSuchOrder(CardOrderElsewhere);
            context.Orders.SetStatus(orderNo, 1, null);
            string no = WebUtility.HtmlEncode(order.OrderNo);
            string path = WebUtility.HtmlEncode(PagePath(order.OrderNo));
            string body = $"""
                <p class="what">Beltshot coins</p>
                <p class="amount">{WebUtility.HtmlEncode(order.Amount)} {WebUtility.HtmlEncode(order.Currency)}</p>
                <p class="by">by {WebUtility.HtmlEncode(order.Channel == "cash_app" ? "Cash App" : "PayPal")} (sandbox: no money moves)</p>
                <form method="post" action="{path}/pay"><button id="pay" type="submit">Pay</button></form>
                <form method="post" action="{path}/cancel"><button id="cancel" type="submit">Cancel</button></form>
                <p class="order">Order {no}</p>
                """;
            return Results.Content(Html("Pay", body), "text/html");
        });

        app.MapPost("/pay/{orderNo}/pay", (string orderNo) =>
        {
            if (context.Orders.FindOrder(orderNo)?.Channel == CardChannel) return NoSuchOrder(CardOrderElsewhere);
            long now = context.UnixNow;
            bool paid = !context.Faults.Unpaid;
            return Landing(context, orderNo, context.Orders.SetStatus(orderNo, paid ? 3 : 2, paid ? now : null));
        });

        app.MapPost("/pay/{orderNo}/cancel", (string orderNo) =>
        {
            if (!context.Orders.SetStatus(orderNo, 9, null) && context.Orders.FindOrder(orderNo) is null) return Results.NotFound();
            return Results.Redirect("/pay/return/cancel?order_no=" + Uri.EscapeDataString(orderNo));
        });
    }

    private static IResult CardPage(SandboxContext context, string orderNo, string problem)
    {
        SandboxOrder? order = context.Orders.FindOrder(orderNo);
        if (order is null || order.Channel != CardChannel) return NoSuchOrder("There is no such card order.");
        context.Orders.SetStatus(orderNo, 1, null);
        string path = WebUtility.HtmlEncode(CardPagePath(order.OrderNo));
        string cancel = WebUtility.HtmlEncode(PagePath(order.OrderNo));
        string error = problem.Length == 0 ? "" : $"<p class=\"problem\">{WebUtility.HtmlEncode(problem)}</p>";
        string body = $"""
            <p class="what">Beltshot coins</p>
            <p class="amount">{WebUtility.HtmlEncode(order.Amount)} {WebUtility.HtmlEncode(order.Currency)}</p>
            <p class="by">by card: your bank's check (sandbox: no money moves)</p>
            <form method="post" action="{path}/pay">
            <label for="code">One-time code sent to your phone</label>
            <input id="code" name="code" inputmode="numeric" autocomplete="one-time-code" maxlength="6" placeholder="6 digits">
            {error}
            <button id="pay" type="submit">Pay</button>
            </form>
            <form method="post" action="{cancel}/cancel"><button id="cancel" type="submit">Cancel</button></form>
            <p class="order">Order {WebUtility.HtmlEncode(order.OrderNo)}</p>
            """;
        return Results.Content(Html("Confirm your card", body), "text/html");
    }

    /// <summary>
    /// Where a press of Pay lands: the success marker when it moved the order (<paramref name="moved"/>) or the order
    /// was paid already, the cancel marker when the order had ended unpaid (cancelled, or its time ran out), since
    /// Pay cannot pay it any more.
    /// </summary>
    private static IResult Landing(SandboxContext context, string orderNo, bool moved)
    {
        string end = "success";
        if (!moved)
        {
            if (context.Orders.FindOrder(orderNo) is not { } order) return Results.NotFound();
            if (order.Status != 3) end = "cancel";
        }
        return Results.Redirect("/pay/return/" + end + "?order_no=" + Uri.EscapeDataString(orderNo));
    }

    private static IResult NoSuchOrder(string why) =>
        Results.Content(Html("Unknown order", $"<p>{WebUtility.HtmlEncode(why)}</p>"), "text/html", statusCode: 404);

    private static IResult Page(string title, string body) => Results.Content(Html(title, body), "text/html");

    private static string Html(string title, string body) => $$"""
        <!DOCTYPE html>
        <html><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{{WebUtility.HtmlEncode(title)}}</title>
        <style>
        body { font-family: sans-serif; background: #f4f6fb; color: #223; text-align: center; padding: 2em 1em; }
        .amount { font-size: 2.4em; font-weight: bold; margin: 0.2em 0; }
        button { font-size: 1.2em; width: 12em; padding: 0.6em; margin: 0.4em; border-radius: 0.5em; border: none; cursor: pointer; }
        #pay { background: #1f6feb; color: white; }
        #cancel { background: #dde1ea; color: #223; }
        .order, .by { color: #667; font-size: 0.9em; }
        label { display: block; margin: 1em 0 0.4em; }
        #code { font-size: 1.4em; width: 8em; padding: 0.4em; text-align: center; letter-spacing: 0.2em; border: 2px solid #99a; border-radius: 0.4em; }
        .problem { color: #c33; }
        </style></head>
        <body><h1>{{WebUtility.HtmlEncode(title)}}</h1>{{body}}</body></html>
        """;
}
