namespace Beltshot.Game.Commerce.Payments;

/// <summary>The reply of a PayPal launch.</summary>
public sealed class LaunchPaypalResponse : PayCenterResponse
{
    public LaunchData? data;
}
