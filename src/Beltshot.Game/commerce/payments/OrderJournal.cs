using System.Text.Json;
using System.Text.Json.Serialization;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;
using Beltshot.Game.Commerce.Wire;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The orders of this player that money may have been taken for, kept in the store under
/// <see cref="StoreKey"/> so that a paid order reaches the player exactly once whatever happens between the
/// payment and the grant: the order is written before its page opens, stays pending through failed or
/// unreadable queries, and is marked credited in the same flush that saves what it granted. The journal follows the
/// orders it holds (<see cref="Begin"/>, <see cref="OrderFor"/>): an order that moves to paid or failed is written so
/// at once, before anyone else hears of it, so nobody keeps the two in step by hand.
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

    /// <summary>The version of the stored journal this game writes: an object with the version and the list of orders.</summary>
    public const int Version = 2;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly KeyValueStore store;
    private readonly Logger log;
    private readonly List<JournalRecord> entries;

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

    public IReadOnlyList<JournalRecord> Entries => entries;

    /// <summary>
    /// Written, and flushed, before the launch goes out. False when the flush failed (a full disk, a read-only folder):
    /// then the entry is taken back and the launch must not go out, since an order paid now could be forgotten.
    /// </summary>
    public bool Begin(Order order, long unixNow)
    {
        var entry = new JournalRecord
        {
            AppOrderId = order.AppOrderId,
            Channel = order.Channel,
            BackEnd = order.BackEnd,
            ProductId = order.Purchase.ProductId,
            CatalogueIndex = order.Purchase.CatalogueIndex,
            Price = order.Purchase.Price,
            Coins = order.Purchase.Coins,
            State = OrderState.Launching,
            Created = unixNow,
        };
        entries.Add(entry);
        if (Save(flush: true))
        {
            Follow(order);
            return true;
        }
        entries.Remove(entry);
        Save(flush: false);
        return false;
    }

    /// <summary>The order of a record, rebuilt after a restart to be asked about or granted; the journal follows it.</summary>
    public Order OrderFor(JournalRecord record)
    {
        Order order = Order.FromJournal(record);
        Follow(order);
        return order;
    }

    // Subscribed before anyone else can be (the panel, the page), so the journal is written first.
    private void Follow(Order order) => order.StateChanged += OnOrderMoved;

    private void OnOrderMoved(Order order)
    {
        if (order.OrderNo is not { Length: > 0 } orderNo) return;
        if (order.State is OrderState.Paid) MarkPaid(orderNo);
        else if (order.State is OrderState.Failed) MarkFailed(orderNo);
    }

    /// <summary>
    /// The server named the order: flushed before its page opens or its query goes out. False when the flush failed:
    /// the save still holds a launch without its number, which the next start drops, so the order must go no further.
    /// </summary>
    public bool SetOrderNo(string appOrderId, string orderNo)
    {
        if (FindByAppOrder(appOrderId) is not { } entry) return true;
        entry.OrderNo = orderNo;
        if (entry.State == OrderState.Launching) entry.State = OrderState.Pending;
        return Save(flush: true);
    }

    /// <summary>The launch was refused: no order exists, so nothing is left to ask about.</summary>
    public void Drop(string appOrderId)
    {
        if (FindByAppOrder(appOrderId) is not { State: OrderState.Launching } entry) return;
        entries.Remove(entry);
        Save(flush: true);
    }

    public void MarkPaid(string orderNo) => Move(orderNo, OrderState.Paid, flush: true);

    public void MarkFailed(string orderNo) => Move(orderNo, OrderState.Failed, flush: true);

    /// <summary>The server answered that the order is not paid yet (flushed: the count must survive a crash).</summary>
    public void CountUnpaidAnswer(string orderNo)
    {
        if (Find(orderNo) is not { IsSettled: false } entry) return;
        entry.UnpaidAnswers++;
        Save(flush: true);
    }

    /// <summary>The server has answered <see cref="UnpaidAnswersAtMost"/> times that the order is not paid: it is given up without asking again.</summary>
    public static bool IsPastAnswerLimit(JournalRecord entry) => entry.UnpaidAnswers >= UnpaidAnswersAtMost;

    /// <summary>
    /// The order was made <see cref="AskForSecondsAtMost"/> ago or longer: the next answer that it is not paid gives it
    /// up. It is still asked once more first, since a game that died before its first query may hold a paid order
    /// however old; an entry without a time it was made is held to the count alone.
    /// </summary>
    public static bool IsPastTimeLimit(JournalRecord entry, long unixNow) =>
        entry.Created > 0 && unixNow - entry.Created >= AskForSecondsAtMost;

    /// <summary>
    /// Marks the order credited without flushing: the caller writes the grant next and flushes both together, so
    /// the store holds both or neither. False when it was credited already (or is unknown or failed).
    /// </summary>
    public bool MarkCredited(string orderNo)
    {
        if (Find(orderNo) is not { } entry || entry.State is OrderState.Credited or OrderState.Failed) return false;
        entry.State = OrderState.Credited;
        Save(flush: false);
        return true;
    }

    public bool IsCredited(string orderNo) => Find(orderNo) is { State: OrderState.Credited };

    public JournalRecord? Find(string? orderNo)
    {
        if (string.IsNullOrEmpty(orderNo)) return null;
        foreach (JournalRecord e in entries)
            if (e.OrderNo == orderNo) return e;
        return null;
    }

    /// <summary>Orders that are named and not final: pending ones to ask about, paid ones to grant.</summary>
    public List<JournalRecord> Unsettled()
    {
        var list = new List<JournalRecord>();
        foreach (JournalRecord e in entries)
            if (e.State is OrderState.Pending or OrderState.Paid && e.OrderNo.Length > 0) list.Add(e);
        return list;
    }

    /// <summary>
    /// At start: launches that never got an order number from the server can never be asked about (the query
    /// needs the number). They are logged and dropped.
    /// </summary>
    public void ForgetUnlaunched()
    {
        int removed = entries.RemoveAll(e => e.State == OrderState.Launching);
        if (removed == 0) return;
        log.Warning($"OrderJournal: {removed} launch(es) never got an order number from the pay center and are dropped.");
        Save(flush: true);
    }

    private JournalRecord? FindByAppOrder(string appOrderId)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].AppOrderId == appOrderId) return entries[i];
        return null;
    }

    private void Move(string orderNo, OrderState state, bool flush)
    {
        if (Find(orderNo) is not { } entry || entry.IsSettled || entry.State == state) return;
        entry.State = state;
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
        store.SetString(StoreKey, JsonSerializer.Serialize(new StoredJournal { Version = Version, Orders = entries }, Json));
        return !flush || store.Flush();
    }

    /// <summary>
    /// The orders of the stored text, each read on its own: one that does not read (a value of the wrong type, a
    /// state or channel this game does not know) is left out and described in <paramref name="problems"/>, the others
    /// count. <paramref name="unreadable"/> when the text is no journal at all. Two shapes read: this game's (an object
    /// with the version and the orders) and the list of entries earlier versions of the game wrote, which players' saves
    /// still hold until their journal is next written.
    /// </summary>
    private static List<JournalRecord> Read(string text, out List<string> problems, out bool unreadable)
    {
        problems = [];
        unreadable = false;
        var kept = new List<JournalRecord>();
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
            JsonElement root = document.RootElement;
            bool earlier = root.ValueKind == JsonValueKind.Array;
            JsonElement list = root;
            if (!earlier && (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("orders", out list) || list.ValueKind != JsonValueKind.Array))
            {
                unreadable = true;
                problems.Add("it is not a list of orders");
                return kept;
            }
            int index = 0;
            foreach (JsonElement element in list.EnumerateArray())
            {
                index++;
                // A hand-edited or damaged save may hold nulls where entries belong: nothing to keep, nothing lost.
                if (element.ValueKind == JsonValueKind.Null) continue;
                JournalRecord? record = earlier ? EarlierEntry.Read(element, out string problem) : ReadRecord(element, out problem);
                if (record is not null) kept.Add(record);
                else problems.Add($"entry {index}: {problem}");
            }
        }
        return kept;
    }

    private static JournalRecord? ReadRecord(JsonElement element, out string problem)
    {
        if (!TryRead(element, Json, out JournalRecord? record, out problem)) return null;
        if (record is null) problem = "not an order";
        else if (!Enum.IsDefined(record.State) || record.State is OrderState.OnPage or OrderState.Confirming or OrderState.Refused)
            problem = $"the state {record.State} is not one the journal keeps";
        else if (!Enum.IsDefined(record.Channel) || !Enum.IsDefined(record.BackEnd)) problem = "a channel or back end this game does not know";
        if (problem.Length > 0) return null;
        // A record with nulls for its texts reads as empty ones, so no later look-up trips over it.
        record!.AppOrderId ??= "";
        record.OrderNo ??= "";
        record.ProductId ??= "";
        return record;
    }

    // One entry as the reader makes it; false, with the reader's words, when its JSON does not fit.
    private static bool TryRead<T>(JsonElement element, JsonSerializerOptions options, out T? value, out string problem)
    {
        problem = "";
        try
        {
            value = element.Deserialize<T>(options);
            return true;
        }
        catch (JsonException e)
        {
            value = default;
            problem = e.Message;
            return false;
        }
    }

    private sealed class StoredJournal
    {
        public int Version { get; set; }
        public List<JournalRecord> Orders { get; set; } = [];
    }

    /// <summary>
    /// An order as the journal of earlier versions of the game kept it (a list of these under the same key), read into
    /// this game's record. Its field names are that save's.
    /// </summary>
    private sealed class EarlierEntry
    {
        private static readonly JsonSerializerOptions EarlierJson = new() { IncludeFields = true, Converters = { new JsonStringEnumConverter() } };

        // The earlier journal's states, by name and number.
        public enum EarlierState
        {
            Launching,
            Pending,
            Paid,
            Credited,
            Failed,
        }

        // Filled by the JSON reader.
#pragma warning disable CS0649
        public string? app_order_id;
        public string? order_no;
        public string? channel;
        public int charge_id;
        public double amount;
        public double coins;
        public string? productId;
        public EarlierState state;
        public long created;
        public int unpaid_answers;
        public bool platform;
#pragma warning restore CS0649

        public static JournalRecord? Read(JsonElement element, out string problem)
        {
            if (!TryRead(element, EarlierJson, out EarlierEntry? entry, out problem)) return null;
            if (entry is null)
            {
                problem = "not an order";
                return null;
            }
            if (!Enum.IsDefined(entry.state))
            {
                problem = $"the state {(int)entry.state} is not one this game knows";
                return null;
            }
            // The earlier journal took any channel text; the channel only names the page, so an order is never lost for it.
            if (!PayChannelNames.TryParse(entry.channel ?? "", out PayChannel channel)) channel = PayChannel.PayPal;
            return new JournalRecord
            {
                AppOrderId = entry.app_order_id ?? "",
                OrderNo = entry.order_no ?? "",
                Channel = channel,
                BackEnd = entry.platform ? PayBackEnd.Platform : PayBackEnd.PayCenter,
                ProductId = entry.productId ?? "",
                CatalogueIndex = entry.charge_id,
                Price = entry.amount,
                Coins = (int)Math.Round(entry.coins),
                State = Enum.Parse<OrderState>(entry.state.ToString()),
                Created = entry.created,
                UnpaidAnswers = entry.unpaid_answers,
            };
        }
    }
}
