/*
 * Covers the charge messages in both directions: which fields a request posts, which reply codes
 * its handler hears, and what the reply types work out from their JSON. Tests of requests script
 * an answer on the transport of a PlatformFixture, post through its manager, then look at what was
 * sent and what the handler received. Tests of replies need no fixture: they parse a text with
 * Response.ToObject or fill a Data object by hand.
 */
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Commerce.PlatformApi;

namespace Beltshot.Game.Tests.PlatformApi;

public class ChargeMessagesTests
{
    [Fact]
    public void A_platform_paypal_launch_posts_name_and_charge_id_to_charge_create_and_reads_its_page()
    {
        var fixture = new PlatformFixture();
        fixture.Transport.ThenJson("{\"code\":0,\"data\":{\"step\":\"webview\",\"charge_id\":4,\"order_id\":\"paypal_88\",\"url\":\"https://pay.example/p\",\"monitor\":{\"sub_string\":[\"/done\"]}}}");
        Response? heard = null;
        // The empty first argument leaves no field in the form. The timestamp and the signature
        // follow the request's own two fields.
        new ChargeCreateRequest("", "paypal", 4, r => heard = r).Post(fixture.Manager);

        var sent = Assert.Single(fixture.Transport.Sent);
        Assert.Equal("http://pay.test/api/charge/create/", sent.Url);
        Assert.Equal(new[] { "name", "charge_id", "timestamp", "signature" }, sent.Form!.Fields.Select(f => f.Key));
        var data = Assert.IsType<ChargeCreateResponse>(heard).data!;
        Assert.Equal(("paypal_88", 4, "/done"), (data.order_id, data.charge_id, data.monitor!.sub_string![0]));
        // The step is "webview" and no end time was sent, so there is no hold.
        Assert.False(data.IsInRisk(PlatformFixture.Now));
    }

    [Fact]
    public void The_commit_sends_order_id_alone_tries_five_times_without_a_pause_and_hears_only_the_last_failure()
    {
        var fixture = new PlatformFixture();
        // This one scripted failure answers all five tries.
        fixture.Transport.ThenFailure(PlatformTransportState.TimedOut);
        var codes = new List<int>();
        var request = new ChargeWebviewCommitRequest("paypal_88", "", "", r => codes.Add(r.code));
        // A repeatSpace of 0 makes each further try go out at once, which is why nothing is left
        // pending in the scheduler below.
        Assert.Equal((150, 0f), (request.timeout, request.repeatSpace));
        request.Post(fixture.Manager);

        Assert.Equal(5, fixture.Transport.Sent.Count);
        Assert.Empty(fixture.Scheduler.Pending);
        Assert.Equal(new[] { "order_id", "timestamp", "signature" }, fixture.Transport.Sent[0].Form!.Fields.Select(f => f.Key));
        // A single entry means the handler ran once, after the fifth try; the four failures before
        // it went unheard. A timeout arrives as -7.
        Assert.Equal(new[] { -7 }, codes);
    }

    [Fact]
    public void A_paid_commit_is_read_as_its_record()
    {
        var fixture = new PlatformFixture();
        fixture.Transport.ThenJson("{\"code\":0,\"data\":{\"status\":3,\"order_id\":\"paypal_88\",\"balance\":{\"money\":1.5,\"chips\":20,\"bonus\":0.5}}}");
        Response? heard = null;
        new ChargeWebviewCommitRequest("paypal_88", "https://end", "a=1", r => heard = r).Post(fixture.Manager);

        var data = Assert.IsType<ChargeWebviewCommitResponse>(heard).data!;
        Assert.True(data.IsPaid);
        // Cash is money and bonus together, 1.5 + 0.5 = 2.0, while Diamond is the chips alone.
        Assert.Equal((2.0, 20), (data.balance!.Cash, data.balance.Diamond));
        // With values given, end_url and url_params are posted between the order id and the
        // timestamp; as empty strings, in the test before, they are left out.
        Assert.Equal(new[] { "order_id", "end_url", "url_params", "timestamp", "signature" },
            fixture.Transport.Sent[0].Form!.Fields.Select(f => f.Key));
    }

    [Theory]
    [InlineData(1119)]
    [InlineData(1128)]
    [InlineData(1129)]
    [InlineData(1130)]
    [InlineData(1204)]
    public void Codes_the_policy_swallows_still_reach_the_charge_launch_and_the_commit(int code)
    {
        var fixture = new PlatformFixture();
        fixture.Transport.ThenJson($"{{\"code\":{code}}}");
        fixture.Parsers.Register("charge/mall", static (_, text) => Response.Parse<ChargeMallResponse>(text));
        var heard = new List<int>();
        new ChargeCreateRequest("", "cash_app", 2, r => heard.Add(r.code)).Post(fixture.Manager);
        new ChargeWebviewCommitRequest("o", "", "", r => heard.Add(r.code)).Post(fixture.Manager);
        // The code is negated here, so if this handler did run, its entry could not be mistaken
        // for one of the two expected.
        new ChargeMallRequest(r => heard.Add(-r.code)).Post(fixture.Manager);

        // The mall request, like any other, still does not hear it.
        Assert.Equal(new[] { code, code }, heard);
    }

    /// <summary>
    /// The end second itself is no longer held: an end at now + 1 counts, one at now + 0 does not.
    /// With null the sum is null too, so the row stands for a reply without an end time. A future
    /// end means nothing unless the step is "risk_control".
    /// </summary>
    [Theory]
    [InlineData("risk_control", 1, true)]
    [InlineData("risk_control", 0, false)]
    [InlineData("risk_control", -1, false)]
    [InlineData("risk_control", null, false)]
    [InlineData("", 5, false)]
    [InlineData("webview", 5, false)]
    public void A_risk_hold_lasts_until_its_end_second(string step, int? endFromNow, bool inRisk)
    {
        const int now = 1_700_000_000;
        var launch = new ChargeCreateResponse.Data { step = step, risk_charge_end_time = now + endFromNow };
        var order = new CraeteOrderPayCResponse.Data { step = step, risk_charge_end_time = now + endFromNow };
        // The exception flag lifts the hold even where step and end time would both keep it.
        var excepted = new CraeteOrderPayCResponse.Data { step = step, risk_charge_end_time = now + endFromNow, except_risk_control = true };

        Assert.Equal(inRisk, launch.IsInRisk(now));
        Assert.Equal(inRisk, order.IsInRisk(now));
        Assert.False(excepted.IsInRisk(now));
        // IsRiskStep goes by the step alone and so stays true after the hold has run out.
        Assert.Equal(step == "risk_control", launch.IsRiskStep);
    }

    /// <summary>
    /// Cutting at the last underscore keeps names that contain one: "cash_app_9" gives "cash_app",
    /// where the first underscore would give "cash". "_123" has nothing before its underscore and
    /// gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("paypal_123", "paypal")]
    [InlineData("cash_app_9", "cash_app")]
    [InlineData("plain", "")]
    [InlineData("_123", "")]
    [InlineData("", "")]
    public void The_channel_name_is_the_order_id_before_its_last_underscore(string orderId, string channel)
    {
        var data = new ChargeCreateCreditResponse.Data { order_id = orderId };
        Assert.Equal(channel, data.ChannelName());
        // Cached once found: a later change of the order id does not change it.
        data.order_id = "other_1";
        // Only a name that was found is kept. After an empty result the id is read again, so
        // "other_1" now gives "other", while "paypal" stays "paypal".
        Assert.Equal(channel == "" ? "other" : channel, data.ChannelName());
    }

    /// <summary>
    /// Without a code there is no error, even if a text came along. A 400 hides its text behind
    /// "Fail"; 402 shows the text as sent.
    /// </summary>
    [Theory]
    [InlineData(null, "anything", "", false)]
    [InlineData(400, "anything", "Fail", true)]
    [InlineData(402, "card declined", "card declined", true)]
    public void A_card_reply_error_reads_as_fail_for_400_and_as_its_text_otherwise(int? errorCode, string error, string errorEx, bool failed)
    {
        var data = new ChargeCreateCreditResponse.Data { error_code = errorCode, error = error };
        Assert.Equal((errorEx, failed), (data.ErrorEx, data.Failed));
    }

    [Fact]
    public void A_card_reply_waits_for_a_form_only_with_fields_to_fill()
    {
        var reply = Response.ToObject<ChargeFormCommitResponse>(
            "{\"code\":0,\"data\":{\"step\":\"wait_form\",\"fields\":[{\"key\":\"zip\",\"type\":\"text\",\"title\":\"Zip\",\"placeholder\":\"\"}]}}");
        Assert.True(reply.data!.WaitForm);
        // The step alone is not enough: with no fields there would be nothing to fill in.
        Assert.False(new ChargeCreateCreditResponse.Data { step = "wait_form" }.WaitForm);
    }

    [Theory]
    [InlineData("tips", "err", "tips")]
    [InlineData("", "err", "err")]
    [InlineData("", "", "")]
    public void Tips_fall_back_to_the_error_message(string tips, string errorMsg, string expected)
    {
        var data = Response.ToObject<QueryOrderPayCResponse>($"{{\"data\":{{\"tips_msg\":\"{tips}\",\"error_msg\":\"{errorMsg}\"}}}}").data!;
        Assert.Equal(expected, data.TipsMsg);
        // The reply has no channel name, which reads as an empty string and not as null.
        Assert.Equal("", data.ChannelName);
    }

    [Fact]
    public void The_extra_parameters_gain_the_device_fields_once_and_a_second_call_gives_nothing()
    {
        var data = Response.ToObject<CraeteOrderPayCResponse>("{\"data\":{\"extra_params\":{\"from_server\":\"x\"}}}").data!;
        var device = new Beltshot.Engine.Platform.HeadlessPlatformServices();
        // The device fields are appended behind those from the server.
        string json = data.GetExtraParamJson(device);

        Assert.StartsWith("{\"from_server\":\"x\",\"user_agent\":", json);
        Assert.Contains("\"platform\":\"Android\"", json);
        Assert.EndsWith("\"client_ips\":0}", json);
        // The first call uses the parameters up, so a caller must keep the string it got and not
        // ask twice.
        Assert.Equal("", data.GetExtraParamJson(device));
    }

    [Fact]
    public void Channels_come_from_the_channel_list_keys_in_order()
    {
        // Only the keys matter: "cash_app" is a channel although its list is empty. A reply
        // without any channel_list gives no channels instead of failing.
        var reply = Response.ToObject<ChargeChannelPayCResponse>("{\"data\":{\"channel_list\":{\"paypal\":[\"a\"],\"cash_app\":[]}}}");
        Assert.Equal(new[] { "paypal", "cash_app" }, reply.ToChargeChannels().Select(c => c.name));
        Assert.Empty(Response.ToObject<ChargeChannelPayCResponse>("{\"data\":{}}").ToChargeChannels());
    }

    [Fact]
    public void Missing_keys_leave_fields_empty_and_the_order_session_id_is_fresh_each_time()
    {
        var reply = Response.ToObject<ChargeCreateResponse>("{\"data\":{}}");
        // Absent numbers and texts fall back to 0 and "", but the end time stays null, so "no hold
        // sent" remains different from a hold ending at 0.
        Assert.Equal((0, "", "", null), (reply.code, reply.message, reply.data!.step, reply.data.risk_charge_end_time));

        // The session id is the fourth parameter, so adding one before it would break this index.
        // It is made per request object: two requests with the same arguments carry different ids.
        string first = (string)new CraeteOrderPayCRequest("paypal", 1, 0, null).Params[3].Value!;
        string second = (string)new CraeteOrderPayCRequest("paypal", 1, 0, null).Params[3].Value!;
        Assert.Matches("^[0-9a-z]{32}$", first);
        Assert.NotEqual(first, second);
    }
}
