using System.Globalization;
using Beltshot.Game.Commerce.Wire;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// Asks the pay center how an order stands and turns the answer into the charge's outcome, the same way for the
/// deposit panel's "complete" launches, the payment page and the journal's unsettled orders:
/// <list type="bullet">
/// <item>status 3 about this charge: paid, written to the journal, then the success notification with the
/// charge's own record. Only an order number, app order id or amount that the answer carries and that names
/// another order or amount makes it about another charge; an answer without them is about the order asked;</item>
/// <item>a final unpaid status (2, refunded 4 and 5, 9): failed, the failure notification;</item>
/// <item>status 0 or 1 when the player closed the payment page: failed too, the page is gone and nothing was paid;</item>
/// <item>status 0 or 1 otherwise (the order still paying), a refused or unreadable reply, an answer about another
/// order, or no answer at all: pending; the player is told the payment is being checked, and the order is asked
/// about again on the next return to the game and at every start, until the journal's limits: an answer that it is
/// not paid once it is older than <see cref="OrderJournal.AskForSecondsAtMost"/>, or
/// <see cref="OrderJournal.UnpaidAnswersAtMost"/> such answers, give it up as failed.</item>
/// </list>
/// </summary>
public sealed class PayCenterOrders
{
    public const string PendingNotice = "Your payment is being checked. The coins arrive as soon as it is confirmed.";

    /// <summary>Real seconds before a query that found its path busy tries again.</summary>
    public const float BusyRetrySeconds = 1f;

    private readonly FunctionDefine define;
    private readonly Queue<JournalRecord> toCheck = new();
    private readonly Dictionary<string, Order> live = new(StringComparer.Ordinal);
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
    public void Confirm(Order charge, int? payStatus, string? waitName, Action<Order>? done)
    {
        if (string.IsNullOrEmpty(charge.OrderNo))
        {
            ToPending(charge, "it has no order number");
            done?.Invoke(charge);
            return;
        }
        charge.MoveTo(OrderState.Confirming);
        var request = new QueryOrderRequest(charge.OrderNo, text =>
        {
            ApplyQueryReply(charge, text, pageClosed: payStatus == 0);
            done?.Invoke(charge);
        }, define.Settings, define.userId, define.Clock);
        request.OnGaveUp = () =>
        {
            ToPending(charge, "the pay center did not answer");
            done?.Invoke(charge);
        };
        if (waitName is not null) request.waitName = waitName;
        if (payStatus is { } status) request.AddParam("pay_status", status);

        request.isGet = true;
        if (define.payCenter.Send(request)) return;
        define.Invoke("Confirm-" + (++retryNumber).ToString(CultureInfo.InvariantCulture), BusyRetrySeconds,
            () => Confirm(charge, payStatus, waitName, done), unscaled: true);
    }

    /// <summary>
    /// A charge of this run that has its order number: the journal's checks leave it alone while its page or
    /// query is under way, and once it waits for an answer they ask about it through this very object.
    /// </summary>
    public void Track(Order charge)
    {
        if (!string.IsNullOrEmpty(charge.OrderNo)) live[charge.OrderNo] = charge;
    }

    /// <summary>
    /// Applies one query reply to its charge; see the class summary for the rules. <paramref name="pageClosed"/>: the
    /// query is the one the player's closing of the payment page sent.
    /// </summary>
    public OrderState ApplyQueryReply(Order charge, string text, bool pageClosed = false)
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

        return ApplyOrderStatus(charge, data.status, pageClosed,
            reply.error?.error_code.ToString(CultureInfo.InvariantCulture) ?? "", reply.error?.error_code ?? -1, reply.error?.error_msg);
    }

    /// <summary>
    /// The order's status as the server gave it, for a query or a platform commit about this very charge: paid,
    /// failed, or pending while it may still be paid. <paramref name="errorText"/> and the rest are only logged and
    /// passed on with a failure.
    /// </summary>
    internal OrderState ApplyOrderStatus(Order charge, int status, bool pageClosed, string errorText, int errorCode, string? errorMsg)
    {
        if ((QueryOrderState)status == QueryOrderState.PaySuccess)
        {
            live.Remove(charge.OrderNo!);
            charge.MoveTo(OrderState.Paid);
            define.OnOrderPaid(charge);
            return charge.State;
        }
        var log = define.Scene?.Log;
        bool mayStillPay = (QueryOrderState)status is QueryOrderState.Creat or QueryOrderState.Paying && !pageClosed;
        log?.Info(string.Format(CultureInfo.InvariantCulture, "{0}ConfirmResult: status={1} error_code={2} tips_msg={3}</color>",
            mayStillPay ? DebugLog.DepositWarning : DebugLog.DepositError, status, errorText, errorMsg), define);
        if (mayStillPay)
        {
            define.Journal.CountUnpaidAnswer(charge.OrderNo!);
            if (define.Journal.Find(charge.OrderNo) is { } entry && OrderJournal.IsPastTimeLimit(entry, define.utcNow().ToUnixTimeSeconds()))
                return GiveUp(charge, entry);
            return ToPending(charge, "it is not paid yet");
        }
        if (pageClosed && status is (int)QueryOrderState.Creat or (int)QueryOrderState.Paying)
            log?.Info($"PayCenterOrders: order {charge.OrderNo} was not paid when the player closed its page; it has failed.", define);
        return Fail(charge, errorCode, errorMsg);
    }

    // An open order asked about long enough: failed, with the toast, and never asked about again.
    private OrderState GiveUp(Order charge, JournalRecord entry)
    {
        define.Scene?.Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "PayCenterOrders: order {0} is given up after {1} answer(s) that it was not paid yet, {2:F1} day(s) after it was made; it is no longer asked about.",
            entry.OrderNo, entry.UnpaidAnswers, (define.utcNow().ToUnixTimeSeconds() - entry.Created) / 86400.0), define);
        return Fail(charge, -1, null);
    }

    /// <summary>The charge has failed: written to the journal (no longer asked about), the failure notice and notification.</summary>
    private OrderState Fail(Order charge, int errorCode, string? errorMsg)
    {
        live.Remove(charge.OrderNo!);
        charge.MoveTo(OrderState.Failed);
        HelperFuncs.ShowNotification(define.Scene?.Log, DebugLog.FailedNotice);
        define.OnOrderFailed(charge);
        return charge.State;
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
        foreach (JournalRecord entry in define.Journal.Unsettled()) toCheck.Enqueue(entry);
        if (toCheck.Count == 0) return;
        checking = true;
        define.Scene?.Log.Info($"PayCenterOrders: asking about {toCheck.Count} order(s) not yet settled.", define);
        CheckNext();
    }

    private void CheckNext()
    {
        while (toCheck.Count > 0)
        {
            JournalRecord entry = toCheck.Dequeue();
            if (entry.IsSettled) continue;
            if (entry.State == OrderState.Paid)
            {
                define.OnOrderPaid(define.Journal.OrderFor(entry));
                continue;
            }
            Order charge;
            if (live.TryGetValue(entry.OrderNo, out Order? ours))
            {
                if (!ours.IsResolved) continue;
                charge = ours;
            }
            else
            {
                charge = define.Journal.OrderFor(entry);
            }
            if (OrderJournal.IsPastAnswerLimit(entry))
            {
                GiveUp(charge, entry);
                continue;
            }
            if (charge.OnPlatform) define.Platform.Commit(charge, "", "", waitName: null, done: _ => CheckNext());
            else Confirm(charge, payStatus: null, waitName: null, done: _ => CheckNext());
            return;
        }
        checking = false;
        if (!checkAgain) return;
        checkAgain = false;
        CheckUnsettled();
    }

    /// <summary>A charge of this run no longer needs leaving alone (its outcome is known).</summary>
    internal void Untrack(Order charge)
    {
        if (!string.IsNullOrEmpty(charge.OrderNo)) live.Remove(charge.OrderNo);
    }

    internal OrderState ToPending(Order charge, string why)
    {
        define.Scene?.Log.Warning($"PayCenterOrders: order {charge.OrderNo} stays pending: {why}.", define);
        charge.MoveTo(OrderState.Pending);
        define.NotifyPlayer(PendingNotice);
        return charge.State;
    }

    private static bool IsAbout(Order charge, QueryOrderResponse.OrderData data, out string mismatch)
    {
        // The order asked about is named by the query itself: what the answer echoes is checked only when it is there.
        mismatch = "";
        if (!string.IsNullOrEmpty(data.order_no) && data.order_no != charge.OrderNo) mismatch = $"order {data.order_no}";
        else if (!string.IsNullOrEmpty(data.app_order_id) && data.app_order_id != charge.AppOrderId) mismatch = $"app order id {data.app_order_id}";
        else if (!string.IsNullOrEmpty(data.amount)
                 && (!decimal.TryParse(data.amount, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal amount)
                     || Math.Abs(amount - (decimal)charge.Purchase.Price) >= 0.005m)) mismatch = $"amount {data.amount}";
        return mismatch.Length == 0;
    }
}
