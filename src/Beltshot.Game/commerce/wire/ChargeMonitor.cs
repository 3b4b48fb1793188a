using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>The end markers of a payment page: the payment is over when the page's URL contains one of them.</summary>
public sealed class ChargeMonitor
{
    public string[]? sub_string;
}
