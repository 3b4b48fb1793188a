using System.Text;
using System.Text.Json;
using Beltshot.Game.Commerce.PlatformApi;
using Beltshot.PaySandbox;

namespace Beltshot.Payments.Tests.Sandbox;

/// <summary>The sandbox's platform API spoken to by hand: what the game's pipeline signs is taken, anything else refused.</summary>
public sealed class PlatformApiSandboxTests : IAsyncLifetime
{
    private const string AuthKey = "platform-signing-key";
    private const string EncryptKey = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// A test gets its own folder, so the order counts start from zero. The server must be stopped
    /// before the folder is deleted.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-platform-sandbox").FullName;
    private readonly HttpClient http = new();
    private SandboxServer server = null!;

    public async Task InitializeAsync()
    {
        var options = new SandboxOptions { AppKey = "key-1", AppSecret = "0123456789abcdef", AuthKey = AuthKey, MessageEncryptKey = EncryptKey, DataFolder = folder };
        server = await SandboxServer.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Real time is used here because the server is started without a clock of its own.
    /// </summary>
    private static int Now => (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    private async Task<int> CodeOf(HttpContent content)
    {
        using HttpResponseMessage reply = await http.PostAsync(server.BaseUrl + "/api/" + PlatformEndpoints.CreatePath, content);
        using JsonDocument json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("code").GetInt32();
    }

    /// <summary>
    /// Builds the unencrypted request: the charge signs itself into a PlatformForm, whose fields
    /// become the post body.
    /// </summary>
    private static FormUrlEncodedContent Form(string authKey)
    {
        var request = new ChargeCreateRequest("", "paypal", 100, null);
        var form = new PlatformForm();
        request.SetHttpFields(form, authKey, Now);
        return new FormUrlEncodedContent(form.Fields);
    }

    private static StringContent Envelope(string authKey, string encryptKey, Func<string, string>? tamper = null)
    {
        var request = new ChargeCreateRequest("", "paypal", 100, null);
        request.UseEncrypt();
        int now = Now;
        string envelope = PlatformEnvelope.Seal(request.GenPostByteData(authKey, now), now, authKey, encryptKey);
        return new StringContent(tamper?.Invoke(envelope) ?? envelope, Encoding.UTF8, "application/json");
    }

    [Fact]
    public async Task A_signed_form_and_a_sealed_envelope_create_charges()
    {
        Assert.Equal(0, await CodeOf(Form(AuthKey)));
        Assert.Equal(0, await CodeOf(Envelope(AuthKey, EncryptKey)));
    }

    [Fact]
    public async Task A_signed_multipart_form_whose_file_part_sorts_before_every_signed_pair_is_served()
    {
        using HttpResponseMessage created = await http.PostAsync(server.BaseUrl + "/api/" + PlatformEndpoints.CreatePath, Form(AuthKey));
        using JsonDocument creation = JsonDocument.Parse(await created.Content.ReadAsStringAsync());
        string orderId = creation.RootElement.GetProperty("data").GetProperty("order_id").GetString()!;

        // Its pairs are "order_id" and "timestamp": the file part, were it signed, would come first. It is not signed.
        var commit = new ChargeWebviewCommitRequest(orderId, "", "", null);
        commit.AddFile([1, 2, 3]);
        var form = new PlatformForm();
        commit.SetHttpFields(form, AuthKey, Now);
        var content = new ByteArrayContent(form.Encode(out string contentType));
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using HttpResponseMessage reply = await http.PostAsync(server.BaseUrl + "/api/" + PlatformEndpoints.CommitPath, content);
        using JsonDocument answer = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());

        Assert.StartsWith("multipart/form-data", contentType);
        Assert.Equal(0, answer.RootElement.GetProperty("code").GetInt32());
        Assert.Equal(orderId, answer.RootElement.GetProperty("data").GetProperty("order_id").GetString());
    }

    /// <summary>
    /// The cases are functions, so the request is built and stamped when its test runs and not when
    /// the list is read. The changed cipher text gets four extra characters in front, and the last
    /// case appends a field after the closing brace is cut off.
    /// </summary>
    public static TheoryData<string, Func<HttpContent>> Refused => new()
    {
        { "a form signed with another key", () => Form("another-key") },
        { "an envelope signed with another key", () => Envelope("another-key", EncryptKey) },
        { "an envelope sealed with another encryption key", () => Envelope(AuthKey, "fedcba9876543210fedcba9876543210") },
        { "an envelope whose cipher text was changed", () => Envelope(AuthKey, EncryptKey, e => e.Replace("\"encrypted\":\"", "\"encrypted\":\"AAAA")) },
        { "an envelope with a key too many", () => Envelope(AuthKey, EncryptKey, e => e.TrimEnd('}') + ",\"name\":\"paypal\"}") },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_request_not_signed_with_the_signing_key_is_refused_with_the_signature_code(string what, Func<HttpContent> content)
    {
        // A wrong encryption key or an extra field gives the same code as a wrong signature. The
        // case's description is shown on failure.
        Assert.True((int)HttpRespCode.SignError == await CodeOf(content()), what);
        // A refusal must come before anything is stored.
        Assert.Equal(0, server.Orders.CountOrders());
    }
}
