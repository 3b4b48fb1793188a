namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// One charge on the pay center, from the channel press to its outcome: its own copy of the purchase record,
/// its channel, its data and the order number the server gave it. Every reply about the charge is read against
/// this object, never against whatever the panel or the page shows by then.
/// </summary>
public sealed class PayCenterCharge
{
    public PayCenterCharge(ChargeMallResponse.Commodity record, string channel, DepositChargeData data, bool onPlatform = false)
    {
        Record = record.Copy();
        Channel = channel;
        Data = data;
        OnPlatform = onPlatform;
    }

    /// <summary>
    /// The charge runs on the platform back end: its order number is the platform's order id, and its page ends
    /// with the web-page commit instead of the order query.
    /// </summary>
    public bool OnPlatform { get; }

    public ChargeMallResponse.Commodity Record { get; }
    public string Channel { get; }
    public DepositChargeData Data { get; }
    public ChargeState State { get; internal set; } = ChargeState.Launching;

    public string? OrderNo
    {
        get => Record.order_no;
        internal set => Record.order_no = value;
    }

    /// <summary>The charge has an outcome, or has been handed to the journal to wait for one.</summary>
    public bool IsResolved => State is ChargeState.Paid or ChargeState.Failed or ChargeState.Refused or ChargeState.Pending;

    /// <summary>Raised at every change of <see cref="State"/>.</summary>
    public event Action<PayCenterCharge>? StateChanged;

    internal void MoveTo(ChargeState state)
    {
        if (State == state) return;
        State = state;
        StateChanged?.Invoke(this);
    }

    /// <summary>A charge rebuilt from the journal, for asking about an order after a restart.</summary>
    public static PayCenterCharge FromJournal(JournalEntry entry)
    {
        var data = new DepositChargeData
        {
            name = entry.channel,
            app_order_id = entry.app_order_id,
            amount = entry.amount,
            charge_id = entry.charge_id,
        };
        var charge = new PayCenterCharge(entry.ToCommodity(), entry.channel, data, entry.platform) { State = ChargeState.Pending };
        return charge;
    }
}
