using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>The Apple Pay launch: five sends at most, a second apart. No channel of this game offers it yet.</summary>
// The design's Apple Pay launch; no panel offers Apple Pay yet.
public sealed class LaunchApplePayRequest : PayCenterRequest
{
    public LaunchApplePayRequest(delegate_OnResult onResult, PaymentSettings settings, int userId = 0, ServerTimeTool? clock = null)
        : base(onResult, "payments/apple_pay", settings, userId, clock)
    {
        repeat = 5;
        repeatSpace = 1f;
        timeout = 30;
    }
}
