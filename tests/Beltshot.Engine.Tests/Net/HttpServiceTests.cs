/*
 * Checks the two HTTP services behind the same Send call: the scripted one, which answers from
 * rules, and the system one, which uses real sockets on loopback. In both cases the callback is
 * handed to the scene's main thread and runs only when the scene ticks, so each test sends, ticks
 * and then looks at what the callback stored. TickUntil does the ticking where a real network sets
 * the pace, and OneShotServer plays the other end.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Beltshot.Engine.Net;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tests.Net;

public class HttpServiceTests
{
    [Fact]
    public void A_scripted_answer_arrives_in_the_next_frame_and_rules_run_in_order_and_count()
    {
        // Both rules match the same address. The first is good for one request, so of the three
        // posts the first gets 200 and the other two fall through to 503.
        var http = new ScriptedHttpService()
            .Respond("payments/paypal", 200, "first", times: 1)
            .Respond("payments/paypal", 503, "then");
        var scene = new Scene();
        var bodies = new List<string>();

        for (int i = 0; i < 3; i++)
            http.Send(new HttpRequest(HttpVerb.Post, "http://127.0.0.1/api/v1/payments/paypal"), scene.MainThread, r => bodies.Add($"{r.StatusCode} {r.Body}"));
        // No rule matches this address, which must end as an error response and not as an
        // exception or a missing callback.
        http.Send(new HttpRequest(HttpVerb.Get, "http://127.0.0.1/other"), scene.MainThread, r => bodies.Add(r.State.ToString()));
        // Send must not call back at once, even though the scripted answer is already known;
        // callers may rely on their code after Send running first.
        Assert.Empty(bodies);

        scene.Tick(1f / 60f);
        Assert.Equal(["200 first", "503 then", "503 then", "Error"], bodies);
    }

    [Fact]
    public void A_stalled_exchange_ends_timed_out_when_told()
    {
        var http = new ScriptedHttpService().Stall("slow");
        var scene = new Scene();
        HttpResponse? response = null;
        http.Send(new HttpRequest(HttpVerb.Get, "http://127.0.0.1/slow"), scene.MainThread, r => response = r);
        scene.Tick(0.1f);
        Assert.Null(response);
        Assert.Equal(1, http.StalledCount);

        // Ends the stalled exchange, but the response still travels through the main thread, so
        // another tick is needed before the callback has run.
        http.TimeOutStalled();
        scene.Tick(0.1f);
        Assert.Equal(HttpRequestState.TimedOut, response!.State);
    }

    [Fact]
    public void The_system_client_posts_a_form_and_hands_the_answer_to_the_main_thread()
    {
        using var server = new OneShotServer(async context =>
        {
            string body = await new StreamReader(context.Request.InputStream).ReadToEndAsync();
            // Echoes the body undecoded together with the header, so the client's encoding can be
            // checked from the answer: the value 1 & 2 must arrive as 1+%26+2.
            byte[] reply = Encoding.UTF8.GetBytes("got " + body + " " + context.Request.Headers["X-Test"]);
            context.Response.StatusCode = 201;
            await context.Response.OutputStream.WriteAsync(reply);
            context.Response.Close();
        });
        using var http = new SystemHttpService();
        var scene = new Scene();
        HttpResponse? response = null;
        var request = new HttpRequest(HttpVerb.Post, server.Url + "form").AddField("a", "1 & 2").AddHeader("X-Test", "yes");

        http.Send(request, scene.MainThread, r => response = r);
        Assert.True(TickUntil(scene, () => response is not null));

        Assert.Equal((HttpRequestState.Finished, 201), (response!.State, response.StatusCode));
        Assert.Equal("got a=1+%26+2 yes", response.Body);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_ends_timed_out_and_a_closed_port_as_an_error()
    {
        // Holds the request for five seconds without answering, well beyond the 300 ms cap, so the
        // client's limit is what ends it.
        using var server = new OneShotServer(static async _ => await Task.Delay(TimeSpan.FromSeconds(5)));
        using var http = new SystemHttpService { TimeoutCap = TimeSpan.FromMilliseconds(300) };
        // The closed port goes through a client of its own with the usual time-out: on a busy machine its refusal
        // can take longer than the 300 ms that make the slow server's time-out quick.
        using var uncapped = new SystemHttpService();
        var scene = new Scene();
        HttpResponse? slow = null, refused = null;

        http.Send(new HttpRequest(HttpVerb.Get, server.Url + "slow"), scene.MainThread, r => slow = r);
        // FreePort has released the port again, so nothing of this test listens there and the
        // connection is refused.
        uncapped.Send(new HttpRequest(HttpVerb.Get, $"http://127.0.0.1:{OneShotServer.FreePort()}/"), scene.MainThread, r => refused = r);
        Assert.True(TickUntil(scene, () => slow is not null && refused is not null));

        Assert.Equal(HttpRequestState.TimedOut, slow!.State);
        Assert.Equal(HttpRequestState.Error, refused!.State);
        Assert.NotNull(refused.Exception);
    }

    [Fact]
    public void A_request_the_client_cannot_even_send_still_completes_as_an_error()
    {
        using var http = new SystemHttpService();
        var scene = new Scene();
        var states = new List<HttpRequestState>();
        // The content type has no type/subtype form and cannot be parsed, and the ftp scheme below
        // is one HttpClient does not support. Both requests fail before anything is sent, yet each
        // callback must come, or the caller would wait for good.
        var badContentType = new HttpRequest(HttpVerb.Post, "http://127.0.0.1:9/") { RawBody = [1], RawContentType = "not a media type" };

        http.Send(new HttpRequest(HttpVerb.Get, "ftp://127.0.0.1/file"), scene.MainThread, r => states.Add(r.State));
        http.Send(badContentType, scene.MainThread, r => states.Add(r.State));
        Assert.True(TickUntil(scene, () => states.Count == 2));

        Assert.Equal([HttpRequestState.Error, HttpRequestState.Error], states);
    }

    /// <summary>
    /// Ticks before it checks, since the callbacks that make the condition true run inside Tick.
    /// The short sleep leaves the network time to work, and after ten seconds it returns false for
    /// the caller to assert on.
    /// </summary>
    private static bool TickUntil(Scene scene, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            scene.Tick(1f / 60f);
            if (done()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>
    /// A loopback server that hands one request to the given handler and accepts no further ones.
    /// </summary>
    private sealed class OneShotServer : IDisposable
    {
        private readonly HttpListener listener = new();

        public OneShotServer(Func<HttpListenerContext, Task> handle)
        {
            Url = $"http://127.0.0.1:{FreePort()}/";
            listener.Prefixes.Add(Url);
            listener.Start();
            // Runs unobserved beside the test. Closing the listener ends a pending wait with an
            // exception, and a client that gave up can break the reply; both are expected and
            // swallowed.
            _ = Task.Run(async () =>
            {
                try
                {
                    await handle(await listener.GetContextAsync());
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
                {
                }
            });
        }

        public string Url { get; }

        public static int FreePort()
        {
            // Port 0 lets the system pick a free one. The probe is stopped before returning, so
            // the caller can listen on that port or use it as a closed one.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        public void Dispose() => listener.Close();
    }
}
