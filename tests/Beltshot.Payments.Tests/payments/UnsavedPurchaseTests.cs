using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Engine.Storage;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Commerce.Store;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.Payments;

/// <summary>
/// Purchases on a machine whose data folder takes no more writes (a full disk, a read-only folder): an order the game
/// cannot write down is never charged, and a paid order whose coins cannot be saved is neither lost nor shown as saved.
/// </summary>
public sealed class UnsavedPurchaseTests : IDisposable
{
    private const string FirstPack = "com.glintwave.coins.2000";

    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-unsaved-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SavePath => Path.Combine(folder, "save.json");

    /// <summary>How the disk refuses a write, and the words the player is given for it.</summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        { "full", "the disk is full" },
        { "read-only folder", "the data folder is not writable" },
        { "read-only file system", "the data folder is read-only" },
    };

    private static Exception Refusal(string kind) => kind switch
    {
        "full" => new IOException("No space left on device", 28),
        "read-only file system" => new IOException("Read-only file system", 30),
        _ => new UnauthorizedAccessException("Access to the path is denied."),
    };

    /// <summary>A save file whose writes fail while <see cref="Refusing"/> is set, as a full disk's do.</summary>
    private sealed class Disk
    {
        public Disk(string path)
        {
            Store = new KeyValueStore(path, new Logger());
            Store.WriteTemporaryFile = (file, bytes) =>
            {
                if (Refusing is { } kind) throw Refusal(kind);
                File.WriteAllBytes(file, bytes);
            };
        }

        public KeyValueStore Store { get; }

        public string? Refusing { get; set; }
    }

    private static string LaunchReply(string appOrderId) =>
        $$$"""{"info":"","status":1,"data":{"step":"webview","order_no":"PC1","app_order_id":"{{{appOrderId}}}","url":"https://pay.example.com/p/PC1","monitor":{"sub_string":["/done"]} } }""";

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_charge_whose_order_cannot_be_written_down_does_not_start_and_the_panel_says_why(string kind, string words)
    {
        var disk = new Disk(SavePath);
        var http = new ScriptedHttpService();
        http.On("payments/paypal", r => HttpResponse.Ok(LaunchReply(r.FormFields.First(f => f.Key == "app_order_id").Value)));
        PayScene pay = PayScene.Create(http: http, withGame: true, store: disk.Store);
        pay.Buy(FirstPack);

        disk.Refusing = kind;
        pay.Press(PayChannel.PayPal);
        pay.Run(3);

        Assert.Empty(http.Requests);
        Assert.Empty(pay.Store.FunctionDefine.Journal.Entries);
        Assert.Equal(PanelCharge.CannotSaveNotice(words), pay.Store.Deposit.Notice);
        Assert.True(pay.Store.Deposit.ChannelsEnabled);

        // With room again the same press goes out, written down first.
        disk.Refusing = null;
        pay.Press(PayChannel.PayPal);
        pay.Run(3);
        Assert.Single(http.Requests);
        Assert.Equal(OrderState.Pending, Assert.Single(pay.Store.FunctionDefine.Journal.Entries)!.State);
        Assert.True(pay.Store.WebPage.Flow!.IsOpen);
    }

    [Fact]
    public void An_order_named_when_the_disk_is_full_opens_no_page()
    {
        var disk = new Disk(SavePath);
        var http = new ScriptedHttpService();
        http.On("payments/paypal", r =>
        {
            // The disk fills up while the launch is out: the order's number cannot be written down.
            disk.Refusing = "full";
            return HttpResponse.Ok(LaunchReply(r.FormFields.First(f => f.Key == "app_order_id").Value));
        });
        PayScene pay = PayScene.Create(http: http, withGame: true, store: disk.Store);
        pay.Buy(FirstPack);

        pay.Press(PayChannel.PayPal);
        pay.Run(5);

        Assert.EndsWith("payments/paypal", http.Requests[0].Path);
        Assert.False(pay.Store.WebPage.Flow?.IsOpen ?? false);
        Assert.Equal(OrderState.Refused, pay.Store.Deposit.ActiveCharge!.State);
        Assert.Equal(PanelCharge.CannotSaveNotice("the disk is full"), pay.Store.Deposit.Notice);
        // The order stays known for this run (asking about it is harmless), and the save still holds no number for it.
        Assert.Equal("PC1", Assert.Single(pay.Store.FunctionDefine.Journal.Entries).OrderNo);
        Assert.Equal(OrderState.Launching, Assert.Single(new OrderJournal(new KeyValueStore(SavePath, new Logger()), new Logger()).Entries).State);
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_paid_order_whose_coins_cannot_be_saved_says_so_and_is_granted_once_when_they_can(string kind, string words)
    {
        // Paid while there was room; the game closed before it was granted.
        var before = new Disk(SavePath);
        var journal = new OrderJournal(before.Store, new Logger());
        var charge = new Order(new Purchase(FirstPack, 100, 5, 500), PayChannel.PayPal, "a-1");
        Assert.True(journal.Begin(charge, 100));
        Assert.True(journal.SetOrderNo("a-1", "PC1"));
        journal.MarkPaid("PC1");

        var full = new Disk(SavePath) { Refusing = kind };
        (PayScene pay, List<int> flights) = Started(full.Store);
        int coins = pay.Coins;
        Assert.True(pay.RunUntil(() => pay.Toasts.Count > 0, 30));

        // The coins are the player's for this run, but not shown flying in as saved coins are, and the player hears why.
        Assert.Equal(coins, pay.Coins - 500);
        Assert.Empty(flights);
        Assert.Equal([IapPurchaseGrants.NotSavedToast(words, forAnOrder: true)], pay.Toasts);
        Assert.True(pay.Logged("order PC1 stays open in the save"));
        Assert.Equal(OrderState.Paid, new OrderJournal(new KeyValueStore(SavePath, new Logger()), new Logger()).Find("PC1")!.State);

        // The next start, with room again, grants the order once and saves it.
        (PayScene later, List<int> laterFlights) = Started(new Disk(SavePath).Store);
        int laterCoins = later.Coins;
        Assert.True(later.RunUntil(() => later.Coins == laterCoins + 500, 30));
        later.Run(10);
        Assert.Equal(laterCoins + 500, later.Coins);
        Assert.Equal([500], laterFlights);
        Assert.Empty(later.Toasts);
        Assert.Equal(OrderState.Credited, new OrderJournal(new KeyValueStore(SavePath, new Logger()), new Logger()).Find("PC1")!.State);
    }

    private static (PayScene, List<int> Flights) Started(KeyValueStore store)
    {
        PayScene pay = PayScene.Create(withGame: true, store: store);
        var flights = new List<int>();
        pay.Store.Grants.playCoinFly = flights.Add;
        return (pay, flights);
    }
}
