using Beltshot.Engine.Net;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Commerce.Store;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.Payments;

/// <summary>
/// How the server's word on an order ends a charge, on the pay center (order query) and on the platform (the page's
/// commit), against scripted HTTP: what is credited, what fails with the toast, what stays open and for how long.
/// </summary>
public class OrderOutcomeTests
{
    private const string FirstPack = "com.glintwave.coins.2000";
    private const string PlatformOrder = "paypal_1001";

    /// <summary>A game with a pay-center or platform back end whose server answers every order with <paramref name="status"/>.</summary>
    private sealed class Server
    {
        public Server(bool payCenter, Func<int> status, Func<int, string>? platformLaunch = null)
        {
            Http = new ScriptedHttpService();
            string appOrderId = "";
            Http.On("payments/paypal", r =>
            {
                appOrderId = r.FormFields.First(f => f.Key == "app_order_id").Value;
                return HttpResponse.Ok($$$"""{"info":"","status":1,"data":{"step":"webview","order_no":"PC1","app_order_id":"{{{appOrderId}}}","url":"https://pay.example.com/p/PC1","monitor":{"sub_string":["/done"]} } }""");
            });
            Http.On("client/orders/query", _ =>
                HttpResponse.Ok($$$"""{"info":"","status":1,"data":{"order_no":"PC1","app_order_id":"{{{appOrderId}}}","amount":"5","currency":"USD","status":{{{status()}}} } }"""));
            Http.On("charge/create/", _ => HttpResponse.Ok(platformLaunch?.Invoke(Pay!.Store.FunctionDefine.Clock.ServerTimeSpanSecondsInt32) ??
                $$$"""{"code":0,"data":{"step":"webview","charge_id":100,"order_id":"{{{PlatformOrder}}}","url":"https://pay.example.com/p/1","monitor":{"sub_string":["/done"]} } }"""));
            Http.On("charge/webview/commit", _ =>
                HttpResponse.Ok($$$"""{"code":0,"data":{"status":{{{status()}}},"order_id":"{{{PlatformOrder}}}","charge_id":100} }"""));
            PaymentSettings settings = PayScene.Settings();
            settings.isPayCenter = payCenter;
            settings.authKey = "platform-signing-key";
            Pay = PayScene.Create(settings, Http, withGame: true);
        }

        public ScriptedHttpService Http { get; }
        public PayScene Pay { get; }
        public Order Charge => Pay.Store.Deposit.ActiveCharge!;

        public int Asks => Http.Requests.Count(r => r.Url.Contains("client/orders/query") || r.Url.Contains("charge/webview/commit"));

        /// <summary>Buys the first pack by PayPal and waits for its payment page.</summary>
        public Server OnPage()
        {
            Pay.Buy(FirstPack);
            Pay.Press(PayChannel.PayPal);
            Assert.True(Pay.RunUntil(() => Pay.Store.WebPage.Flow is { IsOpen: true } && Pay.PageView is not null, 30), Pay.LogText);
            return this;
        }

        /// <summary>The page ends: it reaches its end marker, or the player closes it.</summary>
        public void EndPage(bool closed)
        {
            if (closed) Pay.Do(() => Pay.PageView!.CloseByUser());
            else Pay.NavigatePage("https://pay.example.com/done?x=1");
            Assert.True(Pay.RunUntil(() => Charge.IsResolved, 200), Pay.LogText);
            Pay.Run(5);
        }
    }

    public static TheoryData<bool, int, bool, OrderState> Endings()
    {
        var data = new TheoryData<bool, int, bool, OrderState>();
        foreach (bool payCenter in new[] { true, false })
        {
            data.Add(payCenter, 3, false, OrderState.Paid);
            data.Add(payCenter, 3, true, OrderState.Paid);
            // Still paying when the page reached its end: the server may not have heard of the payment yet.
            data.Add(payCenter, 0, false, OrderState.Pending);
            data.Add(payCenter, 1, false, OrderState.Pending);
            // The player closed the page and nothing was paid: that charge is over.
            data.Add(payCenter, 0, true, OrderState.Failed);
            data.Add(payCenter, 1, true, OrderState.Failed);
            // Failed, refunding, refunded, cancelled.
            foreach (int final in new[] { 2, 4, 5, 9 }) data.Add(payCenter, final, false, OrderState.Failed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void Only_a_paid_order_is_credited_and_a_failed_one_says_so_and_leaves_the_open_orders(bool payCenter, int status,
        bool pageClosed, OrderState outcome)
    {
        var server = new Server(payCenter, () => status).OnPage();
        PayScene pay = server.Pay;
        int coins = pay.Coins;
        server.EndPage(pageClosed);

        Assert.Equal(outcome, server.Charge.State);
        Assert.Equal(outcome == OrderState.Paid ? coins + 500 : coins, pay.Coins);
        Assert.Equal(outcome == OrderState.Failed ? [IAPManager.ChargeFailedToast] : [], pay.Toasts);
        Assert.Equal(outcome == OrderState.Failed, pay.Logged(DebugLog.FailedNotice));
        string notice = outcome switch
        {
            OrderState.Failed => DepositInfoUI.FailedNotice,
            OrderState.Pending => PayCenterOrders.PendingNotice,
            _ => "",
        };
        Assert.Equal(notice, pay.Store.Deposit.Notice);
        JournalRecord entry = pay.Store.FunctionDefine.Journal.Entries.Single();
        Assert.Equal(outcome switch { OrderState.Paid => OrderState.Credited, OrderState.Failed => OrderState.Failed, _ => OrderState.Pending },
            entry.State);
        // The pay center's panel closes on a paid order; the platform's stays open, as the channels do after a failure.
        Assert.Equal(!(payCenter && outcome == OrderState.Paid), pay.Store.Deposit.IsVisible);

        // Back in the game: only the order still open is asked about again.
        int asks = server.Asks;
        pay.Do(() => pay.Store.FunctionDefine.OnReturnToGame());
        pay.Run(10);
        Assert.Equal(asks + (outcome == OrderState.Pending ? 1 : 0), server.Asks);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void An_order_left_open_is_given_up_once_asked_about_long_enough_and_then_asked_no_more(bool payCenter, bool byTime)
    {
        var server = new Server(payCenter, () => 1).OnPage();
        PayScene pay = server.Pay;
        server.EndPage(closed: false);
        Assert.Equal(OrderState.Pending, server.Charge.State);
        DateTimeOffset madeAt = pay.Store.FunctionDefine.utcNow();

        if (byTime)
        {
            pay.Store.FunctionDefine.utcNow = () => madeAt.AddSeconds(OrderJournal.AskForSecondsAtMost - 60);
            pay.Do(() => pay.Store.FunctionDefine.OnReturnToGame());
            pay.Run(10);
            Assert.Equal(OrderState.Pending, server.Charge.State);
            pay.Store.FunctionDefine.utcNow = () => madeAt.AddSeconds(OrderJournal.AskForSecondsAtMost);
        }
        else
        {
            // The page's own query was the first answer that it was not paid yet.
            for (int i = 1; i < OrderJournal.UnpaidAnswersAtMost; i++)
            {
                pay.Do(() => pay.Store.FunctionDefine.OnReturnToGame());
                pay.Run(3);
            }
            Assert.Equal(OrderJournal.UnpaidAnswersAtMost, pay.Store.FunctionDefine.Journal.Entries.Single().UnpaidAnswers);
            Assert.Empty(pay.Toasts);
        }
        int asks = server.Asks;

        pay.Do(() => pay.Store.FunctionDefine.OnReturnToGame());
        pay.Run(10);
        // Past its week the order is asked once more, and that answer gives it up; past its count of answers it is
        // given up without asking.
        if (byTime) asks++;
        Assert.Equal(asks, server.Asks);
        Assert.Equal(OrderState.Failed, server.Charge.State);
        Assert.Equal([IAPManager.ChargeFailedToast], pay.Toasts);
        Assert.Equal(OrderState.Failed, pay.Store.FunctionDefine.Journal.Entries.Single()!.State);
        Assert.True(pay.Logged("is given up after"));

        pay.Do(() => pay.Store.FunctionDefine.OnReturnToGame());
        pay.Run(10);
        Assert.Equal(asks, server.Asks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_order_past_its_week_is_asked_once_more_and_credited_when_it_was_paid_meanwhile(bool payCenter)
    {
        // The player paid, but the game heard "not paid yet" and then was not started again for over a week.
        int status = 1;
        var server = new Server(payCenter, () => status).OnPage();
        PayScene pay = server.Pay;
        server.EndPage(closed: false);
        Assert.Equal(OrderState.Pending, server.Charge.State);
        DateTimeOffset madeAt = pay.Store.FunctionDefine.utcNow();
        pay.Store.FunctionDefine.utcNow = () => madeAt.AddSeconds(OrderJournal.AskForSecondsAtMost + 86400);
        status = 3;

        pay.Do(() => pay.Store.FunctionDefine.OnReturnToGame());
        pay.Run(10);

        Assert.Equal(OrderState.Paid, server.Charge.State);
        Assert.Equal(OrderState.Credited, pay.Store.FunctionDefine.Journal.Entries.Single()!.State);
        Assert.Empty(pay.Toasts);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    public void A_platform_charge_held_by_risk_control_is_refused_at_the_panel_until_its_end_second(int endsIn, bool opens)
    {
        var server = new Server(payCenter: false, () => 3, now =>
            $$$"""{"code":0,"data":{"step":"risk_control","charge_id":100,"order_id":"{{{PlatformOrder}}}","url":"https://pay.example.com/p/1","risk_charge_end_time":{{{now + endsIn}}} } }""");
        PayScene pay = server.Pay;
        pay.Buy(FirstPack);
        pay.Press(PayChannel.PayPal);
        pay.Run(10);

        Assert.Equal(opens, pay.Store.WebPage.Flow is { IsOpen: true });
        Assert.Equal(opens ? OrderState.OnPage : OrderState.Refused, server.Charge.State);
        Assert.Equal(opens ? "" : DepositInfoUI.LaunchFailedNotice, pay.Store.Deposit.Notice);
        Assert.Equal(opens ? 1 : 0, pay.Store.FunctionDefine.Journal.Entries.Count);
        Assert.Equal(!opens, pay.Store.Deposit.ChannelsEnabled);
        Assert.Empty(pay.Toasts);
    }
}
