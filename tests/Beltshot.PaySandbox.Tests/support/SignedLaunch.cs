using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Beltshot.Game.Commerce.Wire;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Commerce.PlatformApi;
using Beltshot.PayProtocol;

namespace Beltshot.PaySandbox.Tests.Support;

/// <summary>
/// One launch as the game's own client signs it (PayPal or card), with a nonce of its own. Each
/// <see cref="FormText"/> is signed again with the time of that moment and the same nonce, as the game's
/// retries are.
/// </summary>
public sealed class SignedLaunch
{
    public const int UserId = 12345;

    /// <summary>A card the sandbox takes and pays at once.</summary>
    public const string PaidCard = "5555555555554444";

    private static readonly ServerTimeTool Clock = NewClock();

    private readonly PayCenterRequest request;

    public SignedLaunch(SandboxKeys keys, bool card = false, string? appOrderId = null)
    {
        PaymentSettings settings = Settings(keys);
        request = card
            ? new LaunchCreditCardRequest(_ => { }, settings, UserId, Clock)
            : new LaunchPaypalRequest(_ => { }, settings, UserId, Clock);
        Nonce = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        request.Params[0] = new("nonce", Nonce);
        AppOrderId = appOrderId ?? "app-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        request.AddParam("app_order_id", AppOrderId);
        request.AddParam("amount", 5.0);
        request.AddParam("callback_url", "http://");
        request.AddParam("currency", "USD");
        if (card)
        {
            request.AddParam("card_number", PaidCard);
            request.AddParam("cvc", "123");
            request.AddParam("month", "12");
            request.AddParam("year", (DateTime.UtcNow.Year + 3).ToString(CultureInfo.InvariantCulture));
        }
    }

    public string Nonce { get; }
    public string AppOrderId { get; }

    /// <summary>The path below the sandbox's address.</summary>
    public string Path => "/api/v1/" + request.api;

    /// <summary>The URL-encoded form, signed now.</summary>
    public string FormText()
    {
        lock (request)
        {
            var form = new Beltshot.Engine.Net.HttpRequest(Beltshot.Engine.Net.HttpVerb.Post, "");
            request.SetHttpFields(form);
            return Encode(form.FormFields);
        }
    }

    public static StringContent Content(string formText) => new(formText, Encoding.UTF8, "application/x-www-form-urlencoded");

    /// <summary>The query of an order's state, signed now, as its own player asks it: the path and query below the sandbox's address.</summary>
    public static string QueryPathAndQuery(SandboxKeys keys, string orderNo)
    {
        var query = new QueryOrderRequest(orderNo, _ => { }, Settings(keys), UserId, Clock);
        return "/api/v1/" + query.api + "?" + query.GenGetParams();
    }

    /// <summary>A platform charge creation for charge 100 (the first coin pack), signed now as the game's platform pipeline signs it.</summary>
    public static string PlatformCreateForm(SandboxKeys keys)
    {
        var create = new ChargeCreateRequest("", "paypal", 100, null);
        var form = new PlatformForm();
        create.SetHttpFields(form, keys.AuthKey, Clock.ServerTimeSpanSecondsInt32);
        return Encode(form.Fields);
    }

    private static PaymentSettings Settings(SandboxKeys keys) => new() { payCenterUrl = "http://127.0.0.1", payCenterAppKey = keys.AppKey, payCenterAppSecret = keys.AppSecret };

    private static string Encode(IEnumerable<KeyValuePair<string, string>> fields) =>
        string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));

    /// <summary>The real clock: Unix seconds carried forward on a monotonic timer.</summary>
    private static ServerTimeTool NewClock()
    {
        var clock = new ServerTimeTool(static () => Environment.TickCount64 / 1000.0);
        clock.Set(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        return clock;
    }
}
