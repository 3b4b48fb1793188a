using System.Text.Json;
using Beltshot.Game.Commerce.Wire;
using Beltshot.Engine.Net;
using Beltshot.Game.Commerce.Payments;
using Beltshot.PaySandbox;

namespace Beltshot.Payments.Tests.Sandbox;

/// <summary>The sandbox on its own, spoken to with requests the game's client signs.</summary>
public sealed class SandboxServerTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-sandbox-unit").FullName;
    private readonly HttpClient http = new();
    private SandboxServer server = null!;
    /// <summary>
    /// The server reads this field through a function, so changing it moves the running server's
    /// clock. A request's clock keeps the value it was given until it is set again.
    /// </summary>
    private long now = 1798070400;

    public async Task InitializeAsync()
    {
        server = await StartAsync();
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Separate from InitializeAsync so that a test can start a second server on the same folder
    /// and find the first one's orders.
    /// </summary>
    private Task<SandboxServer> StartAsync()
    {
        var options = new SandboxOptions { AppKey = "key-1", AppSecret = "s3cret", DataFolder = folder };
        return SandboxServer.StartAsync(options, () => DateTimeOffset.FromUnixTimeSeconds(now));
    }

    /// <summary>
    /// The address is read from the current server at each call, so requests built after a restart
    /// reach the new one.
    /// </summary>
    private PaymentSettings Settings(string secret = "s3cret", string key = "key-1") =>
        new() { payCenterUrl = server.BaseUrl, payCenterAppKey = key, payCenterAppSecret = secret };

    private ServerTimeTool Clock(long at)
    {
        var clock = new ServerTimeTool(static () => 0);
        clock.Set(at);
        return clock;
    }

    /// <summary>
    /// Signs with the server's own key, secret and time unless told otherwise, so a test names only
    /// what should be wrong. The constructor's nonce is kept.
    /// </summary>
    private LaunchPaypalRequest Launch(string secret = "s3cret", string key = "key-1", long? stamp = null, string appOrder = "order-1")
    {
        var request = new LaunchPaypalRequest(_ => { }, Settings(secret, key), userId: 12345, clock: Clock(stamp ?? now));
        request.AddParam("app_order_id", appOrder);
        request.AddParam("amount", 5.0);
        request.AddParam("callback_url", "http://");
        request.AddParam("currency", "USD");
        return request;
    }

    private async Task<JsonElement> PostAsync(PayCenterRequest request)
    {
        // Serves only to collect the signed fields; the address used is the one in the post below.
        var form = new Beltshot.Engine.Net.HttpRequest(HttpVerb.Post, "");
        request.SetHttpFields(form);
        using HttpResponseMessage reply = await http.PostAsync(server.BaseUrl + "/api/v1/" + request.api, new FormUrlEncodedContent(form.FormFields));
        // The clone stands on its own, independent of the parsed document's lifetime.
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// The user id is part of the signed query, which lets a test ask about an order as another
    /// player.
    /// </summary>
    private async Task<JsonElement> QueryAsync(string orderNo, int userId = 12345)
    {
        var request = new QueryOrderRequest(orderNo, _ => { }, Settings(), userId, Clock(now));
        string reply = await http.GetStringAsync(server.BaseUrl + "/api/v1/" + request.api + "?" + request.GenGetParams());
        return JsonDocument.Parse(reply).RootElement.Clone();
    }

    [Fact]
    public async Task A_signed_launch_makes_an_order_and_its_page()
    {
        JsonElement reply = await PostAsync(Launch());

        Assert.Equal(1, reply.GetProperty("status").GetInt32());
        JsonElement data = reply.GetProperty("data");
        Assert.Equal("webview", data.GetProperty("step").GetString());
        Assert.Equal("order-1", data.GetProperty("app_order_id").GetString());
        Assert.StartsWith(server.BaseUrl + "/pay/PC", data.GetProperty("url").GetString());
        // The markers sent to the client must be the ones it knows, in the same order.
        Assert.Equal(PayCenterEndpoints.EndMarkers, data.GetProperty("monitor").GetProperty("sub_string").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(1, server.Orders.CountOrders());
    }

    /// <summary>
    /// Secret, key and clock offset in seconds. Each row breaks one of them: a wrong secret, an
    /// unknown key, or a stamp 301 seconds behind or ahead.
    /// </summary>
    public static TheoryData<string, string, long> Refusals => new()
    {
        { "another secret", "key-1", 0 },
        { "s3cret", "key-2", 0 },
        { "s3cret", "key-1", -301 },
        { "s3cret", "key-1", 301 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_bad_signature_an_unknown_key_or_a_stale_stamp_is_refused(string secret, string key, long skew)
    {
        JsonElement reply = await PostAsync(Launch(secret, key, now + skew));

        Assert.Equal(0, reply.GetProperty("status").GetInt32());
        // A refused launch must leave no order behind.
        Assert.Equal(0, server.Orders.CountOrders());
    }

    [Fact]
    public async Task A_stamp_inside_the_window_is_served()
    {
        // At 299 seconds old the stamp is still accepted, while the refusals above begin at 301.
        JsonElement reply = await PostAsync(Launch(stamp: now - 299));
        Assert.Equal(1, reply.GetProperty("status").GetInt32());
    }

    [Fact]
    public async Task A_repeated_nonce_is_the_same_request_and_gets_the_same_order()
    {
        // One request object is sent twice, so both sends carry the same nonce.
        LaunchPaypalRequest request = Launch();
        JsonElement first = await PostAsync(request);
        now += 3;
        // The request's clock has to be moved as well, since it does not follow the field. The
        // second send is three seconds later and still counts as the same request.
        request.Clock!.Set(now);
        JsonElement again = await PostAsync(request);

        Assert.Equal(first.GetProperty("data").GetProperty("order_no").GetString(), again.GetProperty("data").GetProperty("order_no").GetString());
        Assert.Equal(1, server.Orders.CountOrders());
    }

    [Fact]
    public async Task Orders_outlive_a_restart_and_answer_only_their_own_player()
    {
        JsonElement launch = await PostAsync(Launch());
        string orderNo = launch.GetProperty("data").GetProperty("order_no").GetString()!;
        // Stops the first server before another opens the same data folder.
        await server.DisposeAsync();
        server = await StartAsync();

        JsonElement mine = await QueryAsync(orderNo);
        Assert.Equal(1, mine.GetProperty("status").GetInt32());
        // The query is accepted with 1, while the order itself is still at 0 because nobody has
        // paid.
        Assert.Equal(0, mine.GetProperty("data").GetProperty("status").GetInt32());
        Assert.Equal("5", mine.GetProperty("data").GetProperty("amount").GetString());

        // Another player's query is signed correctly and is still refused, because the order
        // belongs to user 12345.
        JsonElement theirs = await QueryAsync(orderNo, userId: 22222);
        Assert.Equal(0, theirs.GetProperty("status").GetInt32());
    }

    [Fact]
    public async Task An_order_number_with_quotes_and_semicolons_is_only_ever_a_value()
    {
        JsonElement reply = await QueryAsync("x' OR '1'='1; DROP TABLE orders; --");
        Assert.Equal(0, reply.GetProperty("status").GetInt32());
        // A launch that still stores its order shows that the orders table survived the text
        // above.
        await PostAsync(Launch());
        Assert.Equal(1, server.Orders.CountOrders());
    }

    [Fact]
    public async Task The_page_pays_or_cancels_and_lands_on_a_return_url_with_an_end_marker()
    {
        string page = (await PostAsync(Launch())).GetProperty("data").GetProperty("url").GetString()!;
        string payNo = page[(page.LastIndexOf('/') + 1)..];
        string cancelPage = (await PostAsync(Launch(appOrder: "order-2"))).GetProperty("data").GetProperty("url").GetString()!;
        string cancelNo = cancelPage[(cancelPage.LastIndexOf('/') + 1)..];

        using HttpResponseMessage paid = await http.PostAsync(page + "/pay", new StringContent(""));
        using HttpResponseMessage cancelled = await http.PostAsync(cancelPage + "/cancel", new StringContent(""));

        Assert.Contains("/pay/return/success", paid.RequestMessage!.RequestUri!.ToString());
        Assert.Contains("/pay/return/cancel", cancelled.RequestMessage!.RequestUri!.ToString());
        Assert.Equal(3, server.Orders.FindOrder(payNo)!.Status);
        Assert.Equal(9, server.Orders.FindOrder(cancelNo)!.Status);
        // A final order stays as it is.
        using HttpResponseMessage again = await http.PostAsync(cancelPage + "/pay", new StringContent(""));
        Assert.Equal(9, server.Orders.FindOrder(cancelNo)!.Status);
        Assert.Contains("/pay/return/cancel", again.RequestMessage!.RequestUri!.ToString());
    }

    [Fact]
    public async Task An_order_left_unpaid_past_its_lifetime_ends_cancelled_and_can_no_longer_be_paid()
    {
        string page = (await PostAsync(Launch())).GetProperty("data").GetProperty("url").GetString()!;
        string lateNo = page[(page.LastIndexOf('/') + 1)..];
        string paidPage = (await PostAsync(Launch(appOrder: "order-2"))).GetProperty("data").GetProperty("url").GetString()!;
        string paidNo = paidPage[(paidPage.LastIndexOf('/') + 1)..];
        using (await http.PostAsync(paidPage + "/pay", new StringContent(""))) { }

        now += (long)SandboxOptions.DefaultOrderLifetime.TotalSeconds - 1;
        Assert.Equal(0, (await QueryAsync(lateNo)).GetProperty("data").GetProperty("status").GetInt32());
        now += 1;
        Assert.Equal(OrderStore.ExpiredStatus, (await QueryAsync(lateNo)).GetProperty("data").GetProperty("status").GetInt32());
        using HttpResponseMessage late = await http.PostAsync(page + "/pay", new StringContent(""));
        using HttpResponseMessage paidAgain = await http.PostAsync(paidPage + "/pay", new StringContent(""));

        // Pay on an order that ended unpaid lands on the cancel marker, never on "Payment sent"; a paid one stays paid.
        Assert.Contains("/pay/return/cancel", late.RequestMessage!.RequestUri!.ToString());
        Assert.Contains("/pay/return/success", paidAgain.RequestMessage!.RequestUri!.ToString());
        Assert.Equal(OrderStore.ExpiredStatus, server.Orders.FindOrder(lateNo)!.Status);
        Assert.Equal(3, (await QueryAsync(paidNo)).GetProperty("data").GetProperty("status").GetInt32());
    }

    [Fact]
    public void The_command_line_takes_a_database_and_an_order_lifetime()
    {
        Assert.True(SandboxCommandLine.TryParse(["--order-lifetime", "60"], out var line, out _,
            name => name == "BELTSHOT_SANDBOX_DATABASE" ? "Host=/tmp;Database=orders" : null));
        Assert.Equal(TimeSpan.FromSeconds(60), line.Options.OrderLifetime);
        Assert.Equal("Host=/tmp;Database=orders", line.Options.Database);
        Assert.True(SandboxCommandLine.TryParse(["--database", "Host=elsewhere"], out line, out _, _ => "Host=/tmp"));
        Assert.Equal("Host=elsewhere", line.Options.Database);
        Assert.False(SandboxCommandLine.TryParse(["--order-lifetime", "0"], out _, out string error));
        Assert.Contains("--order-lifetime", error);
    }

    [Fact]
    public void The_command_line_reads_faults_steps_and_keys_from_the_environment()
    {
        // The lookup answers for the secret only, so the other settings fall back to their
        // defaults.
        Assert.True(SandboxCommandLine.TryParse(["--step", "complete", "--fault", "500:query", "--fault", "stall", "--unpaid"], out var line, out _,
            name => name == "BELTSHOT_SANDBOX_APP_SECRET" ? "from-env" : null));
        Assert.Equal(SandboxSteps.Complete, line.Options.Step);
        // A fault is written as kind:target. Without a target, as in "stall", it applies to any
        // request.
        Assert.Equal([(FaultKind.Http500, FaultTarget.Query), (FaultKind.Stall, FaultTarget.Any)], line.Faults);
        Assert.True(line.Unpaid);
        Assert.Equal("from-env", line.Options.AppSecret);
        // With no key given, one starting with "sandbox-" is made up.
        Assert.StartsWith("sandbox-", line.Options.AppKey);

        // An unknown fault makes parsing fail, and the error names the option at fault.
        Assert.False(SandboxCommandLine.TryParse(["--fault", "teapot"], out _, out string error));
        Assert.Contains("--fault", error);
    }
}
