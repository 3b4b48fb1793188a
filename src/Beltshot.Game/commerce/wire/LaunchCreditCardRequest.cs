using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>The card launch: five sends at most, a second apart.</summary>
public sealed class LaunchCreditCardRequest : PayCenterRequest
{
    public LaunchCreditCardRequest(delegate_OnResult onResult, PaymentSettings settings, int userId = 0, ServerTimeTool? clock = null)
        : base(onResult, "payments/credit_card", settings, userId, clock)
    {
        repeat = 5;
        repeatSpace = 1f;
        timeout = 30;
    }
}
