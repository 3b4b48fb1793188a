/*
 * Follows a reply from the transport through status check, inflating, parsing and code handling to
 * the request's handler. The tests count two things above all: how often the handler is called and
 * how many messages were sent, which together tell a swallowed reply from a retried one.
 * ScriptedTransport answers inside Send unless Hold is set, so Post has normally run the whole
 * exchange when it returns. Tests about in-flight state use Hold and Release, or delays kept by
 * the ManualScheduler, to stop the exchange halfway.
 */
using Beltshot.Game.Commerce.PlatformApi;

namespace Beltshot.Game.Tests.PlatformApi;

public class ResponsePipelineTests
{
    /// <summary>
    /// Registers just the given path, so a request on another path meets the missing-parser
    /// failure. The reply is read as the base Response, which is enough for tests that look only at
    /// code and error.
    /// </summary>
    private static ResponseParser PlainParser(string api)
    {
        var parser = new ResponseParser();
        parser.Register(api, static (_, text) => Response.Parse<Response>(text));
        return parser;
    }

    /// <summary>Sends one request of two attempts that the server answers with <paramref name="code"/> every time.</summary>
    private static (int Heard, int Sends, Response? Last) Run(int code, string api = "p", bool callOnceWhenError = false)
    {
        // A new fixture per run keeps the path free and the send count at zero.
        var fixture = new PlatformFixture(parsers: PlainParser(api));
        fixture.Transport.ThenJson($"{{\"code\":{code}}}");
        int heard = 0;
        Response? last = null;
        var request = new HttpRequest(r => { heard++; last = r; }) { api = api, repeat = 2, repeatSpace = 0, CallOnceWhenError = callOnceWhenError };
        request.Post(fixture.Manager);
        return (heard, fixture.Transport.Sent.Count, last);
    }

    /// <summary>
    /// Run allows two attempts, so one send shows that a parsed server code ends the request, even
    /// when the code is an error. The columns are code, handler calls and sends.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1000, 1, 1)]
    [InlineData(1099, 1, 1)]
    [InlineData(1100, 1, 1)]
    [InlineData(1200, 1, 1)]
    [InlineData(1203, 1, 1)]
    [InlineData(20001, 1, 1)]
    [InlineData(1140, 1, 1)]
    [InlineData(4242, 1, 1)]
    // Swallowed: the handler never hears of them.
    [InlineData(1119, 0, 1)]
    [InlineData(1129, 0, 1)]
    [InlineData(1130, 0, 1)]
    [InlineData(1204, 0, 1)]
    [InlineData(1128, 0, 1)]
    public void Server_codes_reach_the_handler_or_are_swallowed_and_are_never_retried(int code, int heard, int sends)
    {
        var run = Run(code);
        Assert.Equal(heard, run.Heard);
        Assert.Equal(sends, run.Sends);
    }

    [Fact]
    public void A_server_going_down_is_heard_only_on_the_popup_notice_path()
    {
        // The same code 1128 is swallowed on path "p" in the table above, so here the path alone
        // makes the difference.
        Assert.Equal(1, Run(1128, api: "game/start").Heard);
    }

    /// <summary>
    /// The ways an attempt can fail without yielding a parsed server reply. The test below turns
    /// each value into a transport script, a path or a request option.
    /// </summary>
    public enum LocalFailure
    {
        NoParser,
        HttpStatus,
        EmptyAfterUnzip,
        ParserGaveNothing,
        TimedOut,
        Aborted,
    }

    /// <summary>
    /// Each case fails on both attempts. By default the handler hears the code twice; with
    /// CallOnceWhenError it hears only the final failure, though two messages are still sent.
    /// </summary>
    [Theory]
    [InlineData(LocalFailure.NoParser, 100000, false, 2)]
    [InlineData(LocalFailure.HttpStatus, 100002, false, 2)]
    [InlineData(LocalFailure.EmptyAfterUnzip, 100001, false, 2)]
    [InlineData(LocalFailure.ParserGaveNothing, 100003, false, 2)]
    [InlineData(LocalFailure.TimedOut, -7, false, 2)]
    [InlineData(LocalFailure.Aborted, -5, false, 2)]
    [InlineData(LocalFailure.NoParser, 100000, true, 1)]
    [InlineData(LocalFailure.HttpStatus, 100002, true, 1)]
    [InlineData(LocalFailure.TimedOut, -7, true, 1)]
    public void Local_failures_are_retried_and_heard_at_every_attempt_or_only_the_last(LocalFailure failure, int code, bool callOnce, int heard)
    {
        var parsers = PlainParser("p");
        // This path has a parser that returns null, which gives 100003, unlike an unregistered
        // path, which gives 100000.
        parsers.Register("nothing", static (_, _) => null);
        var fixture = new PlatformFixture(parsers: parsers);
        string api = "p";
        switch (failure)
        {
            case LocalFailure.NoParser: api = "unregistered"; fixture.Transport.ThenJson("{\"code\":0}"); break;
            // The transport reports a finished exchange here; the failure lies in the status
            // alone, unlike the two ThenFailure cases, where no status is given.
            case LocalFailure.HttpStatus: fixture.Transport.ThenJson("down", status: 503); break;
            // The text holds no brace, so it is taken for zipped data, cannot be inflated and
            // comes out empty. This depends on the UseGZipCompress call further down.
            case LocalFailure.EmptyAfterUnzip: fixture.Transport.ThenJson("not zipped"); break;
            case LocalFailure.ParserGaveNothing: api = "nothing"; fixture.Transport.ThenJson("{}"); break;
            case LocalFailure.TimedOut: fixture.Transport.ThenFailure(Beltshot.Game.Commerce.PlatformApi.PlatformTransportState.TimedOut); break;
            case LocalFailure.Aborted: fixture.Transport.ThenFailure(Beltshot.Game.Commerce.PlatformApi.PlatformTransportState.Aborted); break;
        }
        var codes = new List<int>();
        var request = new HttpRequest(r => codes.Add(r.code)) { api = api, repeat = 2, repeatSpace = 0, CallOnceWhenError = callOnce };
        if (failure == LocalFailure.EmptyAfterUnzip) request.UseGZipCompress();
        request.Post(fixture.Manager);

        Assert.Equal(2, fixture.Transport.Sent.Count);
        // Comparing the whole list checks the number of calls and that each call carried the same
        // code.
        Assert.Equal(Enumerable.Repeat(code, heard), codes);
    }

    [Fact]
    public void A_path_without_a_parser_reaches_the_handler_with_the_registry_error()
    {
        var fixture = new PlatformFixture(parsers: new ResponseParser());
        fixture.Transport.ThenJson("{\"code\":0}");
        Response? heard = null;
        new HttpRequest(r => heard = r) { api = "charge/mall" }.Post(fixture.Manager);
        Assert.Equal(100000, heard!.code);
        Assert.Equal("[charge/mall]: error=未注册解析器", heard.error);
    }

    [Fact]
    public void A_reply_that_does_not_fit_its_record_is_code_100000_with_the_parse_error_and_the_text()
    {
        var fixture = new PlatformFixture();
        // A charge_id of "seven" cannot be read as a number, so parsing fails although the JSON is
        // well formed and its code is 0.
        fixture.Transport.ThenJson("{\"code\":0,\"data\":{\"charge_id\":\"seven\"}}");
        Response? heard = null;
        new ChargeCreateRequest("", "paypal", 7, r => heard = r).Post(fixture.Manager);
        Assert.Equal(100000, heard!.code);
        // Only the start and the end are compared, which leaves the wording of the parse error
        // between them free to change.
        Assert.StartsWith("[charge/create/]: error=", heard.error);
        Assert.EndsWith(", json={\"code\":0,\"data\":{\"charge_id\":\"seven\"}}", heard.error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zipped_reply_is_inflated_unless_it_already_holds_a_brace(bool compressedBySender)
    {
        var fixture = new PlatformFixture();
        string json = "{\"code\":0,\"data\":{\"step\":\"webview\",\"url\":\"https://pay.example/p\"}}";
        // Base64 has no brace in its alphabet, so a brace marks a reply as plain JSON. The false
        // case would come out empty if it were inflated anyway.
        fixture.Transport.ThenJson(compressedBySender ? ZipText.ZipCompress(json) : json);
        Response? heard = null;
        var request = new ChargeCreateRequest("", "paypal", 7, r => heard = r);
        request.UseGZipCompress();
        request.Post(fixture.Manager);

        // Asking for compression also tells the server so, through an added gz_compress=1
        // parameter.
        Assert.Contains(request.Params, p => p.Key == "gz_compress" && Equals(p.Value, 1));
        var reply = Assert.IsType<ChargeCreateResponse>(heard);
        Assert.Equal("https://pay.example/p", reply.data!.url);
    }

    [Fact]
    public void A_second_request_on_a_path_in_flight_is_dropped_and_the_path_frees_at_the_reply()
    {
        var fixture = new PlatformFixture();
        fixture.Transport.Hold = true;
        fixture.Transport.ThenJson("{\"code\":0,\"data\":{}}");
        int heard = 0;
        new ChargeCreateRequest("", "paypal", 1, _ => heard++).Post(fixture.Manager);
        // The second request is dropped, not queued: after the release its handler is still silent
        // and heard is 1.
        new ChargeCreateRequest("", "paypal", 1, _ => heard++).Post(fixture.Manager);
        Assert.Single(fixture.Transport.Sent);
        Assert.True(fixture.Manager.IsInFlight("charge/create/"));

        fixture.Transport.Release();
        Assert.Equal(1, heard);
        Assert.False(fixture.Manager.IsInFlight("charge/create/"));
        // Release has switched Hold off, so this third request is sent and answered at once with
        // the repeated last answer.
        new ChargeCreateRequest("", "paypal", 1, _ => heard++).Post(fixture.Manager);
        Assert.Equal(2, fixture.Transport.Sent.Count);
    }

    [Fact]
    public void The_delay_and_the_pause_between_attempts_wait_on_the_scheduler_and_the_path_stays_taken()
    {
        var fixture = new PlatformFixture(parsers: PlainParser("p"));
        fixture.Transport.ThenFailure(Beltshot.Game.Commerce.PlatformApi.PlatformTransportState.ConnectionTimedOut);
        var request = new HttpRequest(null) { api = "p", delayReq = 0.5f, repeat = 2, repeatSpace = 1.0f };
        request.Post(fixture.Manager);

        Assert.Empty(fixture.Transport.Sent);
        Assert.Equal(0.5f, Assert.Single(fixture.Scheduler.Pending).Seconds);
        // RunPending takes a copy of the list before running it, so the pause queued by the failed
        // first attempt stays pending and can be inspected. The order is delay 0.5, send, pause
        // 1.0, send.
        fixture.Scheduler.RunPending();
        Assert.Single(fixture.Transport.Sent);
        Assert.Equal(1.0f, Assert.Single(fixture.Scheduler.Pending).Seconds);
        Assert.True(fixture.Manager.IsInFlight("p"));
        fixture.Scheduler.RunPending();
        // This extra run would bring out a third attempt if the last failure had queued one.
        fixture.Scheduler.RunPending();
        Assert.Equal(2, fixture.Transport.Sent.Count);
        Assert.False(fixture.Manager.IsInFlight("p"));
    }

    [Fact]
    public void Requests_on_the_report_path_never_call_their_handler()
    {
        // The path has a parser and the reply code is 0, so the silence comes from the path and
        // not from a failed parse.
        var fixture = new PlatformFixture(parsers: PlainParser("client/report"));
        fixture.Transport.ThenJson("{\"code\":0}");
        int heard = 0;
        new HttpRequest(_ => heard++) { api = "client/report" }.Post(fixture.Manager);
        Assert.Single(fixture.Transport.Sent);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_leaves_the_path_free()
    {
        var fixture = new PlatformFixture(parsers: PlainParser("p"));
        fixture.Transport.ThenJson("{\"code\":0}");
        // Post must not let the exception through, or the test would end here; the manager logs it
        // and still frees the path.
        new HttpRequest(_ => throw new InvalidOperationException("boom")) { api = "p" }.Post(fixture.Manager);
        Assert.False(fixture.Manager.IsInFlight("p"));
        Assert.Contains("boom", fixture.AllLogText());
    }

    /// <summary>
    /// Counts shows minus hides, so 0 at the end means they balanced; a missing Hide leaves it
    /// above zero and a doubled one takes it below.
    /// </summary>
    private sealed class CountingIndicator : IPlatformWaitIndicator
    {
        public int Shown;

        public void Show(HttpRequest request) => Shown++;

        public void Hide(HttpRequest request) => Shown--;
    }

    [Fact]
    public void The_waiting_indicator_shows_while_a_named_request_is_in_flight_and_is_gone_after_its_last_attempt()
    {
        var indicator = new CountingIndicator();
        var fixture = new PlatformFixture();
        // The fixture's own manager has no indicator, so this one is built on the same parts. It
        // gets no scheduler, which means all the attempts have to finish inside Release.
        var manager = new ApiHttpManager(fixture.Settings, fixture.Transport, fixture.Parsers, () => PlatformFixture.Now, fixture.Log, null, indicator);
        fixture.Transport.Hold = true;
        fixture.Transport.ThenFailure(Beltshot.Game.Commerce.PlatformApi.PlatformTransportState.Error);
        var request = new ChargeWebviewCommitRequest("o", "", "", null) { waitName = "WebPayCanvas" };
        request.Post(manager);
        Assert.Equal(1, indicator.Shown);

        fixture.Transport.Release();
        // The held first attempt fails on release, and the following four are answered at once
        // because Hold is now off. This request makes five attempts without repeat being set here.
        Assert.Equal(5, fixture.Transport.Sent.Count);
        Assert.Equal(0, indicator.Shown);
        Assert.False(manager.IsInFlight(ChargeWebviewCommitRequest.Path));
    }

    /// <summary>
    /// The rows cover success, two error codes, an unlisted code and a failed status, since each
    /// outcome may log the reply differently.
    /// </summary>
    [Theory]
    [InlineData(0, 200)]
    [InlineData(1000, 200)]
    [InlineData(1099, 200)]
    [InlineData(4242, 200)]
    [InlineData(0, 500)]
    public void The_payment_page_address_and_its_tokens_never_reach_the_log(int code, int status)
    {
        var fixture = new PlatformFixture();
        // Three dollar signs make triple braces the placeholder, so the JSON's own braces stay
        // literal. The token appears in the address and again in the script, and both must be
        // hidden.
        fixture.Transport.ThenJson($$$"""{"code":{{{code}}},"data":{"step":"webview","order_id":"paypal_7","url":"https://pay.example.com/p?token=tok-8d1e","javascript":[{"sub_string":"/p","script":"tok-8d1e"}]}}""", status);
        new ChargeCreateRequest("", "paypal", 100, _ => { }).Post(fixture.Manager);

        Assert.DoesNotContain("tok-8d1e", fixture.AllLogText());
        // The masked field shows that the reply was logged with its address replaced, not left out
        // of the log altogether.
        Assert.Contains("\"url\":\"(hidden)\"", fixture.AllLogText());
    }
}
