namespace Beltshot.Game.Commerce.Payments;

/// <summary>How the player pays.</summary>
public enum PayChannel
{
    PayPal,
    CashApp,
    Card,

    /// <summary>Named by the servers; no panel offers it yet.</summary>
    ApplePay,
}

/// <summary>Which server an order runs on.</summary>
public enum PayBackEnd
{
    /// <summary>The pay center: launched and asked about by its order number.</summary>
    PayCenter,

    /// <summary>The platform back end: its order id is the order number, confirmed by the payment page's commit.</summary>
    Platform,
}
