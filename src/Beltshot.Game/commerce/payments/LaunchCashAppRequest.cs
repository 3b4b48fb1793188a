namespace Beltshot.Game.Commerce.Payments;

/// <summary>The Cash App launch: five sends at most, a second apart.</summary>
public sealed class LaunchCashAppRequest : PayCenterRequest
{
    public LaunchCashAppRequest(delegate_OnResult onResult, PaymentSettings? settings = null, int? userId = null, ServerTimeTool? clock = null)
        : base(onResult, "payments/citcon_cashapp", settings, userId, clock)
    {
        repeat = 5;
        repeatSpace = 1f;
        timeout = 30;
    }
}
