using System.Text.Json;
using System.Text.Json.Serialization;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;

namespace Beltshot.Game.Payments;

/// <summary>
/// The orders of this player that money may have been taken for, kept in the store under
/// <see cref="StoreKey"/> so that a paid order reaches the player exactly once whatever happens between the
/// payment and the grant: the order is written before its page opens, stays pending through failed or
/// unreadable queries, and is marked credited in the same flush that saves what it granted.
/// </summary>
public sealed class OrderJournal
{
    public const string StoreKey = "pay_order_journal";

    /// <summary>Settled orders kept to recognise a late second success; older ones are dropped.</summary>
    public const int SettledKept = 64;

    /// <summary>An open order is asked about for a week after it was made at most...</summary>
    public const long AskForSecondsAtMost = 7 * 24 * 3600;

    /// <summary>...and until the server has answered this often that it is not paid yet.</summary>
    public const int UnpaidAnswersAtMost = 50;

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, Converters = { new JsonStringEnumConverter() } };

    private readonly KeyValueStore store;
    private readonly Logger log;
    private readonly List<JournalEntry> entries;

    public OrderJournal(KeyValueStore store, Logger log)
    {
        this.store = store;
        this.log = log;
        string stored = store.GetString(StoreKey);
        entries = Read(stored, log, out bool unreadable);
        // Kept aside, not lost: it may name paid orders someone can still look up by hand.
        if (unreadable) store.SetString(StoreKey + ".corrupt", stored);
    }

    public IReadOnlyList<JournalEntry> Entries => entries;

    /// <summary>Written, and flushed, before the launch goes out.</summary>
    public void Begin(PayCenterCharge charge, long unixNow)
    {
        entries.Add(new JournalEntry
        {
            app_order_id = charge.Data.app_order_id,
            channel = charge.Channel,
            charge_id = charge.Record.id,
            amount = charge.Record.amount,
            coins = charge.Record.RewardDiamond,
            productId = charge.Record.productId ?? "",
            state = JournalState.Launching,
            created = unixNow,
            platform = charge.OnPlatform,
        });
        Save(flush: true);
    }

    /// <summary>The server named the order: flushed before its page opens or its query goes out.</summary>
    public void SetOrderNo(string appOrderId, string orderNo)
    {
        if (FindByAppOrder(appOrderId) is not { } entry) return;
        entry.order_no = orderNo;
        if (entry.state == JournalState.Launching) entry.state = JournalState.Pending;
        Save(flush: true);
    }

    /// <summary>The launch was refused: no order exists, so nothing is left to ask about.</summary>
    public void Drop(string appOrderId)
    {
        if (FindByAppOrder(appOrderId) is not { state: JournalState.Launching } entry) return;
        entries.Remove(entry);
        Save(flush: true);
    }

    public void MarkPaid(string orderNo) => Move(orderNo, JournalState.Paid, flush: true);

    public void MarkFailed(string orderNo) => Move(orderNo, JournalState.Failed, flush: true);

    /// <summary>The server answered that the order is not paid yet (flushed: the count must survive a crash).</summary>
    public void CountUnpaidAnswer(string orderNo)
    {
        if (Find(orderNo) is not { IsSettled: false } entry) return;
        entry.unpaid_answers++;
        Save(flush: true);
    }

    /// <summary>
    /// The order has been asked about long enough (<see cref="AskForSecondsAtMost"/> or <see cref="UnpaidAnswersAtMost"/>)
    /// and is given up; an entry without a time it was made is held to the count alone.
    /// </summary>
    public static bool IsPastAskLimit(JournalEntry entry, long unixNow) =>
        entry.unpaid_answers >= UnpaidAnswersAtMost || (entry.created > 0 && unixNow - entry.created >= AskForSecondsAtMost);

    /// <summary>
    /// Marks the order credited without flushing: the caller writes the grant next and flushes both together, so
    /// the store holds both or neither. False when it was credited already (or is unknown or failed).
    /// </summary>
    public bool MarkCredited(string orderNo)
    {
        if (Find(orderNo) is not { } entry || entry.state is JournalState.Credited or JournalState.Failed) return false;
        entry.state = JournalState.Credited;
        Save(flush: false);
        return true;
    }

    public bool IsCredited(string orderNo) => Find(orderNo) is { state: JournalState.Credited };

    public JournalEntry? Find(string? orderNo)
    {
        if (string.IsNullOrEmpty(orderNo)) return null;
        foreach (JournalEntry e in entries)
            if (e.order_no == orderNo) return e;
        return null;
    }

    /// <summary>Orders that are named and not final: pending ones to ask about, paid ones to grant.</summary>
    public List<JournalEntry> Unsettled()
    {
        var list = new List<JournalEntry>();
        foreach (JournalEntry e in entries)
            if (e.state is JournalState.Pending or JournalState.Paid && e.order_no.Length > 0) list.Add(e);
        return list;
    }

    /// <summary>
    /// At start: launches that never got an order number from the server can never be asked about (the query
    /// needs the number). They are logged and dropped.
    /// </summary>
    public void ForgetUnlaunched()
    {
        int removed = entries.RemoveAll(e => e.state == JournalState.Launching);
        if (removed == 0) return;
        log.Warning($"OrderJournal: {removed} launch(es) never got an order number from the pay center and are dropped.");
        Save(flush: true);
    }

    private JournalEntry? FindByAppOrder(string appOrderId)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].app_order_id == appOrderId) return entries[i];
        return null;
    }

    private void Move(string orderNo, JournalState state, bool flush)
    {
        if (Find(orderNo) is not { } entry || entry.IsSettled || entry.state == state) return;
        entry.state = state;
        Save(flush);
    }

    private void Save(bool flush)
    {
        int settled = 0;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (!entries[i].IsSettled) continue;
            if (++settled > SettledKept) entries.RemoveAt(i);
        }
        store.SetString(StoreKey, JsonSerializer.Serialize(entries, Json));
        if (flush) store.Flush();
    }

    private static List<JournalEntry> Read(string text, Logger log, out bool unreadable)
    {
        unreadable = false;
        if (string.IsNullOrWhiteSpace(text)) return new List<JournalEntry>();
        try
        {
            List<JournalEntry?> read = JsonSerializer.Deserialize<List<JournalEntry?>>(text, Json) ?? [];
            // A hand-edited or damaged save may hold nulls where entries or their texts belong; an entry without
            // its texts reads as empty ones, so no later look-up trips over it.
            var kept = new List<JournalEntry>(read.Count);
            foreach (JournalEntry? e in read)
            {
                if (e is null) continue;
                e.app_order_id ??= "";
                e.order_no ??= "";
                e.channel ??= "";
                e.productId ??= "";
                kept.Add(e);
            }
            return kept;
        }
        catch (JsonException e)
        {
            unreadable = true;
            log.Error($"OrderJournal: the stored journal cannot be read ({e.Message}); it is kept under {StoreKey}.corrupt and a new one begins.");
            return new List<JournalEntry>();
        }
    }
}
