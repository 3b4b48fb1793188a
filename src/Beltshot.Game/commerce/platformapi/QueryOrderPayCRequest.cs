namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>Asks for an order's state: up to three tries of 60 seconds, no pause between, the handler hearing only the last failure.</summary>
// One of the platform's messages the design names; no part of the game sends it yet.
public sealed class QueryOrderPayCRequest : HttpRequest
{
    public QueryOrderPayCRequest(string app_order_id, delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "payment/query";
        AddParam("app_order_id", app_order_id);
        repeat = 3;
        repeatSpace = 0f;
        timeout = 60;
        CallOnceWhenError = true;
    }
}
