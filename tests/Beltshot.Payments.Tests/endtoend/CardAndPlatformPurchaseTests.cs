/*
 * Drives purchases from the store's panels to the coin balance, with a fresh sandbox and a game
 * started on it in each test. Card tests go through EnterCard, and ConfirmCard adds the
 * confirmation; the platform tests start the game with isPayCenter false. Where a page is
 * involved, paying at the sandbox and telling the game are separate steps: the game hears of it
 * when its page is navigated to the end address, its window regains focus, or OnReturnToGame is
 * called. Tests therefore note the balance first, then wait in game time for the credit or its
 * absence.
 */
using Beltshot.Engine.Platform;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Commerce.PlatformApi;
using Beltshot.Game.Commerce.Store;
using Beltshot.PaySandbox;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.EndToEnd;

/// <summary>
/// Card purchases and the platform back end end to end: the game headless, the sandbox's own endpoints in memory
/// answering on the game's frames (the card page's purchase also over a real loopback port, as a smoke test), the
/// payer's browser simulated.
/// </summary>
public class CardAndPlatformPurchaseTests
{
    /// <summary>
    /// A credited purchase of this product adds 500 coins in these tests, so balances are compared
    /// with coins + 500 and not with the number in the id.
    /// </summary>
    private const string FirstPack = "com.glintwave.coins.2000";
    private const string Visa = "4111111111111111";

    /// <summary>Opens the card panel from the deposit panel and types a card in through the drawn fields, as a player does.</summary>
    private static void EnterCard(PayScene game, string number = Visa, string product = FirstPack)
    {
        // Buying only opens the deposit panel; the channel is chosen afterwards, here by its Card
        // button.
        game.Buy(product);
        // The deposit panel's own Card button, pressed as a player presses it.
        Assert.True(game.Click(game.Store.Faces.Deposit.OnCredit));
        Assert.False(game.Store.Deposit.IsVisible);
        Assert.True(game.Store.CreditCard.IsVisible);
        // The order must match CardView.Fields, since entry i is typed into field i. The expiry is
        // month 12 and a two-digit year two years ahead, so it does not lapse as time passes: in
        // 2025, 2025 + 2 - 2000 = 27 gives "1227".
        string[] entries = [number, "12" + (DateTime.Now.Year + 2 - 2000), "123", "Ada", "Lovelace", "ada@example.com"];
        // A frame passes with the fields still empty, so the next check shows that confirming
        // starts out disabled and that the typing below enables it.
        game.Step();
        Assert.False(game.Store.CardView.ConfirmButton!.IsInteractable);
        game.Do(() =>
        {
            for (int i = 0; i < entries.Length; i++)
                foreach (char c in entries[i]) game.Store.CardView.Fields[i].Input.Type(c);
        });
        game.Step();
        Assert.True(game.Store.CreditCard.ConfirmInteractable);
    }

    /// <summary>A card typed in as <see cref="EnterCard"/> types it, then confirmed.</summary>
    private static void ConfirmCard(PayScene game, string number)
    {
        EnterCard(game, number);
        // Calls the handler directly, where the card page test clicks the drawn button. It returns
        // without waiting for an answer, so callers must wait for the outcome themselves.
        game.Do(() => game.Store.CreditCard.OnConfirm());
    }

    /// <summary>
    /// Looks for the full card number in the log and in the save file, and for a quoted "cvc" key
    /// in the save. Call it at the end of a test, since it sees only what has been logged and saved
    /// so far.
    /// </summary>
    private static void AssertNoCardInLogOrSave(PayScene game, string number)
    {
        // The file is read from disk below, so values still held in memory have to be written out
        // first.
        game.Do(() => game.KeyValues.Flush());
        foreach (var entry in game.Log.Entries) Assert.DoesNotContain(number, entry.Message);
        // A save with no path or no file counts as empty text, which passes both checks.
        string save = File.Exists(game.KeyValues.FilePath ?? "") ? File.ReadAllText(game.KeyValues.FilePath!) : "";
        Assert.DoesNotContain(number, save);
        Assert.DoesNotContain("\"cvc\"", save);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_card_bought_through_the_card_page_is_credited_once_and_its_helper_script_decoded_once(bool onPort)
    {
        // The webview steps keep the card page inside the game, where the helper script can be
        // injected; the system browser test starts the sandbox without them.
        await using SandboxGame sandbox = await SandboxGame.StartAsync(SandboxSteps.Webview, onPort);
        PayScene game = sandbox.StartGame();
        int coins = game.Coins;

        EnterCard(game);
        // The drawn confirm button, pressed as a player presses it.
        Assert.True(game.Click(game.Store.CardView.ConfirmButton));
        // Pays as the browser would and yields the address the payer ends on. The game is not told
        // of it until NavigatePage passes that address on.
        string end = await sandbox.PayOnCardPageAsync(game);
        Assert.Contains("/pay/return/success", end);
        // Decrypted with the app secret and injected as it is: the script itself, not its Base64.
        Assert.Equal(PayCenterEndpoints.CardPageHelperScript, Assert.Single(game.Store.WebPage.InjectedScripts));

        game.NavigatePage(end);
        Assert.True(game.WaitFor(() => game.Coins == coins + 500), game.LogText);

        Order charge = game.Store.CreditCard.ActiveCharge!;
        Assert.Equal(OrderState.Paid, charge.State);
        // The charge and the journal end in different states: the charge stays Paid, while the
        // journal entry moves on to Credited once the coins are granted.
        Assert.Equal(OrderState.Credited, game.Store.FunctionDefine.Journal.Find(charge.OrderNo)!.State);
        // A paid card closes the card panel for good: the deposit panel does not come back.
        Assert.False(game.Store.CreditCard.IsVisible);
        Assert.False(game.Store.Deposit.IsVisible);
        Assert.All(game.Store.CreditCard.Form.Fields, f => Assert.Equal("", f.Text));

        // A further return to the game could check the order again. Half a second of game time
        // gives a second grant the chance to appear, and the exact balance rules it out.
        game.Do(() => game.Store.FunctionDefine.OnReturnToGame());
        game.RunFor(0.5);
        Assert.Equal(coins + 500, game.Coins);
        AssertNoCardInLogOrSave(game, Visa);
    }

    [Fact]
    public async Task A_card_the_pay_center_completes_at_once_is_paid_without_a_page()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        PayScene game = sandbox.StartGame();
        int coins = game.Coins;

        ConfirmCard(game, "5555555555554444");

        Assert.True(game.WaitFor(() => game.Coins == coins + 500));
        // No page flow was ever set, so the credit came from the launch's own answer and not from
        // a return address.
        Assert.Null(game.Store.WebPage.Flow);
        Assert.False(game.Store.CreditCard.IsVisible);
        Assert.False(game.Store.Deposit.IsVisible);
    }

    [Fact]
    public async Task A_card_page_in_the_system_browser_is_asked_about_when_the_game_has_the_focus_again()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        PayScene game = sandbox.StartGame();
        int coins = game.Coins;
        // The headless platform records the addresses it is asked to open in place of starting a
        // browser, which is how the test gets the page to pay on.
        var platform = (HeadlessPlatformServices)game.Scene.Services.Platform;

        ConfirmCard(game, "4000000000003220");
        Assert.True(game.WaitFor(() => game.Store.CreditCard.IsBrowserMode));
        string page = Assert.Single(platform.OpenedUrls);
        Assert.Contains("/pay/card/", page);

        // The player is in the browser: the game's window has lost the focus.
        game.Scene.Input.HasFocus = false;
        // The game needs a frame without focus, so that setting HasFocus later is a change it can
        // notice.
        game.Step();
        await sandbox.PayCardAtAsync(page);
        // The order is already paid at the sandbox, but without focus the game does not ask, so
        // the balance must stand still for this stretch.
        game.RunFor(0.3);
        Assert.Equal(coins, game.Coins);

        game.Scene.Input.HasFocus = true;
        Assert.True(game.WaitFor(() => game.Coins == coins + 500));
        Assert.False(game.Store.CreditCard.IsBrowserMode);
        Assert.False(game.Store.CreditCard.IsVisible);
    }

    [Fact]
    public async Task A_card_the_pay_center_wants_more_fields_for_fails_and_leaves_the_panel_open()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        PayScene game = sandbox.StartGame();
        int coins = game.Coins;

        ConfirmCard(game, "4000000000000002");

        Assert.True(game.WaitFor(() => game.Toasts.Count > 0));
        Assert.Equal(IAPManager.ChargeFailedToast, Assert.Single(game.Toasts));
        Assert.Equal(OrderState.Failed, game.Store.CreditCard.ActiveCharge!.State);
        Assert.True(game.Store.CreditCard.IsVisible);
        // The player can correct the card and try again, so confirming must be possible after the
        // failure.
        Assert.True(game.Store.CreditCard.ConfirmInteractable);
        Assert.Equal(coins, game.Coins);
    }

    [Fact]
    public async Task Closing_the_card_panel_reopens_the_deposit_panel_and_forgets_the_card()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        PayScene game = sandbox.StartGame();

        EnterCard(game);
        // Held before closing, because the deposit panel must get back this same purchase object
        // and not an equal copy.
        Purchase record = game.Store.CreditCard.purchase!;
        game.Do(() => game.Store.CreditCard.OnCloseBtn());
        game.Step();

        Assert.True(game.Store.Deposit.IsVisible);
        Assert.Same(record, game.Store.Deposit.purchase);
        Assert.All(game.Store.CreditCard.Form.Fields, f => Assert.Equal("", f.Text));
        Assert.All(game.Store.CardView.Fields, f => Assert.Equal("", f.Input.Text));
        // Typing a card in creates nothing at the sandbox; without a confirmation there is no
        // order.
        Assert.Equal(0, sandbox.Server.Orders.CountOrders());
    }

    [Fact]
    public async Task Paypal_on_the_platform_back_end_is_paid_through_the_pages_commit_credited_once_and_keeps_the_deposit_panel_open()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        PayScene game = sandbox.StartBuying(FirstPack, PayChannel.PayPal, out int coins, isPayCenter: false);
        string end = await sandbox.PayOnPageAsync(game, withScript: false);
        Order charge = game.Store.Deposit.ActiveCharge!;
        Assert.True(charge.OnPlatform);
        // The response data is built only to call ChannelName, which must recover the channel from
        // the order number alone.
        Assert.Equal("paypal", ((ChargeCreateCreditResponse.Data)new() { order_id = charge.OrderNo! }).ChannelName());

        game.NavigatePage(end);
        Assert.True(game.WaitFor(() => game.Coins == coins + 500), game.LogText);
        Assert.Equal(OrderState.Paid, charge.State);
        Assert.True(game.Store.Deposit.IsVisible);
        Assert.Equal(OrderState.Credited, game.Store.FunctionDefine.Journal.Find(charge.OrderNo)!.State);
        Assert.Equal((FirstPack, OrderState.Paid), Assert.Single(game.Callbacks));

        // Back in the game, and a restart on the same save: nothing more is granted.
        game.Do(() => game.Store.FunctionDefine.OnReturnToGame());
        game.RunFor(0.5);
        PayScene again = sandbox.StartGame(isPayCenter: false);
        again.RunFor(0.5);
        // The restarted game shows the credited balance from the save; a repeated grant would make
        // it coins + 1000.
        Assert.Equal(coins + 500, again.Coins);
    }

    [Fact]
    public async Task An_unpaid_platform_order_says_charge_failed_and_leaves_the_deposit_panel_open()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        // Set before the purchase starts, so the order is reported unpaid even though the payer
        // goes through the page and returns.
        sandbox.Server.Faults.Unpaid = true;
        PayScene game = sandbox.StartBuying(FirstPack, PayChannel.PayPal, out int coins, isPayCenter: false);
        await sandbox.PayAndReturnAsync(game, withScript: false);

        Assert.True(game.WaitFor(() => game.Toasts.Count > 0));
        Assert.Equal(IAPManager.ChargeFailedToast, Assert.Single(game.Toasts));
        Assert.Equal(OrderState.Failed, game.Store.Deposit.ActiveCharge!.State);
        Assert.True(game.Store.Deposit.IsVisible);
        Assert.True(game.Store.Deposit.ChannelsEnabled);
        Assert.Equal(coins, game.Coins);
    }

    [Theory]
    [InlineData(1204)]
    [InlineData(1129)]
    [InlineData(1099)]
    public async Task A_commit_answered_with_a_code_still_ends_the_page_and_the_next_return_pays(int code)
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        PayScene game = sandbox.StartBuying(FirstPack, PayChannel.CashApp, out int coins, isPayCenter: false);
        string end = await sandbox.PayOnPageAsync(game, withScript: false);
        Order charge = game.Store.Deposit.ActiveCharge!;
        // Set only after the order was created and paid, so the code meets the commit that the
        // navigation below sets off, not the launch.
        sandbox.Server.Faults.SetPlatformCode(code);
        game.NavigatePage(end);

        // The page's commit hears the code: the charge waits to be checked instead of hanging on a hidden page.
        Assert.True(game.WaitFor(() => charge.State == OrderState.Pending));
        Assert.Equal(PayCenterOrders.PendingNotice, game.Store.Deposit.Notice);
        Assert.Equal(coins, game.Coins);

        game.Do(() => game.Store.FunctionDefine.OnReturnToGame());
        // The test never clears the code, so this credit also shows that it no longer applies to
        // the later check.
        Assert.True(game.WaitFor(() => game.Coins == coins + 500));
    }

    [Fact]
    public async Task A_launch_refused_with_a_swallowed_code_gives_the_channels_back()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        PayScene game = sandbox.StartGame(isPayCenter: false);
        // Set before the purchase, so the launch request itself is answered with the code and no
        // order comes of it.
        sandbox.Server.Faults.SetPlatformCode(1204);

        game.Buy(FirstPack);
        game.Press(PayChannel.PayPal);

        // The pattern also copes with ActiveCharge being null, as it may be in the frames before
        // the launch is under way.
        Assert.True(game.WaitFor(() => game.Store.Deposit.ActiveCharge is { State: OrderState.Refused }));
        Assert.True(game.Store.Deposit.ChannelsEnabled);
        Assert.Equal(DepositInfoUI.LaunchFailedNotice, game.Store.Deposit.Notice);
        // A refused launch leaves no journal entry, so there is nothing to check or credit later.
        Assert.Empty(game.Store.FunctionDefine.Journal.Entries);
    }

    [Fact]
    public async Task An_encrypted_request_asking_for_a_compressed_reply_is_opened_and_answered_by_the_sandbox()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        PayScene game = sandbox.StartGame(isPayCenter: false);
        Response? heard = null;

        game.Do(() =>
        {
            // Charge 101 and cash_app are sent so that the reply can be matched to them: the order
            // number must start with the channel, and the charge id must come back unchanged.
            var request = new ChargeCreateRequest("", "cash_app", 101, r => heard = r);
            request.UseEncrypt();
            request.UseGZipCompress();
            request.Post(game.Store.FunctionDefine.Platform.Manager);
        });

        Assert.True(game.WaitFor(() => heard is not null));
        // A reply of another type fails here with its code and error in the message, before the
        // cast below could hide them.
        Assert.True(heard is ChargeCreateResponse, $"code {heard!.code}: {heard.error}");
        var launch = (ChargeCreateResponse)heard;
        Assert.Equal(0, launch.code);
        Assert.StartsWith("cash_app_", launch.data!.order_id);
        Assert.Equal(101, launch.data.charge_id);
    }
}
