namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// One order, from the channel press to its outcome: what it buys, its channel and back end, the app order id the
/// game made for it and the order number the server gave it, and where it stands. Every reply about the order is read
/// against this object, never against whatever the panel or the page shows by then.
/// </summary>
public sealed class Order
{
    public Order(Purchase purchase, PayChannel channel, string appOrderId, PayBackEnd backEnd = PayBackEnd.PayCenter)
    {
        Purchase = purchase;
        Channel = channel;
        AppOrderId = appOrderId;
        BackEnd = backEnd;
    }

    public Purchase Purchase { get; }
    public PayChannel Channel { get; }
    public PayBackEnd BackEnd { get; }

    /// <summary>The order's own id, made by the game before the launch ("yyyy-M-d-ms-rrrrrr-uid").</summary>
    public string AppOrderId { get; }

    /// <summary>The server's order number (the platform's order id on the platform); null until the server names it.</summary>
    public string? OrderNo { get; internal set; }

    public OrderState State { get; internal set; } = OrderState.Launching;

    /// <summary>The order runs on the platform back end: its page ends with the web-page commit instead of the order query.</summary>
    public bool OnPlatform => BackEnd == PayBackEnd.Platform;

    /// <summary>The order has an outcome, or has been handed to the journal to wait for one.</summary>
    public bool IsResolved => State is OrderState.Paid or OrderState.Credited or OrderState.Failed or OrderState.Refused or OrderState.Pending;

    /// <summary>Raised at every change of <see cref="State"/>.</summary>
    public event Action<Order>? StateChanged;

    internal void MoveTo(OrderState state)
    {
        if (State == state) return;
        State = state;
        StateChanged?.Invoke(this);
    }

    /// <summary>An order rebuilt from the journal, for asking about it (or granting it) after a restart.</summary>
    public static Order FromJournal(JournalRecord record) =>
        new(record.Purchase, record.Channel, record.AppOrderId, record.BackEnd)
        {
            OrderNo = record.OrderNo,
            State = record.State == OrderState.Paid ? OrderState.Paid : OrderState.Pending,
        };
}
