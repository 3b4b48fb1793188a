namespace Beltshot.Game.Commerce.Payments;

/// <summary>The card launch: five sends at most, a second apart.</summary>
public sealed class LaunchCreditCardRequest : PayCenterRequest
{
    public LaunchCreditCardRequest(delegate_OnResult onResult, PaymentSettings? settings = null, int? userId = null, ServerTimeTool? clock = null)
        : base(onResult, "payments/credit_card", settings, userId, clock)
    {
        repeat = 5;
        repeatSpace = 1f;
        timeout = 30;
    }
}
