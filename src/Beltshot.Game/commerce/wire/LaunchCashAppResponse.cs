using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>The reply of a Cash App launch.</summary>
public sealed class LaunchCashAppResponse : PayCenterResponse
{
    public LaunchData? data;
}
