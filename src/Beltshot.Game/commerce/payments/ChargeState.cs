namespace Beltshot.Game.Commerce.Payments;

/// <summary>Where one charge stands, from its launch to its outcome.</summary>
public enum ChargeState
{
    Launching,

    /// <summary>The payment page is open; the payer acts on it.</summary>
    OnPage,

    /// <summary>The order query is out.</summary>
    Confirming,

    /// <summary>Neither paid nor failed as far as anyone knows; the journal keeps asking.</summary>
    Pending,

    Paid,
    Failed,

    /// <summary>The server refused the launch: no order exists.</summary>
    Refused,
}
