namespace Beltshot.Game.Commerce.Payments;

/// <summary>The reply of a Cash App launch.</summary>
public sealed class LaunchCashAppResponse : PayCenterResponse
{
    public LaunchData? data;
}
