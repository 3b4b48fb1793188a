namespace Beltshot.Game.Commerce.Payments;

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
    public Order? Active { get; private set; }

    /// <summary>
    /// Makes <paramref name="charge"/> the panel's own and sends it with <paramref name="send"/>. When it could not
    /// be sent all is as it was before, and false comes back.
    /// </summary>
    public bool Begin(FunctionDefine define, Order charge, Func<bool> send)
    {
        // An order the game cannot write down could be paid and then forgotten: such a charge does not start.
        if (!define.Journal.Begin(charge, define.utcNow().ToUnixTimeSeconds()))
        {
            RefuseUnsaved(define, "it could not be saved before it went out");
            return false;
        }
        Order? previous = Active;
        Active = charge;
        charge.StateChanged += OnStateChanged;
        if (send()) return true;
        charge.StateChanged -= OnStateChanged;
        Active = previous;
        define.Journal.Drop(charge.AppOrderId);
        return false;
    }

    /// <summary>
    /// The server named the charge's order: it is written down, flushed, before the page opens or the order is asked
    /// about. When that cannot be saved the charge goes no further: it is refused and the panel says why (nothing is
    /// paid yet, and the next start would not know the order). False then.
    /// </summary>
    public bool Name(FunctionDefine define, Order charge, string orderNo)
    {
        charge.OrderNo = orderNo;
        if (define.Journal.SetOrderNo(charge.AppOrderId, orderNo)) return true;
        charge.MoveTo(OrderState.Refused);
        RefuseUnsaved(define, $"its order {orderNo} could not be saved, so its page is not opened");
        return false;
    }

    /// <summary>What the panel says of a purchase that stopped because the game cannot save: the reason, and that nothing was charged.</summary>
    public static string CannotSaveNotice(string problem) => $"This purchase cannot go on: the game cannot save it ({problem}). Nothing was charged.";

    private void RefuseUnsaved(FunctionDefine define, string what)
    {
        string problem = define.Scene?.Services.Store.SaveProblem ?? "the save failed";
        define.Scene?.Log.Warning($"PanelCharge: the charge is stopped: {what} ({problem}).", define);
        showNotice(CannotSaveNotice(problem));
    }

    private void OnStateChanged(Order charge)
    {
        if (!ReferenceEquals(charge, Active)) return;
        switch (charge.State)
        {
            case OrderState.Pending: showNotice(PayCenterOrders.PendingNotice); break;
            case OrderState.Failed: showNotice(failedNotice); break;
            case OrderState.Paid: showNotice(""); break;
            default: changed(); break;
        }
    }
}
