using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>The order query, sent as a GET: five sends at most, two seconds apart, a minute each.</summary>
public sealed class QueryOrderRequest : PayCenterRequest
{
    public QueryOrderRequest(string order_no, delegate_OnResult onResult, PaymentSettings settings, int userId = 0,
        ServerTimeTool? clock = null)
        : base(onResult, "client/orders/query", settings, userId, clock)
    {
        repeat = 5;
        repeatSpace = 2f;
        timeout = 60;
        AddParam("order_no", order_no);
    }
}
