using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>The reply of an order query; only a data status of 3 (<see cref="QueryOrderState.PaySuccess"/>) is paid.</summary>
public sealed class QueryOrderResponse : PayCenterResponse
{
    public OrderData? data;

    public sealed class OrderData
    {
        public string? request_id;
        public string? order_no;
        public string? app_order_id;
        public string? currency;
        public string? amount;
        public string? fee;
        public string? net_amount;
        public int status;
        public string? created_at;
        public string? pay_at;
    }
}
