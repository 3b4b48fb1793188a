namespace Beltshot.Game.Commerce.Payments;

/// <summary>The PayPal launch: five sends at most, a second apart.</summary>
public sealed class LaunchPaypalRequest : PayCenterRequest
{
    public LaunchPaypalRequest(delegate_OnResult onResult, PaymentSettings? settings = null, int? userId = null, ServerTimeTool? clock = null)
        : base(onResult, "payments/paypal", settings, userId, clock)
    {
        repeat = 5;
        repeatSpace = 1f;
        timeout = 30;
    }
}
