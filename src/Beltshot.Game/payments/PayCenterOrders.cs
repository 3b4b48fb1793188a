using System.Globalization;
using Beltshot.Game.Flow;

namespace Beltshot.Game.Payments;

/// <summary>
/// Asks the pay center how an order stands and turns the answer into the charge's outcome, the same way for the
/// deposit panel's "complete" launches, the payment page and the journal's unsettled orders:
/// <list type="bullet">
/// <item>status 3, for this very charge (its order, its app order id, its amount): paid, written to the journal,
/// then the success notification with the charge's own record;</item>
/// <item>a final unpaid status (2, 4, 5, 9): failed, the failure notification;</item>
/// <item>status 0 or 1, a refused or unreadable reply, an answer about another order, or no answer at all:
/// pending; the player is told the payment is being checked, and the order is asked about again on the next
/// return to the game and at every start.</item>
/// </list>
/// </summary>
public sealed class PayCenterOrders
{
    public const string PendingNotice = "Your payment is being checked. The coins arrive as soon as it is confirmed.";

    /// <summary>Real seconds before a query that found its path busy tries again.</summary>
    public const float BusyRetrySeconds = 1f;

    private readonly FunctionDefine define;
    private readonly Queue<JournalEntry> toCheck = new();
    private readonly Dictionary<string, PayCenterCharge> live = new(StringComparer.Ordinal);
    private bool checking;
    private bool checkAgain;
    private int retryNumber;

    internal PayCenterOrders(FunctionDefine define)
    {
        this.define = define;
    }

    /// <summary>
    /// Sends the order query of a charge that has its order number ("pay_status" added when given) and applies
    /// the answer; <paramref name="done"/> runs once with the charge when it has its outcome or is left pending.
    /// A query that finds another query out waits and tries again.
    /// </summary>
    public void Confirm(PayCenterCharge charge, int? payStatus, string? waitName, Action<PayCenterCharge>? done)
    {
        if (string.IsNullOrEmpty(charge.OrderNo))
        {
            ToPending(charge, "it has no order number");
            done?.Invoke(charge);
            return;
        }
        charge.MoveTo(ChargeState.Confirming);
        var request = new QueryOrderRequest(charge.OrderNo, text =>
        {
            ApplyQueryReply(charge, text);
            done?.Invoke(charge);
        }, define.Settings, define.userId, define.Clock);
        request.OnGaveUp = () =>
        {
            ToPending(charge, "the pay center did not answer");
            done?.Invoke(charge);
        };
        if (waitName is not null) request.waitName = waitName;
        if (payStatus is { } status) request.AddParam("pay_status", status);

        if (SceneInstance<PayCenterHttpManager>.Of(define.Scene) is not { } manager)
        {
            ToPending(charge, "there is no pay-center client");
            done?.Invoke(charge);
            return;
        }
        request.isGet = true;
        if (manager.Send(request)) return;
        define.Invoke("Confirm-" + (++retryNumber).ToString(CultureInfo.InvariantCulture), BusyRetrySeconds,
            () => Confirm(charge, payStatus, waitName, done), unscaled: true);
    }

    /// <summary>
    /// A charge of this run that has its order number: the journal's checks leave it alone while its page or
    /// query is under way, and once it waits for an answer they ask about it through this very object.
    /// </summary>
    public void Track(PayCenterCharge charge)
    {
        if (!string.IsNullOrEmpty(charge.OrderNo)) live[charge.OrderNo] = charge;
    }

    /// <summary>Applies one query reply to its charge; see the class summary for the rules.</summary>
    public ChargeState ApplyQueryReply(PayCenterCharge charge, string text)
    {
        var log = define.Scene?.Log;
        QueryOrderResponse? reply = JsonHelper.TryToObject<QueryOrderResponse>(text, out string problem);
        if (reply is null)
        {
            log?.Error($"PayCenterOrders: the answer about order {charge.OrderNo} cannot be read ({problem}).", define);
            return ToPending(charge, "its answer could not be read");
        }
        if (reply.IsFailed)
        {
            log?.Warning($"{DebugLog.DepositWarning}PayCenterOrders: the query of order {charge.OrderNo} failed: status={reply.status} {reply.ErrorString()}{DebugLog.End}", define);
            return ToPending(charge, "the query failed");
        }
        string mismatch = "no data";
        if (reply.data is not { } data || !IsAbout(charge, data, out mismatch))
        {
            log?.Error($"PayCenterOrders: the answer about order {charge.OrderNo} is not about this charge ({mismatch}).", define);
            return ToPending(charge, "its answer was about another order");
        }

        switch ((QueryOrderState)data.status)
        {
            case QueryOrderState.PaySuccess:
                define.Journal.MarkPaid(charge.OrderNo!);
                live.Remove(charge.OrderNo!);
                charge.MoveTo(ChargeState.Paid);
                define.OnChargeSucc(charge.Record);
                return charge.State;
            case QueryOrderState.Creat or QueryOrderState.Paying:
                log?.Info(string.Format(CultureInfo.InvariantCulture, "{0}ConfirmResult: status={1} error_code={2} tips_msg={3}</color>",
                    DebugLog.DepositWarning, data.status, reply.error?.error_code.ToString(CultureInfo.InvariantCulture) ?? "", reply.error?.error_msg), define);
                return ToPending(charge, "it is not paid yet");
            default:
                log?.Info(string.Format(CultureInfo.InvariantCulture, "{0}ConfirmResult: status={1} error_code={2} tips_msg={3}</color>",
                    DebugLog.DepositError, data.status, reply.error?.error_code.ToString(CultureInfo.InvariantCulture) ?? "", reply.error?.error_msg), define);
                define.Journal.MarkFailed(charge.OrderNo!);
                live.Remove(charge.OrderNo!);
                charge.MoveTo(ChargeState.Failed);
                HelperFuncs.ShowNotification(log, DebugLog.FailedNotice);
                define.OnChargeFailed(charge.Record, reply.error?.error_code ?? -1, reply.error?.error_msg);
                return charge.State;
        }
    }

    /// <summary>
    /// Works through the journal's unsettled orders one at a time: a paid one is granted, a pending one asked
    /// about again. A call while the work is under way makes it run once more at its end.
    /// </summary>
    public void CheckUnsettled()
    {
        if (checking)
        {
            checkAgain = true;
            return;
        }
        toCheck.Clear();
        foreach (JournalEntry entry in define.Journal.Unsettled()) toCheck.Enqueue(entry);
        if (toCheck.Count == 0) return;
        checking = true;
        define.Scene?.Log.Info($"PayCenterOrders: asking about {toCheck.Count} order(s) not yet settled.", define);
        CheckNext();
    }

    private void CheckNext()
    {
        while (toCheck.Count > 0)
        {
            JournalEntry entry = toCheck.Dequeue();
            if (entry.IsSettled) continue;
            if (entry.state == JournalState.Paid)
            {
                define.OnChargeSucc(entry.ToCommodity());
                continue;
            }
            PayCenterCharge charge;
            if (live.TryGetValue(entry.order_no, out PayCenterCharge? ours))
            {
                if (!ours.IsResolved) continue;
                charge = ours;
            }
            else
            {
                charge = PayCenterCharge.FromJournal(entry);
            }
            Confirm(charge, payStatus: null, waitName: null, done: _ => CheckNext());
            return;
        }
        checking = false;
        if (!checkAgain) return;
        checkAgain = false;
        CheckUnsettled();
    }

    private ChargeState ToPending(PayCenterCharge charge, string why)
    {
        define.Scene?.Log.Warning($"PayCenterOrders: order {charge.OrderNo} stays pending: {why}.", define);
        charge.MoveTo(ChargeState.Pending);
        define.NotifyPlayer(PendingNotice);
        return charge.State;
    }

    private static bool IsAbout(PayCenterCharge charge, QueryOrderResponse.OrderData data, out string mismatch)
    {
        mismatch = "";
        if (!string.IsNullOrEmpty(data.order_no) && data.order_no != charge.OrderNo) mismatch = $"order {data.order_no}";
        else if (data.app_order_id != charge.Data.app_order_id) mismatch = $"app order id {data.app_order_id}";
        else if (!decimal.TryParse(data.amount, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal amount)
                 || Math.Abs(amount - (decimal)charge.Data.amount) >= 0.005m) mismatch = $"amount {data.amount}";
        return mismatch.Length == 0;
    }
}
