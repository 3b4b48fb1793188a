namespace Beltshot.Game.Payments;

/// <summary>The reply of a Cash App launch.</summary>
public sealed class LaunchCashAppResponse : PayCenterResponse
{
    public LaunchData? data;
}
