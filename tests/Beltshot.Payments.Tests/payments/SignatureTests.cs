/*
 * Pins the signature of pay-center requests to fixed expected values and checks how it travels in
 * a form, a query string and a JSON body. Launch builds a request with constant nonce, clock and
 * settings, so the result can be compared with LaunchSignature. Parameters are signed in key
 * order, whatever order they were added in. The form, query and JSON builders add the timestamp
 * themselves, while a test that calls GenSignature directly must add it first.
 */
using Beltshot.Game.Commerce.Wire;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Payments.Tests.Payments;

public class SignatureTests
{
    // Worked out apart from the code: Base64 of each key and value in key order, "&" after each pair, the
    // secret, then MD5 in lower-case hex.
    private const string LaunchSignedText =
        "YW1vdW50NQ==&YXBwX2tleQ==a2V5LTE=&YXBwX29yZGVyX2lkMjAyNi0xMi0yNC0xNzk4MDcwNDAwMDAwLTEyMzQ1Ni0xMjM0NQ==&" +
        "YXBwX3VzZXJfaWQ=MTIzNDU=&Y2FsbGJhY2tfdXJsaHR0cDovLw==&Y3VycmVuY3k=VVNE&bm9uY2U=YWJjZGVmZ2hpamtsbW5vcA==&" +
        "dGltZXN0YW1wMTc5ODA3MDQwMA==&s3cret";
    private const string LaunchSignature = "8403203fffdaf5723ca0e7679865f82e";
    /// <summary>
    /// Expected for the order query below; a change to its order number, nonce, user, settings or
    /// Stamp calls for a new value.
    /// </summary>
    private const string QuerySignature = "34159b7ad9e9e3bf23581271bf4e9fd1";
    /// <summary>
    /// Sent as the timestamp field. LaunchSignedText holds it too, so the two must change together.
    /// </summary>
    private const long Stamp = 1798070400;

    private static ServerTimeTool FixedClock()
    {
        // The time source returns 0 on each call, so no time passes after Set and the clock stays
        // at Stamp.
        var clock = new ServerTimeTool(static () => 0);
        clock.Set(Stamp);
        return clock;
    }

    private static PaymentSettings Settings() => new() { payCenterUrl = "http://127.0.0.1:9", payCenterAppKey = "key-1", payCenterAppSecret = "s3cret" };

    private static LaunchPaypalRequest Launch(MemoryLogSink? sink = null)
    {
        var request = new LaunchPaypalRequest(_ => { }, Settings(), userId: 12345, clock: FixedClock());
        // The constructor leaves the nonce in the first slot. It must be replaced before signing,
        // because sorting moves it: in a signed launch, slot 0 holds amount.
        request.Params[0] = new("nonce", "abcdefghijklmnop");
        request.AddParam("app_order_id", "2026-12-24-1798070400000-123456-12345");
        request.AddParam("amount", 5.0);
        request.AddParam("callback_url", "http://");
        request.AddParam("currency", "USD");
        return request;
    }

    [Fact]
    public void A_launch_is_signed_over_its_sorted_parameters_and_the_secret()
    {
        var sink = new MemoryLogSink();
        LaunchPaypalRequest request = Launch();
        request.AutoTimestampParam();
        string signature = request.GenSignature(new Logger(sink));

        // The constructor supplied app_key, app_user_id and nonce, AutoTimestampParam the
        // timestamp, and Launch the other four.
        Assert.Equal(["amount", "app_key", "app_order_id", "app_user_id", "callback_url", "currency", "nonce", "timestamp"],
            request.Params.Select(p => p.Key));
        Assert.Equal(LaunchSignature, signature);
        // Hashes the text worked out by hand. If this holds while the check above fails, the fault
        // lies in how the text is built and not in the hash.
        Assert.Equal(LaunchSignature, PayCenterRequest.GetMD5x2(LaunchSignedText));
        // The line names the signature and never the text it was made from, which holds the secret.
        Assert.Contains(sink.Entries, e => e.Message == "<color=purple>【PayCenterRequest payments/paypal】</color>signature=" + LaunchSignature);
        Assert.DoesNotContain(sink.Entries, e => e.Message.Contains("s3cret", StringComparison.Ordinal));
    }

    [Fact]
    public void Form_fields_carry_every_parameter_and_the_signature_last()
    {
        LaunchPaypalRequest request = Launch();
        var http = new HttpRequest(HttpVerb.Post, "http://127.0.0.1:9/api/v1/payments/paypal");
        request.SetHttpFields(http);

        Assert.Equal("signature", http.FormFields[^1].Key);
        Assert.Equal(LaunchSignature, http.FormFields[^1].Value);
        // The double 5.0 goes out as 5, the same text that is signed.
        Assert.Contains(new KeyValuePair<string, string>("amount", "5"), http.FormFields);
        Assert.Contains(new KeyValuePair<string, string>("timestamp", "1798070400"), http.FormFields);
    }

    [Fact]
    public void A_get_query_escapes_an_ampersand_while_the_signature_covers_the_raw_value()
    {
        var request = new QueryOrderRequest("A&B=1", _ => { }, Settings(), userId: 12345, clock: FixedClock());
        request.Params[0] = new("nonce", "0123456789abcdef");

        string query = request.GenGetParams();

        // The query puts the signature first, unlike the form and the JSON body, and the rest
        // follow in key order. The order number A&B=1 is sent as A%26B%3D1; signing that escaped
        // text would give another signature.
        Assert.Equal("signature=" + QuerySignature + "&app_key=key-1&app_user_id=12345&nonce=0123456789abcdef&order_no=A%26B%3D1&timestamp=1798070400", query);
    }

    /// <summary>
    /// A whole double loses its decimal part and true keeps its capital, as True. A change in any
    /// of these texts changes the signatures made from them.
    /// </summary>
    [Theory]
    [InlineData(5.0, "5")]
    [InlineData(1.99, "1.99")]
    [InlineData(2.5, "2.5")]
    [InlineData(12345, "12345")]
    [InlineData(true, "True")]
    [InlineData("a b", "a b")]
    public void Values_are_signed_in_their_plain_text(object value, string text) => Assert.Equal(text, PayCenterRequest.ValueText(value));

    [Fact]
    public void A_json_body_keeps_the_value_types_and_ends_with_the_signature()
    {
        LaunchPaypalRequest request = Launch();
        request.useRawData = true;
        string json = request.GenPostJsonData();
        // The comma straight after the 5 shows a number and not a quoted string. The signature
        // still equals the form's, since it covers the plain text of the values and not their JSON
        // form.
        Assert.Contains("\"amount\":5,", json);
        Assert.Contains("\"app_user_id\":12345,", json);
        Assert.EndsWith("\"signature\":\"" + LaunchSignature + "\"}", json);
    }
}
