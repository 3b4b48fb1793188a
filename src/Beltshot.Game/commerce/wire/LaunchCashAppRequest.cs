using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>The Cash App launch: five sends at most, a second apart.</summary>
public sealed class LaunchCashAppRequest : PayCenterRequest
{
    public LaunchCashAppRequest(delegate_OnResult onResult, PaymentSettings settings, int userId = 0, ServerTimeTool? clock = null)
        : base(onResult, "payments/citcon_cashapp", settings, userId, clock)
    {
        repeat = 5;
        repeatSpace = 1f;
        timeout = 30;
    }
}
