namespace Beltshot.Game.Commerce.Payments;

/// <summary>The Apple Pay launch: five sends at most, a second apart. No channel of this game offers it yet.</summary>
public sealed class LaunchApplePayRequest : PayCenterRequest
{
    public LaunchApplePayRequest(delegate_OnResult onResult, PaymentSettings? settings = null, int? userId = null, ServerTimeTool? clock = null)
        : base(onResult, "payments/apple_pay", settings, userId, clock)
    {
        repeat = 5;
        repeatSpace = 1f;
        timeout = 30;
    }
}
