using System.Text;
using Beltshot.Game.UI.Payments;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Engine.Web;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Commerce.Store;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.Payments;

/// <summary>The payment page with the headless web view, against scripted HTTP.</summary>
public class WebPayCanvasTests
{
    private const string FirstPack = "com.glintwave.coins.2000";
    private const string Script = "function all(){}";

    /// <summary>
    /// Builds the launch reply that steers the page: addresses containing "/done" end the payment,
    /// and addresses containing "/p/" receive the script, which travels as Base64. Triple braces
    /// mark the inserted values, so the JSON's own braces stay literal.
    /// </summary>
    private static string LaunchReply(string appOrderId, string pageUrl) =>
        $$$"""{"info":"","status":1,"data":{"step":"webview","order_no":"PC1","app_order_id":"{{{appOrderId}}}","url":"{{{pageUrl}}}","monitor":{"sub_string":["/done"]},"javascripts":[{"sub_string":"/p/","script":"{{{Convert.ToBase64String(Encoding.UTF8.GetBytes(Script))}}}"}] } }""";

    private static string QueryReply(string appOrderId, int status) =>
        $$$"""{"info":"","status":1,"data":{"order_no":"PC1","app_order_id":"{{{appOrderId}}}","amount":"5","currency":"USD","status":{{{status}}} } }""";

    private static (PayScene Pay, ScriptedHttpService Http) OpenPage(string pageUrl, int queryStatus = 3)
    {
        var http = new ScriptedHttpService();
        string appOrderId = "";
        http.On("payments/paypal", r =>
        {
            appOrderId = r.FormFields.First(f => f.Key == "app_order_id").Value;
            return HttpResponse.Ok(LaunchReply(appOrderId, pageUrl));
        });
        http.On("client/orders/query", _ => HttpResponse.Ok(QueryReply(appOrderId, queryStatus)));
        PayScene pay = PayScene.Create(http: http, withGame: true);
        pay.Buy(FirstPack);
        pay.Press(PayChannel.PayPal);
        Assert.True(pay.RunUntil(() => pay.Store.WebPage.IsShowing && pay.PageView is { LoadedUrls.Count: 1 }, 30));
        pay.Run(3);
        return (pay, http);
    }

    private static IEnumerable<HttpRequest> Queries(ScriptedHttpService http) => http.Requests.Where(r => r.Url.Contains("client/orders/query"));

    /// <summary>
    /// All three addresses contain "/p/" and so match the script's rule; only the scheme and host
    /// decide.
    /// </summary>
    [Theory]
    [InlineData("https://pay.example.com/p/PC1", true)]
    [InlineData("http://127.0.0.1:5000/p/PC1", true)]
    [InlineData("http://pay.example.com/p/PC1", false)]
    public void A_helper_script_goes_only_into_an_https_or_loopback_page(string url, bool scripted)
    {
        var (pay, _) = OpenPage("https://pay.example.com/p/PC1");
        pay.NavigatePage(url);
        pay.Run(3);

        // The opening page is https and has already received the script once, so a refused address
        // leaves one entry and an accepted one makes two.
        Assert.Equal(scripted ? [Script, Script] : [Script], pay.Store.WebPage.InjectedScripts);
        Assert.Equal(scripted ? 2 : 1, pay.PageView!.AddedScripts.Count);
    }

    [Fact]
    public void A_script_that_cannot_be_timed_runs_at_once_and_a_failure_is_only_logged()
    {
        var (pay, _) = OpenPage("https://pay.example.com/p/PC1");
        HeadlessWebView view = pay.PageView!;
        // Only the timer script fails, which forces the fallback that runs the helper script
        // immediately.
        view.AnswerScript = script => script == WebPayCanvas.SetTimeoutScript ? (false, "setTimeout is gone") : (true, "");
        pay.NavigatePage("https://pay.example.com/p/PC1?again=1");
        pay.Run(4);

        Assert.Equal(WebPayCanvas.RunNowScript, view.EvaluatedScripts[^1]);
        Assert.Contains(pay.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be timed"));
        // A helper script that fails must not cost the player the payment page.
        Assert.True(pay.Store.WebPage.IsShowing);
    }

    [Fact]
    public void The_end_marker_starts_one_query_and_the_page_closes_with_the_answer()
    {
        var (pay, http) = OpenPage("https://pay.example.com/p/PC1");
        // Read before the end marker is reached, because the grant is measured as a difference of
        // 500.
        int coins = pay.Coins;
        HeadlessWebView view = pay.PageView!;
        pay.NavigatePage("https://pay.example.com/done?ok=1");

        Assert.True(pay.RunUntil(() => pay.Coins == coins + 500, 200));
        // Running on after the grant gives a repeated query time to appear before the count is
        // checked.
        pay.Run(120);
        Assert.Single(Queries(http));
        // Reaching the end marker is reported as pay_status=1, while closing the window by hand
        // reports 0.
        Assert.Contains("pay_status=1", Queries(http).Single().Url);
        Assert.True(view.IsClosed);
        Assert.False(pay.Store.WebPage.IsShowing);
        Assert.Null(pay.Store.WebPage.WebView);
    }

    [Fact]
    public void The_player_closing_the_browser_window_asks_about_the_order_with_pay_status_0()
    {
        var (pay, http) = OpenPage("https://pay.example.com/p/PC1", queryStatus: 1);
        pay.Do(() => pay.PageView!.CloseByUser());
        pay.Run(10);

        Assert.Contains("pay_status=0", Assert.Single(Queries(http)).Url);
        Assert.False(pay.Store.WebPage.IsShowing);
        // Still "paying" when asked after the player closed the page: nothing was paid, the charge has failed.
        Assert.Equal(OrderState.Failed, pay.Store.Deposit.ActiveCharge!.State);
        Assert.Equal(DepositInfoUI.FailedNotice, pay.Store.Faces.Deposit.text_notice!.Text);
        Assert.Equal([IAPManager.ChargeFailedToast], pay.Toasts);
    }

    [Theory]
    [InlineData("the browser did not start")]
    [InlineData("the browser quit as it started")]
    [InlineData("the browser stopped")]
    public void A_browser_that_fails_says_so_and_offers_the_system_browser_instead_of_a_check(string reason)
    {
        var (pay, http) = OpenPage("https://pay.example.com/p/PC1", queryStatus: 1);
        WebPayCanvas page = pay.Store.WebPage;
        pay.Do(() => pay.PageView!.Fail(reason));
        pay.Run(10);

        // Nothing was paid in a window that never worked: no order query, no "being checked".
        Assert.Empty(Queries(http));
        Assert.True(page.IsShowing);
        Assert.Null(page.WebView);
        Assert.Contains(reason, page.text_editorBody!.Text);
        Assert.Contains("Nothing was paid there", page.text_editorBody.Text);
        Assert.True(page.browserBtn!.Node.ActiveSelf);
        Assert.False(page.commitBtn!.Node.ActiveSelf);
        Assert.NotEqual(PayCenterOrders.PendingNotice, pay.Store.Faces.Deposit.text_notice!.Text);

        pay.Do(page.OnOpenInBrowser);
        pay.Run(3);

        var platform = (Beltshot.Engine.Platform.HeadlessPlatformServices)pay.Scene.Services.Platform;
        Assert.Equal(["https://pay.example.com/p/PC1"], platform.OpenedUrls);
        Assert.Equal(WebPayCanvas.BrowserText, page.text_editorBody.Text);
        Assert.True(page.commitBtn.Node.ActiveSelf);
        Assert.False(page.browserBtn.Node.ActiveSelf);
    }

    [Fact]
    public void Coming_back_to_the_game_window_asks_again_about_an_order_still_open()
    {
        var (pay, http) = OpenPage("https://pay.example.com/p/PC1", queryStatus: 1);
        pay.NavigatePage("https://pay.example.com/done?ok=1");
        Assert.True(pay.RunUntil(() => pay.Store.Deposit.ActiveCharge!.State == OrderState.Pending, 200));
        Assert.Single(Queries(http));

        pay.Scene.Input.HasFocus = false;
        pay.Run(2);
        pay.Scene.Input.HasFocus = true;
        pay.Run(10);

        Assert.Equal(2, Queries(http).Count());
    }
}
