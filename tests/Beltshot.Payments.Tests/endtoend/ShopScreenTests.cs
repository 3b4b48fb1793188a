/*
 * Drives the shop and payment screens through clicks on their controls and reads back what the
 * player would see: texts, alphas, which controls take input and what lies on top at a point. Most
 * tests start a SandboxGame, open the deposit panel for a pack, press PayPal and then pay through
 * the simulated browser. Two do without the sandbox and build a PayScene directly, one with empty
 * payment settings and one with scripted HTTP answers. Results appear over several frames, so a
 * step usually waits for its condition before the next click relies on it.
 */
using Beltshot.Game.UI.Payments;
using Beltshot.Engine.Web;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.UI;
using Beltshot.PaySandbox;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.EndToEnd;

/// <summary>
/// The shop and the payment screens pressed as a player presses them, at the buttons' places on the screen, with
/// the sandbox's endpoints in memory answering on the game's frames; the web view is the headless stand-in, the
/// payer's browser an HTTP client of the same server.
/// </summary>
public class ShopScreenTests
{
    [Fact]
    public async Task Shop_pack_deposit_paypal_page_and_the_coins_fly_in()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        PayScene game = sandbox.StartGame();
        UIManager ui = game.Game!.UI;
        ShopPanel shop = ui.ShopPanel!;
        DepositInfoPanel deposit = game.Store.Faces.Deposit;
        WebPayCanvas page = game.Store.WebPage;
        int coins = game.Coins;

        Assert.True(game.Click(ui.ResourcePanel!.moreCoinsButton), "the resource bar's plus never took input");
        Assert.True(game.WaitFor(() => shop.IsVisible));
        // These are prices by pack, in the order of the array: the 2000 pack costs $5 and, as the
        // deposit panel shows below, gives 500 coins. The numbers in the field names are neither
        // price nor amount.
        Assert.Equal(["$5", "$10", "$20", "$50", "$100", "$200", "$500"],
            new[] { shop.priceCoins2000, shop.priceCoins5000, shop.priceCoins10000, shop.priceCoins25000, shop.priceCoins50000,
                shop.priceCoins60000, shop.priceCoins70000 }.Select(p => p!.Text));
        // The ads control removes ads at every start, so neither offer is shown.
        Assert.False(shop.buttonRemoveAds!.Node.ActiveInHierarchy);
        Assert.False(shop.buttonRemoveAdsBoosterBundle!.Node.ActiveInHierarchy);

        Assert.True(game.Click(shop.buttonCoins2000), "the first pack never took input");
        Assert.True(game.WaitFor(() => deposit.IsVisible));
        Assert.Equal(("$5", "500 coins", ""), (deposit.text_amount!.Text, deposit.text_product!.Text, deposit.text_notice!.Text));

        Assert.True(game.Click(deposit.OnPaypal), "PayPal never took input");
        // Both channels go off, not just the one pressed, so that the same pack cannot be charged
        // through Cash App meanwhile.
        Assert.False(deposit.OnPaypal!.Interactable);
        Assert.False(deposit.OnCashApp!.Interactable);
        string end = await sandbox.PayOnPageAsync(game);
        Assert.Equal(WebPageRoute.WebView, page.Route);
        Assert.True(page.mobilePlatform!.Alpha > 0f && page.IsShowing);
        // Compares the whole list, so a helper script injected twice would fail as well as a
        // missing one.
        Assert.Equal([PayCenterEndpoints.PageHelperScript], page.InjectedScripts);
        // Once added, the script's all() is timed to run a second later.
        Assert.True(game.WaitFor(() => game.PageView!.EvaluatedScripts.Contains(WebPayCanvas.SetTimeoutScript)));

        // Up to here the game does not know about the payment; reaching the return address makes
        // it query the order.
        game.NavigatePage(end);
        Assert.True(game.WaitFor(() => game.Coins == coins + 500), game.LogText);
        Assert.Equal(1, game.Store.Faces.CoinFly.Plays);
        // The coins can arrive before the panel and page have finished closing, so their end is
        // waited for. The shop underneath must stay open.
        Assert.True(game.WaitFor(() => !deposit.IsVisible && !page.IsShowing && game.PageView is null));
        Assert.True(shop.IsVisible);
        // The fly ends with the shop's counter on the balance.
        Assert.True(game.WaitFor(() => !game.Store.Faces.CoinFly.IsFlying));
        // N0 with the invariant culture puts a comma between thousands, so 1500 reads "1,500"
        // whatever the machine's own culture is.
        Assert.Equal((coins + 500).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), shop.coinBalanceText!.Text);
        Assert.Equal(coins + 500, game.Coins);
    }

    [Fact]
    public async Task Without_a_web_view_the_page_goes_to_the_system_browser_and_commit_asks_about_the_order()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        // The web view is switched off after the start but before the first click, so that it is
        // already unavailable when the route for the page is picked.
        PayScene game = sandbox.StartGame();
        ((HeadlessWebViewProvider)game.Scene.Services.WebViews).IsAvailable = false;
        WebPayCanvas page = game.Store.WebPage;
        int coins = game.Coins;

        Assert.True(game.Click(game.Game!.UI.ResourcePanel!.moreCoinsButton));
        Assert.True(game.Click(game.Game.UI.ShopPanel!.buttonCoins2000));
        Assert.True(game.Click(game.Store.Faces.Deposit.OnPaypal));
        Assert.True(game.WaitFor(() => page.IsShowing));

        // With this route the address goes to the platform's browser exactly once, and the canvas
        // shows its editor group in place of the mobilePlatform one.
        Assert.Equal(WebPageRoute.SystemBrowser, page.Route);
        var platform = (Beltshot.Engine.Platform.HeadlessPlatformServices)game.Scene.Services.Platform;
        string url = Assert.Single(platform.OpenedUrls);
        Assert.Equal(page.Flow!.Params!.url, url);
        Assert.True(page.editor!.Alpha > 0f);
        Assert.Equal(0f, page.mobilePlatform!.Alpha);
        // A release build carries no developer controls.
        Assert.False(WebPayCanvas.DeveloperControls);
        Assert.Null(page.urlInput);
        Assert.Null(page.input_end_url);
        Assert.Null(page.copyBtn);
        Assert.Null(page.page!.Node.FindDeep("Toolbar"));

        // Pays by posting to the page's own address, since there is no page view whose navigation
        // could report the end. The game learns nothing from this until Commit is pressed.
        using (HttpResponseMessage paid = await sandbox.Browser.PostAsync(url + "/pay", new StringContent(""))) paid.EnsureSuccessStatusCode();
        Assert.True(game.Click(page.commitBtn), "Commit never took input");
        Assert.True(game.WaitFor(() => game.Coins == coins + 500));
        Assert.False(page.IsShowing);
        Assert.False(game.Store.Deposit.IsVisible);
    }

    [Fact]
    public void The_deposit_panel_says_payments_are_not_set_up_and_offers_no_channel()
    {
        // Settings left at their defaults are what the panel treats as not set up, so no server is
        // needed here.
        PayScene game = PayScene.Create(new PaymentSettings(), withGame: true);
        DepositInfoPanel deposit = game.Store.Faces.Deposit;

        game.Buy("com.glintwave.coins.5000");
        Assert.True(game.WaitFor(() => deposit.IsVisible));

        // The pack is still described in full, $10 for 1,000 coins; the notice and the disabled
        // channels are what tell the player that it cannot be bought.
        Assert.Equal(("$10", "1,000 coins", DepositInfoUI.NotSetUpNotice), (deposit.text_amount!.Text, deposit.text_product!.Text, deposit.text_notice!.Text));
        Assert.False(deposit.OnPaypal!.IsInteractable);
        Assert.False(deposit.OnCashApp!.IsInteractable);
        Assert.True(game.Click(deposit.closeBtn));
        // Closing has two ends to wait for: the store's panel no longer visible and the canvas
        // faded to zero.
        Assert.True(game.WaitFor(() => !game.Store.Deposit.IsVisible && deposit.canvasGroup!.Alpha == 0f));
    }

    [Fact]
    public async Task A_query_left_unanswered_says_the_payment_is_being_checked_and_frees_the_channels()
    {
        await using SandboxGame sandbox = await SandboxGame.StartAsync();
        // One failed query is enough, because a query that ends in an error is not sent again
        // until something else prompts it.
        sandbox.SetFault(FaultKind.Http500, FaultTarget.Query, 1);
        PayScene game = sandbox.StartGame();
        DepositInfoPanel deposit = game.Store.Faces.Deposit;

        game.Buy("com.glintwave.coins.2000");
        Assert.True(game.Click(deposit.OnPaypal));
        await sandbox.PayAndReturnAsync(game);

        Assert.True(game.WaitFor(() => deposit.text_notice!.Text == PayCenterOrders.PendingNotice));
        Assert.True(deposit.IsVisible);
        // Although the outcome is still open, the channels come back, so an unanswered query does
        // not block another purchase.
        Assert.True(game.WaitFor(() => deposit.OnPaypal!.IsInteractable));
    }

    [Fact]
    public void While_a_launch_is_out_a_waiting_cell_covers_the_screen_and_takes_the_presses()
    {
        // The first launch hangs until the test times it out; the retry then meets the second
        // rule, whose status 0 is a refusal. This holds the waiting state for as long as the
        // checks need it.
        var http = new Beltshot.Engine.Net.ScriptedHttpService().Stall("payments/paypal", times: 1)
            .On("payments/paypal", _ => Beltshot.Engine.Net.HttpResponse.Ok("{\"info\":\"refused\",\"status\":0}"));
        PayScene game = PayScene.Create(http: http, withGame: true);
        DepositInfoPanel deposit = game.Store.Faces.Deposit;
        game.Buy("com.glintwave.coins.2000");
        Assert.True(game.Click(deposit.OnPaypal));
        game.Run(2);

        WaittingUI.Cell cell = Assert.Single(game.Store.Waiting.Cells);
        Assert.True(cell.IsVisible);
        Assert.Equal("Waitting_WaittingUI", cell.Node.Name);
        // The cell hangs two levels below the payment canvas, so it belongs to the payment
        // interface and not to the panel it covers.
        Assert.Equal(PaymentInterface.CanvasName, cell.Node.Parent!.Parent!.Name);
        // The cell, not the panel's close button, is what a press at the button meets.
        var close = deposit.closeBtn!.Node.GetComponent<Beltshot.Engine.UI.UiRect>()!.ScreenBox.Center;
        // The two checks belong together: no selectable at the point could also mean an empty
        // spot, but the pointer being over the interface shows that something there takes the
        // press.
        Assert.Null(game.Scene.Interface.SelectableAt(close));
        Assert.True(game.Scene.Interface.IsPointerOverInterface(close));

        // Timed out, retried, refused: the wait ends and the panel takes presses again.
        http.TimeOutStalled();
        // The time-out does not end the wait by itself. The cell stays until the retry has been
        // sent and refused, hence the large limit.
        Assert.True(game.RunUntil(() => !cell.IsVisible, 1200));
        // Uses the point measured before the wait, so the same press that met the cell now reaches
        // the close button.
        Assert.Same(deposit.closeBtn, game.Scene.Interface.SelectableAt(close));
    }
}
