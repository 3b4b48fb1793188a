using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Beltshot.PaySandbox;

namespace Beltshot.Payments.Tests.Sandbox;

/// <summary>
/// A hostile client: it holds the keys and signs its requests correctly, then bends them. Every one is refused with
/// its reason, none is answered with an internal error, and none makes or pays an order it should not.
/// </summary>
public sealed class HostileRequestTests : IAsyncLifetime
{
    private const string AppKey = "key-1";
    private const string Secret = "0123456789abcdef0123456789abcdef";
    private const string AuthKey = "platform-signing-key";
    private const string EncryptKey = "fedcba9876543210fedcba9876543210";
    private const string UserId = "12345";

    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-sandbox-hostile").FullName;
    private readonly HttpClient http = new(new HttpClientHandler { AllowAutoRedirect = false });
    private SandboxServer server = null!;

    public async Task InitializeAsync()
    {
        var options = new SandboxOptions { AppKey = AppKey, AppSecret = Secret, AuthKey = AuthKey, MessageEncryptKey = EncryptKey, DataFolder = folder };
        server = await SandboxServer.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    private static string Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A pay-center request's pairs, the common ones added and signed the way the game signs.</summary>
    private static List<KeyValuePair<string, string>> PayCenterPairs(params (string Key, string Value)[] own)
    {
        var pairs = new List<KeyValuePair<string, string>>
        {
            new("app_key", AppKey), new("app_user_id", UserId), new("nonce", Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))), new("timestamp", Now),
        };
        foreach (var (key, value) in own) pairs.Add(new(key, value));
        pairs.Add(new("signature", PayCenterSignature.Sign(pairs.OrderBy(p => p.Key, StringComparer.Ordinal), Secret)));
        return pairs;
    }

    private static (string, string)[] PayPalLaunch(string amount) =>
        [("app_order_id", "order-1"), ("amount", amount), ("callback_url", "http://"), ("currency", "USD")];

    /// <summary>The JSON text of the pairs, all as strings.</summary>
    private static string Json(IEnumerable<KeyValuePair<string, string>> pairs) =>
        JsonSerializer.Serialize(pairs.ToDictionary(p => p.Key, p => p.Value));

    private static HttpContent JsonBytes(byte[] body) => new ByteArrayContent(body) { Headers = { { "Content-Type", "application/json" } } };

    /// <summary>A platform envelope signed with the signing key, its "timestamp" written as <paramref name="timestamp"/> (raw JSON).</summary>
    private static HttpContent Envelope(string timestamp)
    {
        string encrypted = ZipText.ZipCompress(AESUtils.AESEncrypt(EncryptKey, "{}"));
        string signature = PlatformSignature.Sign(PlatformSignature.EnvelopeText(encrypted, 0), AuthKey);
        return new StringContent($"{{\"encrypted\":\"{encrypted}\",\"timestamp\":{timestamp},\"signature\":\"{signature}\"}}", Encoding.UTF8, "application/json");
    }

    private static HttpContent SignedPlatformForm(params (string Key, string Value)[] fields)
    {
        var pairs = fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)).ToList();
        string signature = PlatformSignature.Sign(PlatformSignature.SignedText(pairs.OrderBy(p => p.Key, StringComparer.Ordinal).ToList(), isGet: false), AuthKey);
        return new FormUrlEncodedContent([.. pairs, new("signature", signature)]);
    }

    /// <summary>A multipart form that ends inside its first part, before any closing boundary.</summary>
    private static HttpContent BrokenMultipart()
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes("--cut\r\nContent-Disposition: form-data; name=\"code\"\r\n\r\n1234"));
        content.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=cut");
        return content;
    }

    /// <summary>JSON with one value's bytes replaced by ones that are not UTF-8.</summary>
    private static byte[] WithInvalidUtf8(string json)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(json.Replace("http://", "http:~~"));
        int at = Array.IndexOf(bytes, (byte)'~');
        bytes[at] = 0xFF;
        bytes[at + 1] = 0xFE;
        return bytes;
    }

    public sealed record Hostile(string Method, string Path, Func<HttpContent?> Body, HttpStatusCode Status, string Reply, string Reason)
    {
        public override string ToString() => Path;
    }

    private const string Launch = "/api/v1/payments/paypal";
    private const string Create = "/api/charge/create/";
    private const string Refused = "\"status\":0";
    private const string SignRefused = "\"code\":1099";
    private const string Unreadable = "\"code\":20001";

    public static TheoryData<string, Hostile> Requests => new()
    {
        { "a JSON launch holding invalid UTF-8", new("POST", Launch, () => JsonBytes(WithInvalidUtf8(Json(PayCenterPairs(PayPalLaunch("5"))))), HttpStatusCode.OK, Refused, "the body is not UTF-8") },
        { "a JSON launch cut short", new("POST", Launch, () => JsonBytes(Encoding.UTF8.GetBytes("{\"app_key\":")), HttpStatusCode.OK, Refused, "unreadable request") },
        { "a JSON launch that is a list", new("POST", Launch, () => JsonBytes(Encoding.UTF8.GetBytes("[\"app_key\"]")), HttpStatusCode.OK, Refused, "the body is not a JSON object") },
        { "a form launch whose amount is not UTF-8", new("POST", Launch, () => new StringContent(string.Join('&', PayCenterPairs(PayPalLaunch("5")).Select(p => p.Key + "=" + (p.Key == "amount" ? "%FF" : Uri.EscapeDataString(p.Value)))), Encoding.UTF8, "application/x-www-form-urlencoded"), HttpStatusCode.OK, Refused, "bad signature") },
        { "an empty JSON launch", new("POST", Launch, () => JsonBytes([]), HttpStatusCode.OK, Refused, "unreadable request") },
        { "a launch giving its amount twice", new("POST", Launch, () => new FormUrlEncodedContent([.. PayCenterPairs(PayPalLaunch("1")), new("amount", "99")]), HttpStatusCode.OK, Refused, "the parameter amount is given 2 times") },
        { "an envelope whose timestamp is a string", new("POST", Create, () => Envelope("\"0\""), HttpStatusCode.OK, SignRefused, "envelope") },
        { "an envelope whose timestamp is an object", new("POST", Create, () => Envelope("{\"t\":0}"), HttpStatusCode.OK, SignRefused, "envelope") },
        { "an envelope whose timestamp is a fraction", new("POST", Create, () => Envelope("0.5"), HttpStatusCode.OK, SignRefused, "envelope") },
        { "an envelope whose timestamp is past any int", new("POST", Create, () => Envelope("99999999999"), HttpStatusCode.OK, SignRefused, "envelope") },
        { "a platform JSON body holding invalid UTF-8", new("POST", Create, () => JsonBytes(WithInvalidUtf8("{\"name\":\"http://\"}")), HttpStatusCode.OK, Unreadable, "the body is not UTF-8") },
        { "a card page's Pay whose form breaks off", new("POST", PaymentPageEndpoints.CardPagePath("PC00") + "/pay", () => BrokenMultipart(), HttpStatusCode.BadRequest, "Unreadable form", "The form cannot be read") },
        { "a platform form giving its name twice", new("POST", Create, () => SignedPlatformForm(("name", "paypal"), ("name", "cash_app"), ("charge_id", "1"), ("timestamp", Now)), HttpStatusCode.OK, Unreadable, "the parameter name is given 2 times") },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_bent_request_is_refused_with_its_reason_and_makes_no_order(string what, Hostile request)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), server.BaseUrl + request.Path) { Content = request.Body() };
        using HttpResponseMessage reply = await http.SendAsync(message);
        string body = await reply.Content.ReadAsStringAsync();

        Assert.True(request.Status == reply.StatusCode, $"{what}: HTTP {(int)reply.StatusCode} {body}");
        Assert.Contains(request.Reply, body);
        Assert.Contains(request.Reason, body);
        Assert.Equal(0, server.Orders.CountOrders());
    }

    [Theory]
    [InlineData("1,99")]
    [InlineData("1,999")]
    [InlineData(" 5")]
    [InlineData("5 ")]
    [InlineData("5\n")]
    [InlineData("0.000000001")]
    [InlineData("5.001")]
    [InlineData("0")]
    [InlineData("0.00")]
    [InlineData("-5")]
    [InlineData("+5")]
    [InlineData("5e2")]
    [InlineData("05")]
    [InlineData("5.")]
    [InlineData(".5")]
    [InlineData("")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("٥")]
    [InlineData("99999999999999999999999999999999")]
    public async Task An_amount_that_is_not_a_plain_decimal_of_cents_is_refused(string amount)
    {
        JsonElement reply = await PostForm(Launch, PayCenterPairs(PayPalLaunch(amount)));

        Assert.Equal(0, reply.GetProperty("status").GetInt32());
        Assert.Contains("a positive amount", reply.GetProperty("error").GetProperty("error_msg").GetString());
        Assert.Equal(0, server.Orders.CountOrders());
    }

    [Theory]
    [InlineData("5")]
    [InlineData("4.99")]
    [InlineData("0.5")]
    [InlineData("1999")]
    public async Task A_plain_amount_is_served(string amount)
    {
        JsonElement reply = await PostForm(Launch, PayCenterPairs(PayPalLaunch(amount)));
        Assert.Equal(1, reply.GetProperty("status").GetInt32());
    }

    [Fact]
    public async Task A_card_order_is_paid_only_on_its_card_page_with_its_code_and_the_card_page_pays_no_other_order()
    {
        JsonElement card = await PostForm("/api/v1/payments/credit_card", PayCenterPairs(
            ("app_order_id", "card-1"), ("amount", "5"), ("currency", "USD"), ("card_number", "4111111111111111"), ("cvc", "123"),
            ("month", "12"), ("year", "2099"), ("first_name", "Ada"), ("last_name", "Lovelace"), ("email", "ada@example.com")));
        string cardOrder = card.GetProperty("data").GetProperty("order_no").GetString()!;
        string payPalOrder = (await PostForm(Launch, PayCenterPairs(PayPalLaunch("5")))).GetProperty("data").GetProperty("order_no").GetString()!;

        using HttpResponseMessage payPalPage = await http.GetAsync(server.BaseUrl + PaymentPageEndpoints.PagePath(cardOrder));
        using HttpResponseMessage payPalPay = await http.PostAsync(server.BaseUrl + PaymentPageEndpoints.PagePath(cardOrder) + "/pay", new StringContent(""));
        using HttpResponseMessage cardPayOfPayPal = await http.PostAsync(server.BaseUrl + PaymentPageEndpoints.CardPagePath(payPalOrder) + "/pay",
            new FormUrlEncodedContent([new("code", PaymentPageEndpoints.CardCode)]));

        Assert.Equal(HttpStatusCode.NotFound, payPalPage.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, payPalPay.StatusCode);
        Assert.Contains("paid by card, on its card page", await payPalPay.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.NotFound, cardPayOfPayPal.StatusCode);
        Assert.Equal(0, await OrderStatus(cardOrder));
        Assert.Equal(0, await OrderStatus(payPalOrder));

        using HttpResponseMessage withCode = await http.PostAsync(server.BaseUrl + PaymentPageEndpoints.CardPagePath(cardOrder) + "/pay",
            new FormUrlEncodedContent([new("code", PaymentPageEndpoints.CardCode)]));
        Assert.Equal(HttpStatusCode.Redirect, withCode.StatusCode);
        Assert.Equal(3, await OrderStatus(cardOrder));
    }

    private async Task<JsonElement> PostForm(string path, List<KeyValuePair<string, string>> pairs)
    {
        using HttpResponseMessage reply = await http.PostAsync(server.BaseUrl + path, new FormUrlEncodedContent(pairs));
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    private async Task<int> OrderStatus(string orderNo)
    {
        string query = string.Join('&', PayCenterPairs(("order_no", orderNo)).Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value)));
        using JsonDocument reply = JsonDocument.Parse(await http.GetStringAsync(server.BaseUrl + "/api/v1/client/orders/query?" + query));
        return reply.RootElement.GetProperty("data").GetProperty("status").GetInt32();
    }
}
