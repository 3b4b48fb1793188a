/*
 * Follows the order journal through its life, through damage to its stored text and through a
 * change of format. An order is begun under its app order id, gets the server's order number from
 * SetOrderNo, and is then marked paid, credited or failed by that number. A second OrderJournal
 * over the same KeyValueStore stands for the next start of the game, since the constructor reads
 * whatever the store holds. When stored text can't be read in full, the journal keeps what it can,
 * logs an error and puts a copy of the raw text under a key of its own.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Payments.Tests.Payments;

public class OrderJournalTests
{
    /// <summary>
    /// The charges differ in their app order id alone; product, price 5 and 500 coins are the same
    /// in all.
    /// </summary>
    private static Order Charge(string appOrder) => new(new Purchase("p", 100, 5, 500), PayChannel.PayPal, appOrder);

    [Fact]
    public void An_order_moves_from_launch_to_credited_and_is_credited_once()
    {
        var store = new KeyValueStore();
        var journal = new OrderJournal(store, new Logger());
        journal.Begin(Charge("a-1"), 100);
        // Begin saves at once, so the order outlasts a game that is killed straight after its
        // launch.
        Assert.False(store.HasUnsavedChanges);
        journal.SetOrderNo("a-1", "PC1");
        journal.MarkPaid("PC1");
        // Paid still counts as unsettled: the money is in but the coins are not yet given.
        Assert.Equal(["PC1"], journal.Unsettled().Select(e => e.OrderNo));

        // The first call returns true and a repeat returns false, so a caller that gives coins on
        // true gives them once. The mark is left unsaved, unlike Begin's, so saving it falls to
        // the caller.
        Assert.True(journal.MarkCredited("PC1"));
        Assert.True(store.HasUnsavedChanges);
        Assert.False(journal.MarkCredited("PC1"));
        // A late failure must not undo a credit. A new journal over the same store does the
        // reading, so it is the stored state that is checked and not the one in memory.
        journal.MarkFailed("PC1");
        Assert.Equal(OrderState.Credited, new OrderJournal(store, new Logger()).Find("PC1")!.State);
        Assert.Empty(journal.Unsettled());
    }

    [Fact]
    public void A_launch_never_named_is_dropped_at_start_and_an_unreadable_journal_is_kept_aside()
    {
        var store = new KeyValueStore();
        var first = new OrderJournal(store, new Logger());
        first.Begin(Charge("a-1"), 100);
        first.Begin(Charge("a-2"), 100);
        first.SetOrderNo("a-2", "PC2");

        // a-1 has no order number, so there is nothing to ask the server about and it is dropped.
        // a-2 was named before the restart and stays.
        var again = new OrderJournal(store, new Logger());
        again.ForgetUnlaunched();
        Assert.Equal(["PC2"], again.Entries.Select(e => e.OrderNo));

        // Text that is not JSON yields an empty journal, not an exception. The raw text moves to
        // the ".corrupt" key, where it can still be examined, and one error is logged.
        store.SetString(OrderJournal.StoreKey, "[{broken");
        var sink = new MemoryLogSink();
        var broken = new OrderJournal(store, new Logger(sink));
        Assert.Empty(broken.Entries);
        Assert.Equal("[{broken", store.GetString(OrderJournal.StoreKey + ".corrupt"));
        Assert.Equal(1, sink.Count(LogLevel.Error));
    }

    [Fact]
    public void Nulls_in_a_damaged_journal_are_dropped_and_never_stop_the_order_checks()
    {
        var store = new KeyValueStore();
        // The list holds a null element, a record whose ids are both null, and a sound one. The
        // null element is dropped on reading. The record without ids stays among the entries but
        // is left out of Unsettled, which makes the final count 2, and Find must pass over its
        // null order number without throwing.
        store.SetString(OrderJournal.StoreKey, """[null, {"order_no": null, "app_order_id": null, "state": 1}, {"order_no": "PC9", "state": 1}]""");
        var journal = new OrderJournal(store, new Logger());
        Assert.Equal(["PC9"], journal.Unsettled().Select(e => e.OrderNo));
        Assert.Null(journal.Find("PC1"));
        journal.ForgetUnlaunched();
        Assert.Equal(2, journal.Entries.Count);
    }

    // The journals below are in the earlier versions' shape (a list of entries), which players' saves still hold.
    private const string PaidOrder = """{"app_order_id": "a-1", "order_no": "PC1", "state": "Paid", "coins": 500, "productId": "p"}""";

    [Theory]
    [InlineData("""{"order_no": "PC2", "state": "Refunded"}""")]                  // a state this game does not know
    [InlineData("""{"order_no": "PC2", "state": 9}""")]
    [InlineData("""{"order_no": "PC2", "state": "Pending", "charge_id": "one hundred"}""")]   // a value of the wrong type
    [InlineData("""{"order_no": "PC2", "state": "Pending", "created": "yesterday"}""")]
    [InlineData("""{"order_no": ["PC2"], "state": "Pending"}""")]
    [InlineData("\"PC2\"")]                                                         // no entry at all
    public void One_bad_entry_is_dropped_and_every_other_order_is_kept(string bad)
    {
        var store = new KeyValueStore();
        // The bad entry stands first, so reading has to carry on past it to reach the paid order.
        // The error names it "entry 1", which shows that positions are counted from one.
        string stored = $"[{bad}, {PaidOrder}]";
        store.SetString(OrderJournal.StoreKey, stored);
        var sink = new MemoryLogSink();

        var journal = new OrderJournal(store, new Logger(sink));

        // The paid order is still there to be credited.
        Assert.Equal(["PC1"], journal.Unsettled().Select(e => e.OrderNo));
        Assert.Contains("entry 1", Assert.Single(sink.Entries, e => e.Level == LogLevel.Error).Message);
        Assert.Equal(stored, store.GetString(OrderJournal.StoreKey + ".corrupt"));
        // Written back without the bad entry, so the next start finds nothing more to drop.
        Assert.False(store.HasUnsavedChanges);
        // This start shares the sink with the first, so a single error over both proves that the
        // second had nothing to report.
        var next = new OrderJournal(store, new Logger(sink));
        Assert.Equal(["PC1"], next.Entries.Select(e => e.OrderNo));
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Every_damage_keeps_its_own_copy()
    {
        var store = new KeyValueStore();
        // Three kinds of damage: text that is not JSON, a list with one unknown state, and valid
        // JSON that is not a list.
        string[] damages = ["[{broken", $$"""[{"state": "Lost"}, {{PaidOrder}}]""", "{\"not\": \"a list\"}"];
        foreach (string damage in damages)
        {
            // Setting the key again each time plays a new damage on top of the last. Each start
            // has to pick a free name, ".corrupt", then ".corrupt-2", then ".corrupt-3", because
            // writing to the same one would lose the earlier copy.
            store.SetString(OrderJournal.StoreKey, damage);
            _ = new OrderJournal(store, new Logger());
        }

        Assert.Equal(damages, new[] { ".corrupt", ".corrupt-2", ".corrupt-3" }.Select(k => store.GetString(OrderJournal.StoreKey + k)));
    }

    [Fact]
    public void Settled_orders_are_trimmed_to_the_newest_and_open_ones_are_always_kept()
    {
        var journal = new OrderJournal(new KeyValueStore(), new Logger());
        // The open order is begun first and so is the oldest; trimming by age alone would drop it
        // before the others.
        journal.Begin(Charge("open"), 1);
        journal.SetOrderNo("open", "OPEN");
        // Five more orders are failed than the journal keeps, so PC0 to PC4 go and the last,
        // PC(SettledKept + 4), stays. The open order comes on top of the limit, hence SettledKept
        // + 1. Each Begin gets the same second argument, so "newest" here means added last.
        for (int i = 0; i < OrderJournal.SettledKept + 5; i++)
        {
            journal.Begin(Charge("a" + i), 1);
            journal.SetOrderNo("a" + i, "PC" + i);
            journal.MarkFailed("PC" + i);
        }

        Assert.Equal(OrderJournal.SettledKept + 1, journal.Entries.Count);
        Assert.NotNull(journal.Find("OPEN"));
        Assert.Null(journal.Find("PC0"));
        Assert.NotNull(journal.Find("PC" + (OrderJournal.SettledKept + 4)));
    }

    // A save written by the game before the journal had records of its own: six orders, one in every state it kept.
    private static KeyValueStore EarlierSave(out string folder)
    {
        // The save is copied to a temporary folder because the journal writes back to its store,
        // which would otherwise change the test data for later runs. The caller has to delete the
        // folder.
        folder = Directory.CreateTempSubdirectory("beltshot-earlier-journal").FullName;
        string path = Path.Combine(folder, "save.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "payments", "data", "save-with-earlier-journal.json"), path);
        return new KeyValueStore(path, new Logger());
    }

    [Fact]
    public void The_journal_of_an_earlier_save_reads_whole_and_is_written_back_as_records()
    {
        KeyValueStore store = EarlierSave(out string folder);
        try
        {
            var sink = new MemoryLogSink();
            var journal = new OrderJournal(store, new Logger(sink));

            // The earlier shape is not damage, so reading it must not log even a warning.
            Assert.DoesNotContain(sink.Entries, e => e.Level >= LogLevel.Warning);
            // Purchases are compared by value, which checks product, catalogue index, price and
            // coins in one go. The last order has an empty order number because its launch was not
            // answered.
            Assert.Equal(
                [
                    ("PC-0001", OrderState.Pending, PayChannel.PayPal, PayBackEnd.PayCenter, new Purchase("com.glintwave.coins.2000", 100, 5, 500), 3),
                    ("PC-0002", OrderState.Paid, PayChannel.Card, PayBackEnd.PayCenter, new Purchase("com.glintwave.coins.10000", 102, 20, 2000), 0),
                    ("PC-0003", OrderState.Credited, PayChannel.CashApp, PayBackEnd.PayCenter, new Purchase("com.glintwave.coins.5000", 101, 10, 1000), 0),
                    ("PC-0004", OrderState.Failed, PayChannel.PayPal, PayBackEnd.PayCenter, new Purchase("com.glintwave.coins.25000", 103, 50, 5000), 0),
                    ("PF-77", OrderState.Pending, PayChannel.PayPal, PayBackEnd.Platform,
                        new Purchase("com.glintwave.bundle.removeads_boosters15_coins10000", 108, 4.99, 10000), 0),
                    ("", OrderState.Launching, PayChannel.CashApp, PayBackEnd.PayCenter, new Purchase("com.glintwave.remove_ads", 107, 2.99, 0), 0),
                ],
                journal.Entries.Select(e => (e.OrderNo, e.State, e.Channel, e.BackEnd, e.Purchase, e.UnpaidAnswers)));
            Assert.Equal(1798000000, journal.Find("PC-0001")!.Created);
            Assert.Equal("2026-12-30-2000-222222-23456", journal.Find("PC-0002")!.AppOrderId);
            // Pending and paid orders of both back ends are unsettled. The credited and failed
            // ones are left out, and so is the launching one, which has no number to ask about.
            Assert.Equal(["PC-0001", "PC-0002", "PF-77"], journal.Unsettled().Select(e => e.OrderNo));

            // The next write of the journal is in records; a later start reads the same orders from them.
            journal.ForgetUnlaunched();
            string written = store.GetString(OrderJournal.StoreKey);
            Assert.StartsWith("""{"version":2,"orders":[{"appOrderId":"2026-12-30-1000-111111-23456","orderNo":"PC-0001","channel":"PayPal","backEnd":"PayCenter",""", written);
            var laterSink = new MemoryLogSink();
            // A new store is opened from the file, so the comparison proves that the records
            // reached the disk and not just the first store's memory. Five orders remain on both
            // sides, the unnamed launch having been forgotten.
            var again = new OrderJournal(new KeyValueStore(Path.Combine(folder, "save.json"), new Logger()), new Logger(laterSink));
            Assert.Equal(journal.Entries.Select(e => (e.OrderNo, e.State, e.Purchase, e.Created)), again.Entries.Select(e => (e.OrderNo, e.State, e.Purchase, e.Created)));
            Assert.Empty(laterSink.Entries);
        }
        finally
        {
            // Deleting in finally clears the folder even when an assertion above fails.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("""{"orderNo": "PC2", "state": "OnPage", "channel": "PayPal"}""")]     // a state of a running order, never kept
    [InlineData("""{"orderNo": "PC2", "state": "Pending", "channel": "Bitcoin"}""")]   // a channel this game does not know
    [InlineData("""{"orderNo": "PC2", "state": "Pending", "coins": "many"}""")]
    public void One_bad_record_is_dropped_and_every_other_order_is_kept(string bad)
    {
        var store = new KeyValueStore();
        // The same rule as for the earlier list, now inside the versioned object: a bad record
        // costs itself alone. It again stands before the paid order, so reading must go on after
        // it, and the whole text, version included, is what the copy must hold.
        string stored = $$"""{"version":2,"orders":[{{bad}}, {"appOrderId":"a-1","orderNo":"PC1","state":"Paid","coins":500,"productId":"p"}]}""";
        store.SetString(OrderJournal.StoreKey, stored);
        var sink = new MemoryLogSink();

        var journal = new OrderJournal(store, new Logger(sink));

        Assert.Equal(["PC1"], journal.Unsettled().Select(e => e.OrderNo));
        Assert.Contains("entry 1", Assert.Single(sink.Entries, e => e.Level == LogLevel.Error).Message);
        Assert.Equal(stored, store.GetString(OrderJournal.StoreKey + ".corrupt"));
    }
}
