namespace Beltshot.Game.Commerce.Payments;

/// <summary>The end markers of a payment page: the payment is over when the page's URL contains one of them.</summary>
public sealed class ChargeMonitor
{
    public string[]? sub_string;
}
