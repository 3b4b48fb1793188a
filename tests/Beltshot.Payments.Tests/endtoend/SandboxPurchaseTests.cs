/*
 * Buys coin packs in a headless game against the payment sandbox and checks what the player is
 * left with: balance, toasts, deposit panel and the order's state in the journal. A test starts a
 * SandboxGame, sets any fault before the request it should hit, presses a channel, lets the
 * simulated browser pay and then waits for the game to react. Paying in the browser and telling
 * the game about it are separate steps, and several tests stop between them. Calling StartGame
 * again on the same sandbox plays the part of a restart, with the journal carrying orders over.
 * Balances are compared with the coins held before the purchase.
 */
using Beltshot.Game.UI.Payments;
using Beltshot.Engine.Net;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Commerce.Store;
using Beltshot.PaySandbox;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.EndToEnd;

/// <summary>
/// Coin packs bought end to end: the game headless, the sandbox's own endpoints in memory answering on the game's
/// frames (the first purchase also over a real loopback port, as a smoke test), the payer's browser simulated.
/// </summary>
public class SandboxPurchaseTests
{
    /// <summary>
    /// Worth 500 coins: the number in the id is not the amount granted, which is why the balance
    /// checks add 500 for this pack.
    /// </summary>
    private const string FirstPack = "com.glintwave.coins.2000";
    /// <summary>
    /// Worth 1000 coins, so buying both packs ends at coins + 1500.
    /// </summary>
    private const string SecondPack = "com.glintwave.coins.5000";

    /// <summary>The next start on the save file credits the first pack; the start after it grants nothing more.</summary>
    private static void AssertTheNextStartCreditsThePackOnce(SandboxGame sandbox, int coins)
    {
        // Here coins is the balance before the purchase, so the earlier game must have left the
        // pack ungranted for this wait to mean anything.
        PayScene second = sandbox.StartGame();
        Assert.True(second.WaitFor(() => second.Coins == coins + 500));
        // A credit that was granted but not recorded as settled would be granted again here and
        // end at coins + 1000.
        PayScene third = sandbox.StartGame();
        third.RunFor(1);
        Assert.Equal(coins + 500, third.Coins);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_first_pack_bought_by_paypal_through_the_page_is_credited_once(bool onPort)
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync(SandboxSteps.Webview, onPort);
        PayScene game = sandbox.StartBuying(FirstPack, PayChannel.PayPal, out int coins);
        // The channels are off from the press on, so a second press cannot start another charge
        // while this one is out.
        Assert.False(game.Store.Deposit.ChannelsEnabled);
        string end = await sandbox.PayOnPageAsync(game);
        Assert.Contains("/pay/return/success", end);
        Assert.Contains(PayCenterEndpoints.PageHelperScript, game.Store.WebPage.InjectedScripts);

        // The payment so far is known to the server alone. Moving the game's page to the return
        // address is what makes the game ask about the order, so this has to follow
        // PayOnPageAsync.
        game.NavigatePage(end);
        Assert.True(game.WaitFor(() => game.Coins == coins + 500));

        Order charge = game.Store.Deposit.ActiveCharge!;
        Assert.True(charge.State == OrderState.Paid, game.LogText);
        Assert.False(game.Store.Deposit.IsVisible);
        // The charge and its journal entry are compared separately: the charge stays at Paid,
        // while the entry moves on to Credited once the coins are granted.
        Assert.Equal(OrderState.Credited, game.Store.FunctionDefine.Journal.Find(charge.OrderNo)!.State);
        Assert.Equal((FirstPack, OrderState.Paid), Assert.Single(game.Callbacks));
        // The grant must already be saved at this point; coins or a Credited state still unsaved
        // could be lost if the game were closed now.
        Assert.False(game.KeyValues.HasUnsavedChanges);

        // The same success again (a late duplicate) grants nothing; a later check of the journal has nothing to ask.
        game.Do(() => game.Store.FunctionDefine.OnOrderPaid(charge));
        game.Do(() => game.Store.FunctionDefine.OnReturnToGame());
        // Gives a wrong second grant time to show up before the balance is read again.
        game.RunFor(0.5);
        Assert.Equal(coins + 500, game.Coins);
        Assert.Equal(1, sandbox.Server.Orders.CountOrders());
        Assert.Empty(game.Toasts);
    }

    [Fact]
    public async Task Cash_app_with_step_complete_goes_straight_to_the_order_query()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync(SandboxSteps.Complete);
        PayScene game = sandbox.StartBuying(SecondPack, PayChannel.CashApp, out int coins);

        // No browser step comes before this wait, because with the Complete step there is no page
        // to pay on. The second pack adds 1000.
        Assert.True(game.WaitFor(() => game.Coins == coins + 1000));
        // A null Flow shows that no page was opened on the way, which the balance alone would not
        // tell.
        Assert.Null(game.Store.WebPage.Flow);
        Assert.False(game.Store.Deposit.IsVisible);
    }

    [Fact]
    public async Task An_unpaid_order_says_charge_failed_and_grants_no_coins()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        // Set before the purchase starts, so that the payer goes through the page and returns as
        // usual but the order still counts as unpaid.
        sandbox.Server.Faults.Unpaid = true;
        PayScene game = sandbox.StartBuying(FirstPack, PayChannel.PayPal, out int coins);
        await sandbox.PayAndReturnAsync(game);

        bool toasted = game.WaitFor(() => game.Toasts.Count > 0);
        Assert.True(toasted, game.LogText);
        Assert.Equal(IAPManager.ChargeFailedToast, Assert.Single(game.Toasts));
        Assert.Equal(coins, game.Coins);
        // A success hides the panel; a failure leaves it open with the channels back on, so the
        // player can try again at once.
        Assert.True(game.Store.Deposit.IsVisible);
        Assert.True(game.Store.Deposit.ChannelsEnabled);
        Assert.Equal(OrderState.Failed, game.Store.FunctionDefine.Journal.Entries.Single().State);
    }

    /// <summary>
    /// Runs with isPayCenter both ways, and the restart below must pass the same value so that it
    /// sets the game up as the first start did.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Closing_the_page_unpaid_says_charge_failed_and_the_order_is_never_asked_about_again(bool isPayCenter)
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        PayScene game = sandbox.StartBuying(FirstPack, PayChannel.PayPal, out int coins, isPayCenter);
        WebPayCanvas page = game.Store.WebPage;
        // The page opens some frames after the press, and both its address and PageView are needed
        // below, so the test waits for an open flow first.
        Assert.True(game.WaitFor(() => page.Flow is { IsOpen: true }), game.LogText);
        // The payer looks at the page (the order is being paid as far as the server knows), then closes it.
        await sandbox.Browser.GetStringAsync(page.Flow!.Params!.url);
        game.Do(() => game.PageView!.CloseByUser());

        Assert.True(game.WaitFor(() => game.Toasts.Count > 0), game.LogText);
        Assert.Equal(IAPManager.ChargeFailedToast, Assert.Single(game.Toasts));
        Assert.Equal(OrderState.Failed, game.Store.Deposit.ActiveCharge!.State);
        Assert.Equal(DepositInfoUI.FailedNotice, game.Store.Deposit.Notice);
        Assert.True(game.Store.Deposit.ChannelsEnabled);
        // Failed counts as settled, so the entry stays in the journal but is left out of
        // Unsettled, and the next start has nothing to ask about.
        Assert.Empty(game.Store.FunctionDefine.Journal.Unsettled());

        PayScene again = sandbox.StartGame(isPayCenter);
        again.RunFor(0.5);
        // The log has to be checked as well as the balance: an unpaid order grants nothing even if
        // it is asked about, so equal coins would not reveal a needless query.
        Assert.False(again.Logged("not yet settled"));
        Assert.Equal(coins, again.Coins);
    }

    [Theory]
    [InlineData(FaultKind.Http500)]
    [InlineData(FaultKind.Status0)]
    [InlineData(FaultKind.InvalidJson)]
    public async Task A_launch_that_fails_leaves_the_panel_open_and_takes_nothing(FaultKind fault)
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        // The count of 1 spends the fault on the first launch, which leaves the second press
        // further down to succeed.
        sandbox.SetFault(fault, FaultTarget.Launch, 1);
        PayScene game = sandbox.StartBuying(FirstPack, PayChannel.PayPal, out int coins);

        // A launch that fails ends as Refused, not Failed. The player is told by the notice in the
        // panel, and the charge-failed toast is not shown.
        Assert.True(game.WaitFor(() => game.Store.Deposit.ActiveCharge is { State: OrderState.Refused }));
        Assert.Equal(DepositInfoUI.LaunchFailedNotice, game.Store.Deposit.Notice);
        Assert.True(game.Store.Deposit.IsVisible);
        Assert.True(game.Store.Deposit.ChannelsEnabled);
        Assert.Empty(game.Toasts);
        Assert.Equal(coins, game.Coins);

        // The next press works.
        game.Press(PayChannel.PayPal);
        await sandbox.PayAndReturnAsync(game);
        Assert.True(game.WaitFor(() => game.Coins == coins + 500));
    }

    [Fact]
    public async Task A_stalled_launch_is_retried_with_its_nonce_and_makes_one_order()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        // A stall gives no answer at all, so the client has to time out and send the launch again
        // by itself; the test presses the channel just once.
        sandbox.SetFault(FaultKind.Stall, FaultTarget.Launch, 1);
        PayScene game = sandbox.StartBuying(FirstPack, PayChannel.PayPal, out int coins);
        await sandbox.PayAndReturnAsync(game);

        Assert.True(game.WaitFor(() => game.Coins == coins + 500));
        // Two launch requests but one order: the server must recognise the second as a repeat of
        // the first.
        Assert.Equal(1, sandbox.Server.Orders.CountOrders());
        // Proves that the time-out took place. Without it the test would also pass if the fault
        // had missed the launch and nothing had been retried.
        Assert.True(game.Logged("result=TimedOut"));
    }

    [Theory]
    [InlineData(FaultKind.Http500)]
    [InlineData(FaultKind.Status0)]
    [InlineData(FaultKind.InvalidJson)]
    [InlineData(FaultKind.Stall)]
    public async Task A_query_that_fails_leaves_the_order_pending_until_it_is_asked_again(FaultKind fault)
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        sandbox.SetFault(fault, FaultTarget.Query, 1);
        // Started without buying, unlike most tests here, because the notice handler has to be
        // attached before the purchase can raise anything.
        PayScene game = sandbox.StartGame();
        int coins = game.Coins;
        var notices = new List<string>();
        game.Store.FunctionDefine.PaymentNotice += notices.Add;

        game.Buy(FirstPack);
        game.Press(PayChannel.PayPal);
        await sandbox.PayAndReturnAsync(game);

        // A stalled query is sent again by the client; the others wait for the next return to the game.
        if (fault != FaultKind.Stall)
        {
            // Pending means the outcome is unknown: no coins are granted, but no failure is
            // announced either, since the payer may well have paid.
            Assert.True(game.WaitFor(() => game.Store.Deposit.ActiveCharge is { State: OrderState.Pending }));
            Assert.Equal(PayCenterOrders.PendingNotice, game.Store.Deposit.Notice);
            Assert.Contains(PayCenterOrders.PendingNotice, notices);
            Assert.Empty(game.Toasts);
            Assert.Equal(coins, game.Coins);
            // The single fault is used up by now, so this second query gets a real answer and the
            // order can be credited.
            game.Do(() => game.Store.FunctionDefine.OnReturnToGame());
        }

        Assert.True(game.WaitFor(() => game.Coins == coins + 500));
        // Keeps the game running after the credit, so that a second grant from a repeated query
        // would show in the balance.
        game.RunFor(0.5);
        Assert.Equal(coins + 500, game.Coins);
        Assert.Empty(game.Toasts);
    }

    [Fact]
    public async Task A_game_killed_after_the_payment_is_confirmed_credits_it_once_at_the_next_start()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        PayScene first = sandbox.StartGame();
        int coins = first.Coins;
        // The bridge is gone when the confirmation lands, as in a game closed at that moment: paid, not granted.
        first.Buy(FirstPack);
        // The pack is chosen before the node goes. The launch, page and query still work without
        // it, but the grant does not, which stops the order exactly between paid and credited.
        first.Store.Iap.Node.Destroy();
        first.Run(1);
        first.Press(PayChannel.PayPal);
        await sandbox.PayAndReturnAsync(first);
        // Paid, not Credited, is the state the next start looks for; waiting for it makes sure the
        // confirmation was recorded before the restart.
        Assert.True(first.WaitFor(() => first.Store.FunctionDefine.Journal.Entries.Any(e => e.State == OrderState.Paid)));
        Assert.Equal(coins, first.Coins);

        AssertTheNextStartCreditsThePackOnce(sandbox, coins);
    }

    [Fact]
    public async Task A_game_killed_while_its_query_is_out_asks_again_at_the_next_start()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        PayScene first = sandbox.StartBuying(FirstPack, PayChannel.PayPal, out int coins);
        // Paid in the browser; the game is gone before it sees the end of the page.
        await sandbox.PayOnPageAsync(first);

        // The return address was not passed to NavigatePage, so the first game has not heard of
        // the payment. The journal's unsettled entry is what leads this start to query the order.
        PayScene second = sandbox.StartGame();
        Assert.True(second.WaitFor(() => second.Coins == coins + 500));
        second.RunFor(0.5);
        Assert.Equal(coins + 500, second.Coins);
    }

    [Fact]
    public async Task A_query_that_fails_five_times_is_asked_again_at_the_next_start_and_credited_once()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        // Five is the number of queries the client sends before it gives up. With fewer faults a
        // later query would be answered and the first game would credit the pack itself.
        sandbox.SetFault(FaultKind.Stall, FaultTarget.Query, 5);
        PayScene first = sandbox.StartBuying(FirstPack, PayChannel.PayPal, out int coins);
        // Every query stalls: each waits out its time-out on the game's clock, then the next is sent.
        await sandbox.PayAndReturnAsync(first);

        // The five time-outs run one after another, so the limit has to cover their sum.
        Assert.True(first.WaitFor(() => first.Store.Deposit.ActiveCharge is { State: OrderState.Pending }, seconds: 40));
        Assert.Equal(5, first.Log.Entries.Count(e => e.Message.Contains("client/orders/query: result=TimedOut")));
        Assert.Equal(coins, first.Coins);

        AssertTheNextStartCreditsThePackOnce(sandbox, coins);
    }

    [Fact]
    public async Task A_late_answer_about_a_first_charge_grants_its_own_pack_while_a_second_is_open()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        // Fails the first order's query once and leaves it Pending, so its answer is still owed
        // when the second purchase begins.
        sandbox.SetFault(FaultKind.Http500, FaultTarget.Query, 1);
        PayScene game = sandbox.StartBuying(FirstPack, PayChannel.PayPal, out int coins);
        await sandbox.PayAndReturnAsync(game);
        Assert.True(game.WaitFor(() => game.Store.Deposit.ActiveCharge is { State: OrderState.Pending }));
        // Kept now because the next press replaces ActiveCharge, and the wait below needs this
        // order to tell the two pages apart.
        Order first = game.Store.Deposit.ActiveCharge!;

        game.Buy(SecondPack);
        game.Press(PayChannel.PayPal);
        // An open flow alone is not enough, as it could still be the first charge's; its Charge
        // must differ from the first order.
        Assert.True(game.WaitFor(() => game.Store.WebPage.Flow is { IsOpen: true } f && f.Params!.Charge != first));
        Order second = game.Store.Deposit.ActiveCharge!;

        // The first order's answer comes in while the second page is open.
        game.Do(() => game.Store.FunctionDefine.OnReturnToGame());
        // The gain is 500, the first order's pack, although the active charge is for the 1000-coin
        // pack: the grant follows the order answered, not the one on screen.
        Assert.True(game.WaitFor(() => game.Coins == coins + 500));
        // Crediting the first order must not run the success steps on the second: the panel and
        // page stay open and the second order stays OnPage.
        Assert.True(game.Store.Deposit.IsVisible);
        Assert.True(game.Store.WebPage.Flow!.IsOpen);
        Assert.Equal(OrderState.OnPage, second.State);

        await sandbox.PayAndReturnAsync(game);
        // 500 from the first order plus 1000 from the second.
        Assert.True(game.WaitFor(() => game.Coins == coins + 1500));
        Assert.False(game.Store.Deposit.IsVisible);
        Assert.Equal([FirstPack, SecondPack], game.Callbacks.Select(c => c.Id));
    }
}
