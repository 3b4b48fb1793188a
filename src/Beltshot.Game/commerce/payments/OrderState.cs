namespace Beltshot.Game.Commerce.Payments;

/// <summary>Where one order stands, from the channel press to the grant; the journal keeps the same state.</summary>
public enum OrderState
{
    /// <summary>The launch is out (or about to go); the server has not named the order yet.</summary>
    Launching,

    /// <summary>The payment page is open; the payer acts on it.</summary>
    OnPage,

    /// <summary>The order query (or the platform's commit) is out.</summary>
    Confirming,

    /// <summary>Neither paid nor failed as far as anyone knows; the journal keeps asking.</summary>
    Pending,

    /// <summary>The server said it is paid; its product is not granted yet.</summary>
    Paid,

    /// <summary>Paid and granted: nothing more will ever be granted for it.</summary>
    Credited,

    /// <summary>The server said it will not be paid.</summary>
    Failed,

    /// <summary>The launch was refused or could not go out: no order exists (or none that goes further).</summary>
    Refused,
}
