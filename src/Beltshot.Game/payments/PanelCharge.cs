namespace Beltshot.Game.Payments;

/// <summary>
/// The charge a payment panel began last: the only one whose states the panel shows. A new charge goes into the
/// journal, flushed, before anything leaves the machine, and is taken back whole (its journal entry, the listening,
/// the panel's charge before it) when it could not be sent. The panel's notice follows the charge's state: "being
/// checked" while pending, the panel's own failure line, nothing once paid.
/// </summary>
internal sealed class PanelCharge
{
    private readonly string failedNotice;
    private readonly Action<string> showNotice;
    private readonly Action changed;

    /// <param name="failedNotice">The line for a charge that did not go through.</param>
    /// <param name="showNotice">Sets the panel's notice (and tells its face).</param>
    /// <param name="changed">Tells the panel's face of any other change of state.</param>
    public PanelCharge(string failedNotice, Action<string> showNotice, Action changed)
    {
        this.failedNotice = failedNotice;
        this.showNotice = showNotice;
        this.changed = changed;
    }

    /// <summary>The charge begun last; null before the first.</summary>
    public PayCenterCharge? Active { get; private set; }

    /// <summary>
    /// Makes <paramref name="charge"/> the panel's own and sends it with <paramref name="send"/>. When it could not
    /// be sent all is as it was before, and false comes back.
    /// </summary>
    public bool Begin(FunctionDefine define, PayCenterCharge charge, Func<bool> send)
    {
        define.Journal.Begin(charge, define.utcNow().ToUnixTimeSeconds());
        PayCenterCharge? previous = Active;
        Active = charge;
        charge.StateChanged += OnStateChanged;
        if (send()) return true;
        charge.StateChanged -= OnStateChanged;
        Active = previous;
        define.Journal.Drop(charge.Data.app_order_id);
        return false;
    }

    private void OnStateChanged(PayCenterCharge charge)
    {
        if (!ReferenceEquals(charge, Active)) return;
        switch (charge.State)
        {
            case ChargeState.Pending: showNotice(PayCenterOrders.PendingNotice); break;
            case ChargeState.Failed: showNotice(failedNotice); break;
            case ChargeState.Paid: showNotice(""); break;
            default: changed(); break;
        }
    }
}
