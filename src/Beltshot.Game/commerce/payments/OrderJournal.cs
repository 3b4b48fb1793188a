using System.Text.Json;
using System.Text.Json.Serialization;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;

namespace Beltshot.Game.Commerce.Payments;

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
        entries = Read(stored, out List<string> problems, out bool unreadable);
        if (problems.Count == 0) return;

        // The journal as it was is kept aside, never lost: it may name paid orders someone can still look up by hand.
        // Each damage found gets a copy of its own, and the journal is written back without what was dropped, so the
        // same damage is not found (and copied) again at the next start.
        string copy = FreeCopyKey();
        store.SetString(copy, stored);
        log.Error(unreadable
            ? $"OrderJournal: the stored journal cannot be read ({problems[0]}); it is kept under {copy} and a new one begins."
            : $"OrderJournal: {problems.Count} entr{(problems.Count == 1 ? "y" : "ies")} of the stored journal cannot be read "
              + $"({string.Join("; ", problems)}) and {(problems.Count == 1 ? "is" : "are")} dropped; the other {entries.Count} "
              + $"are kept, and the journal as it was is kept under {copy}.");
        Save(flush: true);
    }

    /// <summary>The first store key under which no earlier copy of a damaged journal is kept.</summary>
    private string FreeCopyKey()
    {
        string key = StoreKey + ".corrupt";
        for (int n = 2; store.HasKey(key); n++) key = StoreKey + ".corrupt-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return key;
    }

    public IReadOnlyList<JournalEntry> Entries => entries;

    /// <summary>
    /// Written, and flushed, before the launch goes out. False when the flush failed (a full disk, a read-only folder):
    /// then the entry is taken back and the launch must not go out, since an order paid now could be forgotten.
    /// </summary>
    public bool Begin(PayCenterCharge charge, long unixNow)
    {
        var entry = new JournalEntry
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
        };
        entries.Add(entry);
        if (Save(flush: true)) return true;
        entries.Remove(entry);
        Save(flush: false);
        return false;
    }

    /// <summary>
    /// The server named the order: flushed before its page opens or its query goes out. False when the flush failed:
    /// the save still holds a launch without its number, which the next start drops, so the order must go no further.
    /// </summary>
    public bool SetOrderNo(string appOrderId, string orderNo)
    {
        if (FindByAppOrder(appOrderId) is not { } entry) return true;
        entry.order_no = orderNo;
        if (entry.state == JournalState.Launching) entry.state = JournalState.Pending;
        return Save(flush: true);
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

    /// <summary>The server has answered <see cref="UnpaidAnswersAtMost"/> times that the order is not paid: it is given up without asking again.</summary>
    public static bool IsPastAnswerLimit(JournalEntry entry) => entry.unpaid_answers >= UnpaidAnswersAtMost;

    /// <summary>
    /// The order was made <see cref="AskForSecondsAtMost"/> ago or longer: the next answer that it is not paid gives it
    /// up. It is still asked once more first, since a game that died before its first query may hold a paid order
    /// however old; an entry without a time it was made is held to the count alone.
    /// </summary>
    public static bool IsPastTimeLimit(JournalEntry entry, long unixNow) =>
        entry.created > 0 && unixNow - entry.created >= AskForSecondsAtMost;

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

    /// <summary>Writes the entries into the store; with <paramref name="flush"/>, true only when they reached the disk.</summary>
    private bool Save(bool flush)
    {
        int settled = 0;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (!entries[i].IsSettled) continue;
            if (++settled > SettledKept) entries.RemoveAt(i);
        }
        store.SetString(StoreKey, JsonSerializer.Serialize(entries, Json));
        return !flush || store.Flush();
    }

    /// <summary>
    /// The entries of the stored text, each read on its own: an entry that does not read (a value of the wrong type,
    /// a state this game does not know) is left out and described in <paramref name="problems"/>, the others count.
    /// <paramref name="unreadable"/> when the text is no list of entries at all.
    /// </summary>
    private static List<JournalEntry> Read(string text, out List<string> problems, out bool unreadable)
    {
        problems = [];
        unreadable = false;
        var kept = new List<JournalEntry>();
        if (string.IsNullOrWhiteSpace(text)) return kept;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            unreadable = true;
            problems.Add(e.Message);
            return kept;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                unreadable = true;
                problems.Add("it is not a list of orders");
                return kept;
            }
            int index = 0;
            foreach (JsonElement element in document.RootElement.EnumerateArray())
            {
                index++;
                // A hand-edited or damaged save may hold nulls where entries belong: nothing to keep, nothing lost.
                if (element.ValueKind == JsonValueKind.Null) continue;
                if (ReadEntry(element, out string problem) is { } entry) kept.Add(entry);
                else problems.Add($"entry {index}: {problem}");
            }
        }
        return kept;
    }

    private static JournalEntry? ReadEntry(JsonElement element, out string problem)
    {
        problem = "";
        JournalEntry? entry;
        try
        {
            entry = element.Deserialize<JournalEntry>(Json);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
        if (entry is null || !Enum.IsDefined(entry.state))
        {
            problem = entry is null ? "not an order" : $"the state {(int)entry.state} is not one this game knows";
            return null;
        }
        // An entry with nulls for its texts reads as empty ones, so no later look-up trips over it.
        entry.app_order_id ??= "";
        entry.order_no ??= "";
        entry.channel ??= "";
        entry.productId ??= "";
        return entry;
    }
}
