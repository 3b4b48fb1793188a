using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>The reply of a PayPal launch.</summary>
public sealed class LaunchPaypalResponse : PayCenterResponse
{
    public LaunchData? data;
}
