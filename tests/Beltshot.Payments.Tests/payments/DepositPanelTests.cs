/*
 * Plays purchases through the deposit panel of a scene whose HTTP is scripted. Create answers the
 * PayPal launch and the order query, with the app order id of the launch form carried over to the
 * query's answer, so that by default the charge is confirmed as paid. A test buys the first pack,
 * presses a channel, lets the scene run, then reads the charge's state, the coins, the toasts, the
 * journal and the requests sent. Buying has to come before pressing, since the press acts on the
 * purchase the panel holds.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.Payments;

/// <summary>The deposit panel's channel dispatch and the binding of answers to their charge, against scripted HTTP.</summary>
public class DepositPanelTests
{
    private const string FirstPack = "com.glintwave.coins.2000";

    /// <summary>
    /// Three braces mark an inserted value here, so the JSON's own single braces stay literal. The
    /// url carries the order number, and "/done" is the piece of an address that marks the end of
    /// the page in the webview test.
    /// </summary>
    private static string LaunchReply(string step, string appOrderId, string orderNo = "PC1") =>
        $$$"""{"info":"","status":1,"data":{"step":"{{{step}}}","order_no":"{{{orderNo}}}","app_order_id":"{{{appOrderId}}}","url":"https://pay.example.com/p/{{{orderNo}}}","monitor":{"sub_string":["/done"]} } }""";

    /// <summary>
    /// The amount goes out as a quoted string and the status as a bare number, so a test can vary
    /// the amount's exact text, such as "4.99" against "5".
    /// </summary>
    private static string QueryReply(string appOrderId, string amount, int status, string orderNo = "PC1") =>
        $$$"""{"info":"","status":1,"data":{"order_no":"{{{orderNo}}}","app_order_id":"{{{appOrderId}}}","amount":"{{{amount}}}","currency":"USD","status":{{{status}}} } }""";

    private static string Field(HttpRequest request, string key) => request.FormFields.First(f => f.Key == key).Value;

    /// <summary>
    /// The game makes up the app order id at launch, so it can't be written into the script
    /// beforehand. The PayPal handler stores it in a local that both closures share, and the query
    /// handler reads it at the time of the query. Without a query function the answer is status 3
    /// with amount "5", the first pack's price, which confirms the charge.
    /// </summary>
    private static (PayScene Pay, ScriptedHttpService Http) Create(string step = "complete", Func<string, string>? query = null)
    {
        var http = new ScriptedHttpService();
        string appOrderId = "";
        http.On("payments/paypal", r =>
        {
            appOrderId = Field(r, "app_order_id");
            return HttpResponse.Ok(LaunchReply(step, appOrderId));
        });
        http.On("client/orders/query", _ => HttpResponse.Ok(query?.Invoke(appOrderId) ?? QueryReply(appOrderId, "5", 3)));
        return (PayScene.Create(http: http, withGame: true), http);
    }

    [Fact]
    public void A_second_tap_while_a_launch_is_out_sends_nothing_more()
    {
        // The launch is held without an answer, so the second PayPal press and the CashApp press
        // both come while it is still out. One request in total shows that the block covers the
        // other channels as well as the one pressed.
        var scripted = new ScriptedHttpService().Stall("payments/paypal");
        PayScene game = PayScene.Create(http: scripted, withGame: true);
        game.Buy(FirstPack);

        game.Press(PayChannel.PayPal);
        game.Press(PayChannel.PayPal);
        game.Press(PayChannel.CashApp);
        game.Run(3);

        Assert.Single(scripted.Requests);
        Assert.False(game.Store.Deposit.ChannelsEnabled);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains(DebugLog.FailedNotice));
    }

    [Fact]
    public void A_complete_launch_is_confirmed_by_its_query_and_closes_the_panel()
    {
        var (pay, http) = Create();
        int coins = pay.Coins;
        pay.Buy(FirstPack);
        pay.Press(PayChannel.PayPal);

        Assert.True(pay.RunUntil(() => pay.Coins == coins + 500, 30));
        Assert.False(pay.Store.Deposit.IsVisible);
        // The comparison is of the whole list in order: one launch, then one query. The coins
        // therefore follow the query's answer and not the launch reply's word "complete".
        Assert.Equal(["payments/paypal", "client/orders/query"], http.Requests.Select(r => r.Path[("/api/v1/".Length)..]));
        // No line of the whole purchase carries the secret.
        Assert.DoesNotContain(pay.Log.Entries, e => e.Message.Contains(PayScene.Secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty first value means that the answer echoes the charge's own app order id. Row one is
    /// thus wrong in its id alone, and the other two in their amount alone, 50 and 4.99 against a
    /// price of 5.
    /// </summary>
    public static TheoryData<string, string> NotThisCharge => new()
    {
        { "another-app-order", "5" },
        { "", "50" },
        { "", "4.99" },
    };

    [Theory]
    [MemberData(nameof(NotThisCharge))]
    public void A_paid_answer_about_another_order_or_amount_grants_nothing(string otherAppOrder, string amount)
    {
        // Status 3 and the order number PC1 would credit the charge in every row, so the mismatch
        // alone holds the coins back.
        var (pay, _) = Create(query: appOrder => QueryReply(otherAppOrder.Length > 0 ? otherAppOrder : appOrder, amount, 3));
        int coins = pay.Coins;
        pay.Buy(FirstPack);
        pay.Press(PayChannel.PayPal);
        pay.Run(10);

        // A mismatch says nothing about this charge, so it stays Pending instead of failing, and
        // the panel stays open.
        Assert.Equal(OrderState.Pending, pay.Store.Deposit.ActiveCharge!.State);
        Assert.Equal(coins, pay.Coins);
        Assert.True(pay.Store.Deposit.IsVisible);
        Assert.Contains(pay.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is not about this charge"));
    }

    [Theory]
    [InlineData(0, OrderState.Pending)]
    [InlineData(1, OrderState.Pending)]
    [InlineData(2, OrderState.Failed)]
    [InlineData(4, OrderState.Failed)]
    [InlineData(5, OrderState.Failed)]
    [InlineData(9, OrderState.Failed)]
    [InlineData(3, OrderState.Paid)]
    public void Only_a_final_status_ends_a_charge(int status, OrderState outcome)
    {
        var (pay, _) = Create(query: appOrder => QueryReply(appOrder, "5", status));
        pay.Buy(FirstPack);
        pay.Press(PayChannel.PayPal);
        // A fixed run is used because statuses 0 and 1 change nothing that could be waited for.
        pay.Run(10);

        Assert.Equal(outcome, pay.Store.Deposit.ActiveCharge!.State);
        Assert.Equal(outcome == OrderState.Failed ? 1 : 0, pay.Toasts.Count);
    }

    /// <summary>
    /// Absent and empty fields count as not said, so they contradict nothing and the paid status
    /// stands. This is the other side of NotThisCharge, where a filled-in value that differs blocks
    /// the credit. The second row names just the order number, and it matches.
    /// </summary>
    [Theory]
    [InlineData("""{"status":1,"data":{"status":3}}""")]
    [InlineData("""{"status":1,"data":{"order_no":"PC1","status":3}}""")]
    [InlineData("""{"status":1,"data":{"order_no":"","app_order_id":"","amount":"","status":3}}""")]
    public void A_paid_answer_that_echoes_nothing_of_the_order_is_credited(string reply)
    {
        var (pay, _) = Create(query: _ => reply);
        int coins = pay.Coins;
        pay.Buy(FirstPack);
        pay.Press(PayChannel.PayPal);

        Assert.True(pay.RunUntil(() => pay.Coins == coins + 500, 30), pay.LogText);
        Assert.Equal(OrderState.Paid, pay.Store.Deposit.ActiveCharge!.State);
    }

    [Fact]
    public void An_unexpected_step_is_logged_and_leaves_the_panel_open()
    {
        // "browser" is a step the PayPal launch does not handle. The panel logs it and stays open,
        // while the scripted query still answers that the order is paid.
        var (pay, _) = Create(step: "browser");
        pay.Buy(FirstPack);
        pay.Press(PayChannel.PayPal);
        pay.Run(5);

        Assert.True(pay.Logged("paypal 充值不应该出现的步骤 payc_response.data.step = browser"));
        Assert.True(pay.Store.Deposit.IsVisible);
        // The order exists all the same: the journal asks about it, and it was paid.
        Assert.Equal(OrderState.Credited, pay.Store.FunctionDefine.Journal.Entries.Single()!.State);
    }

    [Fact]
    public void A_webview_launch_opens_the_page_and_writes_the_order_first()
    {
        var (pay, _) = Create(step: "webview");
        pay.Buy(FirstPack);
        pay.Press(PayChannel.PayPal);
        pay.Run(3);

        WebPayFlow flow = pay.Store.WebPage.Flow!;
        Assert.True(flow.IsOpen);
        Assert.Equal("https://pay.example.com/p/PC1", flow.Params!.url);
        Assert.Equal(PayChannel.PayPal, flow.Params.Charge!.Channel);
        JournalRecord entry = pay.Store.FunctionDefine.Journal.Entries.Single();
        // The record already holds the server's order number while the page is open, and the store
        // has nothing unsaved. A game killed during payment can therefore still ask about PC1 at
        // its next start.
        Assert.Equal(("PC1", OrderState.Pending, FirstPack), (entry.OrderNo, entry.State, entry.ProductId));
        Assert.False(pay.KeyValues.HasUnsavedChanges);

        // The end marker is tested once a second of real time, and starts one query.
        pay.NavigatePage("https://pay.example.com/done?x=1");
        // With game time stopped, a check that ran on scaled time would not come round and the
        // wait below would run out.
        pay.Scene.Time.TimeScale = 0f;
        Assert.True(pay.RunUntil(() => pay.Store.Deposit.ActiveCharge!.State == OrderState.Paid, 120));
        Assert.False(flow.IsOpen);
    }

    [Fact]
    public void The_card_channel_closes_the_panel_before_any_traffic_and_an_unknown_channel_does_nothing()
    {
        var (pay, http) = Create();
        pay.Buy(FirstPack);
        // A number cast to the enum with no channel behind it must leave the panel as it was. The
        // empty request list at the end covers this press as well as the card one.
        pay.Press((PayChannel)99);
        Assert.True(pay.Store.Deposit.IsVisible);

        Purchase? handedOver = null;
        // Replacing the callback catches the purchase that would go to the card panel. Its
        // CatalogueIndex of 100 shows that the first pack was handed over.
        pay.Store.Deposit.openCardPanel = record => handedOver = record;
        pay.Press(PayChannel.Card);
        pay.Run(2);

        Assert.False(pay.Store.Deposit.IsVisible);
        Assert.Equal(100, handedOver!.CatalogueIndex);
        Assert.Empty(http.Requests);
    }
}
