using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Payments.Tests.Payments;

public class OrderJournalTests
{
    private static PayCenterCharge Charge(string appOrder) => new(
        new ChargeMallResponse.Commodity { id = 100, amount = 5, productId = "p", extra_items = new() { ["2"] = 500 } },
        "paypal", new DepositChargeData { app_order_id = appOrder, amount = 5 });

    [Fact]
    public void An_order_moves_from_launch_to_credited_and_is_credited_once()
    {
        var store = new KeyValueStore();
        var journal = new OrderJournal(store, new Logger());
        journal.Begin(Charge("a-1"), 100);
        Assert.False(store.HasUnsavedChanges);
        journal.SetOrderNo("a-1", "PC1");
        journal.MarkPaid("PC1");
        Assert.Equal(["PC1"], journal.Unsettled().Select(e => e.order_no));

        Assert.True(journal.MarkCredited("PC1"));
        Assert.True(store.HasUnsavedChanges);
        Assert.False(journal.MarkCredited("PC1"));
        journal.MarkFailed("PC1");
        Assert.Equal(JournalState.Credited, new OrderJournal(store, new Logger()).Find("PC1")!.state);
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

        var again = new OrderJournal(store, new Logger());
        again.ForgetUnlaunched();
        Assert.Equal(["PC2"], again.Entries.Select(e => e.order_no));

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
        store.SetString(OrderJournal.StoreKey, """[null, {"order_no": null, "app_order_id": null, "state": 1}, {"order_no": "PC9", "state": 1}]""");
        var journal = new OrderJournal(store, new Logger());
        Assert.Equal(["PC9"], journal.Unsettled().Select(e => e.order_no));
        Assert.Null(journal.Find("PC1"));
        journal.ForgetUnlaunched();
        Assert.Equal(2, journal.Entries.Count);
    }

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
        string stored = $"[{bad}, {PaidOrder}]";
        store.SetString(OrderJournal.StoreKey, stored);
        var sink = new MemoryLogSink();

        var journal = new OrderJournal(store, new Logger(sink));

        // The paid order is still there to be credited.
        Assert.Equal(["PC1"], journal.Unsettled().Select(e => e.order_no));
        Assert.Contains("entry 1", Assert.Single(sink.Entries, e => e.Level == LogLevel.Error).Message);
        Assert.Equal(stored, store.GetString(OrderJournal.StoreKey + ".corrupt"));
        // Written back without the bad entry, so the next start finds nothing more to drop.
        Assert.False(store.HasUnsavedChanges);
        var next = new OrderJournal(store, new Logger(sink));
        Assert.Equal(["PC1"], next.Entries.Select(e => e.order_no));
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Every_damage_keeps_its_own_copy()
    {
        var store = new KeyValueStore();
        string[] damages = ["[{broken", $$"""[{"state": "Lost"}, {{PaidOrder}}]""", "{\"not\": \"a list\"}"];
        foreach (string damage in damages)
        {
            store.SetString(OrderJournal.StoreKey, damage);
            _ = new OrderJournal(store, new Logger());
        }

        Assert.Equal(damages, new[] { ".corrupt", ".corrupt-2", ".corrupt-3" }.Select(k => store.GetString(OrderJournal.StoreKey + k)));
    }

    [Fact]
    public void Settled_orders_are_trimmed_to_the_newest_and_open_ones_are_always_kept()
    {
        var journal = new OrderJournal(new KeyValueStore(), new Logger());
        journal.Begin(Charge("open"), 1);
        journal.SetOrderNo("open", "OPEN");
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
}
