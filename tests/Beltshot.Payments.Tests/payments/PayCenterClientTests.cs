/*
 * Posts launch, merchant and Apple Pay requests through a PayScene whose HTTP is a scripted
 * service, then reads the recorded requests, the handlers' replies and the log. Work on the scene
 * goes through pay.Do, and pay.Run or pay.RunUntil then advances it so that sends, waits and
 * replies can happen. Two kinds of bad outcome are kept apart: an HTTP error status comes back as
 * a failure reply, while a timeout is sent again and in the end reported through OnGaveUp.
 */
using System.Text.Json;
using Beltshot.Game.Commerce.Wire;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.Payments;

/// <summary>The pay-center client against scripted HTTP: what it sends, what its handlers get, what it retries.</summary>
public class PayCenterClientTests
{
    /// <summary>
    /// Hands back the service along with the scene, because the tests script paths and count
    /// requests on it after the scene is built.
    /// </summary>
    private static (PayScene Pay, ScriptedHttpService Http) Create()
    {
        var http = new ScriptedHttpService();
        return (PayScene.Create(http: http), http);
    }

    /// <summary>
    /// Takes settings, user and clock from the scene's own store. Each reply text is appended to
    /// the list, so its count tells how often the handler ran.
    /// </summary>
    private static LaunchPaypalRequest Launch(PayScene pay, List<string> replies) =>
        pay.Do(() => new LaunchPaypalRequest(replies.Add, pay.Store.FunctionDefine.Settings, pay.Store.FunctionDefine.userId, pay.Store.FunctionDefine.Clock));

    [Fact]
    public void An_error_status_reaches_the_handler_as_a_failure_reply_with_status_0()
    {
        var (pay, http) = Create();
        // The exchange itself finishes, with status 500, so this is an answer and not a transport
        // failure such as TimedOut or Error.
        http.On("payments/paypal", _ => new HttpResponse(HttpRequestState.Finished, 500, "Internal Server Error", "boom"));
        var replies = new List<string>();

        pay.Do(() => Launch(pay, replies).Post(pay.Store.PayCenter));
        pay.Run(3);

        string reply = Assert.Single(replies);
        // The failure arrives as JSON text in the shape of a server reply, so a handler can parse
        // it the same way. The error_code is 0, and the 500 is found in error_msg.
        var parsed = PayCenterResponse.ToObject<PayCenterResponse>(reply);
        Assert.True(parsed.IsFailed);
        Assert.Equal(0, parsed.status);
        Assert.Equal("Request Successfully, but server error. Status Code: 500-Internal Server Error, Text: boom", parsed.error!.error_msg);
        Assert.StartsWith("{\"info\":\"\",\"status\":0,\"error\":{\"error_code\":0,", reply);
        Assert.Single(http.Requests);
    }

    [Fact]
    public void Two_posts_on_one_path_make_one_exchange_and_only_the_first_handler_runs()
    {
        var (pay, http) = Create();
        http.Respond("payments/paypal", 200, "{\"status\":1}");
        var first = new List<string>();
        var second = new List<string>();

        pay.Do(() =>
        {
            Assert.True(Launch(pay, first).Post(pay.Store.PayCenter));
            // Posted in the same Do as the first, while the path is still busy, so Post returns
            // false and this handler is not run.
            Assert.False(Launch(pay, second).Post(pay.Store.PayCenter));
        });
        pay.Run(3);

        Assert.Single(http.Requests);
        Assert.Single(first);
        Assert.Empty(second);
        // The reply has freed the path, so it no longer blocks another post.
        Assert.False(pay.Store.PayCenter.IsBusy("payments/paypal"));
    }

    [Fact]
    public void A_timed_out_launch_is_sent_five_times_with_fresh_stamps_and_signatures_and_one_nonce()
    {
        var (pay, http) = Create();
        http.Fail("payments/paypal", HttpRequestState.TimedOut);
        var replies = new List<string>();
        bool gaveUp = false;

        pay.Do(() =>
        {
            LaunchPaypalRequest request = Launch(pay, replies);
            // Set before Post. When the last attempt times out, this callback is how the caller
            // learns of it, as the reply handler is not run.
            request.OnGaveUp = () => gaveUp = true;
            request.Post(pay.Store.PayCenter);
        });
        Assert.True(pay.RunUntil(() => gaveUp, 60 * 10));
        // Runs on after the client gave up, so that a sixth send would show in the count below.
        pay.Run(120);

        Assert.Equal(5, http.Requests.Count);
        Assert.Empty(replies);
        var sent = http.Requests.Select(r => r.FormFields.ToDictionary(f => f.Key, f => f.Value)).ToList();
        // The nonce stays with the request, while each attempt takes a new timestamp. The
        // timestamp is a signed field, so the signature has to be made anew with it. Five
        // different stamps also mean that the clock moves on between attempts.
        Assert.Single(sent.Select(f => f["nonce"]).Distinct());
        Assert.Equal(5, sent.Select(f => f["timestamp"]).Distinct().Count());
        Assert.Equal(5, sent.Select(f => f["signature"]).Distinct().Count());
        Assert.Equal(5, pay.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("result=TimedOut")));
    }

    [Fact]
    public void Retries_wait_on_real_time_so_a_paused_game_does_not_hold_them()
    {
        var (pay, http) = Create();
        // One transport error, then a good reply, so the second request counted below is the
        // retry.
        http.Fail("payments/paypal", HttpRequestState.Error, times: 1).Respond("payments/paypal", 200, "{\"status\":1}");
        var replies = new List<string>();
        // With the time scale at 0, a retry delay counted in scaled game time would not run out,
        // and RunUntil would reach its limit.
        pay.Scene.Time.TimeScale = 0f;

        pay.Do(() => Launch(pay, replies).Post(pay.Store.PayCenter));

        Assert.True(pay.RunUntil(() => replies.Count == 1, 120));
        Assert.Equal(2, http.Requests.Count);
    }

    [Theory]
    [InlineData("http://pay.example.com", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("https://pay.example.com", true)]
    [InlineData("http://127.0.0.1:5000", true)]
    [InlineData("http://localhost:5000", true)]
    [InlineData("http://[::1]:5000", true)]
    public void Signed_requests_leave_the_machine_only_over_https(string baseUrl, bool sent)
    {
        var http = new ScriptedHttpService().Respond("payments/paypal", 200, "{\"status\":1}");
        PayScene pay = PayScene.Create(PayScene.Settings(baseUrl), http);
        var replies = new List<string>();

        pay.Do(() => Launch(pay, replies).Post(pay.Store.PayCenter));
        pay.Run(3);

        Assert.Equal(sent ? 1 : 0, http.Requests.Count);
        // A refused send still answers its handler once, with a failure reply, so the caller is
        // not left waiting. The error entry in the log appears in just those cases.
        string reply = Assert.Single(replies);
        Assert.Equal(!sent, PayCenterResponse.ToObject<PayCenterResponse>(reply).IsFailed);
        Assert.Equal(!sent, pay.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.StartsWith("PayCenterHttpManager: refused to send payments/paypal")));
    }

    [Fact]
    public void The_waiting_indicator_covers_the_send_under_its_prefixed_name()
    {
        var (pay, http) = Create();
        // Holds the first request open until TimeOutStalled is called. With times at 1, the retry
        // is not held.
        http.Stall("payments/paypal", times: 1);
        pay.Do(() =>
        {
            LaunchPaypalRequest request = Launch(pay, new List<string>());
            request.waitName = "DepositInfoUI";
            request.Post(pay.Store.PayCenter);
        });
        pay.Run(2);
        Assert.True(pay.Store.Waiting.IsShowing("PayC_DepositInfoUI"));
        Assert.Equal("Waitting_WaittingUI", pay.Store.Waiting.Cells[0].Node.Name);

        http.TimeOutStalled();
        // Scripted now so that the retry finds a good reply. Two steps later the indicator is
        // still up, because it spans the wait between attempts and not just one exchange; it
        // closes once the retry is answered.
        http.Respond("payments/paypal", 200, "{\"status\":1}");
        pay.Run(2);
        Assert.True(pay.Store.Waiting.IsShowing("PayC_DepositInfoUI"));
        pay.Run(120);
        Assert.False(pay.Store.Waiting.HasOpenedUI());
    }

    [Fact]
    public void A_reply_without_status_counts_as_failed()
    {
        // A missing status reads as -1, which differs from the 0 of a failure reply made by the
        // client. A status of 2 fails too, and broken JSON throws instead of giving a failed
        // reply, so code calling ToObject must expect JsonException.
        Assert.Equal(-1, PayCenterResponse.ToObject<PayCenterResponse>("{}").Status);
        Assert.True(PayCenterResponse.ToObject<PayCenterResponse>("{\"status\":2}").IsFailed);
        Assert.Throws<JsonException>(() => PayCenterResponse.ToObject<PayCenterResponse>("{oops"));
    }

    [Fact]
    public void The_merchant_query_and_the_apple_pay_launch_are_sent_signed_to_their_paths_and_their_replies_read()
    {
        var http = new ScriptedHttpService()
            .Respond("pay/merchant", 200, """{"status":1,"data":{"id":7,"merchant_id":"m-1","gateway":"stripe","group":"card"}}""")
            .Respond("payments/apple_pay", 200, """{"status":1,"data":{"step":"complete","order_no":"PC9","app_order_id":"a-9","status":3}}""");
        PaymentSettings settings = PayScene.Settings();
        // Set before the scene and the requests are built; the merchant request sends it as its
        // version field.
        settings.buildCode = "b42";
        PayScene pay = PayScene.Create(settings, http);
        string? merchant = null, applePay = null;

        pay.Do(() =>
        {
            // Both posts return true within one Do, because the busy check goes by path and these
            // paths differ.
            Assert.True(new GetMerchantRequest("card", text => merchant = text, pay.Store.FunctionDefine.Settings).Post(pay.Store.PayCenter));
            Assert.True(new LaunchApplePayRequest(text => applePay = text, pay.Store.FunctionDefine.Settings).AddParam("app_order_id", "a-9").Post(pay.Store.PayCenter));
        });
        pay.Run(3);

        Assert.Equal(["/api/v1/pay/merchant", "/api/v1/payments/apple_pay"], http.Requests.Select(r => r.Path));
        var fields = http.Requests[0].FormFields.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(("card", "b42", PayScene.Key), (fields["group"], fields["version"], fields["app_key"]));
        Assert.Equal("signature", http.Requests[1].FormFields[^1].Key);
        GetMerchantResponse.MerchantData m = PayCenterResponse.ToObject<GetMerchantResponse>(merchant!).data!;
        Assert.Equal((7, "m-1", "stripe", "card"), (m.id, m.merchant_id, m.gateway, m.group));
        LaunchApplePayResponse.ApplePayData a = PayCenterResponse.ToObject<LaunchApplePayResponse>(applePay!).data!;
        Assert.Equal(("complete", "PC9", "a-9", 3), (a.step, a.order_no, a.app_order_id, a.status));
    }
}
