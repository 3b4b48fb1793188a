namespace Beltshot.Game.Commerce.Payments;

/// <summary>One order of the journal, with the purchase record it pays for.</summary>
public sealed class JournalEntry
{
    public string app_order_id = "";
    public string order_no = "";
    public string channel = "";
    public int charge_id;
    public double amount;
    public double coins;
    public string productId = "";
    public JournalState state;
    public long created;

    /// <summary>How often the server answered that the order was not paid yet (status 0 or 1).</summary>
    public int unpaid_answers;

    /// <summary>The order is the platform back end's (its number is the platform's order id, confirmed by a commit).</summary>
    public bool platform;

    public bool IsSettled => state is JournalState.Credited or JournalState.Failed;

    /// <summary>The purchase record rebuilt from the entry, bound to its order.</summary>
    public ChargeMallResponse.Commodity ToCommodity() => new()
    {
        id = charge_id,
        amount = amount,
        extra_items = new Dictionary<string, double> { ["2"] = coins },
        posision = charge_id,
        productId = productId,
        order_no = order_no,
    };
}
