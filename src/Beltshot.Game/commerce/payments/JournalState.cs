namespace Beltshot.Game.Commerce.Payments;

/// <summary>Where an order of the journal stands.</summary>
public enum JournalState
{
    /// <summary>The launch was sent; the server has not named the order yet.</summary>
    Launching,

    /// <summary>The server named the order; it is not known to be paid or failed yet.</summary>
    Pending,

    /// <summary>The server said it is paid; its product is not granted yet.</summary>
    Paid,

    /// <summary>Paid and granted: nothing more will ever be granted for it.</summary>
    Credited,

    /// <summary>The server said it will not be paid.</summary>
    Failed,
}
