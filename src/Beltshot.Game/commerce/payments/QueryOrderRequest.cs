namespace Beltshot.Game.Commerce.Payments;

/// <summary>The order query, sent as a GET: five sends at most, two seconds apart, a minute each.</summary>
public sealed class QueryOrderRequest : PayCenterRequest
{
    public QueryOrderRequest(string order_no, delegate_OnResult onResult, PaymentSettings? settings = null, int? userId = null,
        ServerTimeTool? clock = null)
        : base(onResult, "client/orders/query", settings, userId, clock)
    {
        repeat = 5;
        repeatSpace = 2f;
        timeout = 60;
        AddParam("order_no", order_no);
    }
}
