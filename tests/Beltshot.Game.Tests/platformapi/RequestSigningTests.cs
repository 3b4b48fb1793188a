/*
 * Checks how request parameters become signed query strings, forms and JSON bodies, and what the
 * manager logs along the way. Some tests call HttpRequest or PlatformForm directly; the others
 * send through a PlatformFixture and inspect the captured message. Expected signatures are
 * recomputed with Sha1Hex over the expected text followed by the key, so a change in sort order,
 * escaping or time stamp shows up as a different hash.
 */
using System.Text;
using Beltshot.Game.Commerce.PlatformApi;
using static Beltshot.Game.Tests.PlatformApi.PlatformFixture;

namespace Beltshot.Game.Tests.PlatformApi;

public class RequestSigningTests
{
    [Fact]
    public void A_get_signs_sorted_unescaped_values_and_escapes_ampersands_only_in_the_query()
    {
        var request = new HttpRequest(null) { api = "x/y", isGet = true };
        request.AddParam("b", 2);
        request.AddParam("a", "x&y");

        // b was added before a, so this holds only if pairs are sorted by key. The signing key
        // follows the text with no separator, and signature keeps the text without the key.
        Assert.Equal(Sha1Hex("a=x&y&b=2" + AuthKey), request.GenSignature(AuthKey));
        Assert.Equal("a=x&y&b=2", request.signature);

        // The time stamp joins the signed text, while the signature leads the query and is not
        // itself signed.
        string query = request.GenGetParams(AuthKey, Now);
        string signed = Sha1Hex($"a=x&y&b=2&timestamp={Now}" + AuthKey);
        Assert.Equal($"signature={signed}&a=x%26y&b=2&timestamp={Now}", query);
    }

    [Fact]
    public void A_get_through_the_manager_goes_to_the_path_below_api_with_the_default_headers_in_order()
    {
        var fixture = new PlatformFixture();
        fixture.Transport.ThenJson("{\"code\":0}");
        var request = new ChargeMallRequest(null);
        request.Get(fixture.Manager);

        var sent = Assert.Single(fixture.Transport.Sent);
        Assert.True(sent.IsGet);
        Assert.StartsWith("http://pay.test/api/charge/mall?signature=", sent.Url);
        Assert.Equal(new[] { "X-Engine-Version", "AppVer", "AppPlatform" }, sent.Headers.Select(h => h.Key));
        Assert.Equal(new[] { "9.9", "1.2.3", "Linux" }, sent.Headers.Select(h => h.Value));
        Assert.Equal(15, sent.TimeoutSeconds);
    }

    /// <summary>
    /// The rows spell out PlatformFixture.Now, because an int constant cannot be joined into a
    /// constant string; change them together. Sorted, row one is a, file, timestamp and loses file;
    /// row two is file, name, timestamp and keeps it.
    /// </summary>
    [Theory]
    // A pair keyed "file" is left out of the signed text, unless it sorts first.
    [InlineData("a", "file", "a=1&timestamp=" + "1800000000")]
    [InlineData("name", "file", "file=2&name=1&timestamp=" + "1800000000")]
    public void A_form_leaves_a_file_pair_out_of_the_signature_unless_it_sorts_first(string firstKey, string fileKey, string signedText)
    {
        var fixture = new PlatformFixture();
        fixture.Transport.ThenJson("{\"code\":0}");
        var request = new HttpRequest(null) { api = "upload" };
        request.AddParam(firstKey, "1");
        request.AddParam(fileKey, "2");
        request.AddFile(new byte[] { 1, 2, 3 });
        request.Post(fixture.Manager);

        var form = Assert.Single(fixture.Transport.Sent).Form!;
        Assert.Equal(signedText, request.signature);
        // Fields in the order they were added, the time stamp after them, the signature last.
        Assert.Equal(new[] { firstKey, fileKey, "timestamp", "signature" }, form.Fields.Select(f => f.Key));
        Assert.Equal(Sha1Hex(signedText + AuthKey), form.Fields[^1].Value);
        Assert.Equal(new byte[] { 1, 2, 3 }, form.File);

        // The verifier gets the fields in sending order with the signature among them, so it has
        // to sort them and treat the file pair the same way to agree.
        var verifier = new PlatformRequestVerifier(AuthKey, EncryptKey);
        Assert.True(verifier.VerifyPairs(form.Fields, isGet: false, out string error), error);
    }

    [Fact]
    public void A_form_with_a_file_encodes_as_multipart_and_one_without_as_url_encoded()
    {
        var form = new PlatformForm();
        form.AddField("name", "a b&c");
        // A space becomes %20 rather than a plus sign, and & becomes %26 so that the value cannot
        // split into two pairs.
        Assert.Equal("name=a%20b%26c", Encoding.UTF8.GetString(form.Encode(out string plainType)));
        Assert.Equal("application/x-www-form-urlencoded", plainType);

        // Binary data on the same form switches the next Encode to multipart, where the text value
        // goes out unescaped. Latin-1 maps each byte to one character, so bytes 0 and 255 can be
        // searched for in the string.
        form.AddBinaryData(new byte[] { 0, 255 });
        string multipart = Encoding.Latin1.GetString(form.Encode(out string type));
        Assert.StartsWith("multipart/form-data; boundary=", type);
        Assert.Contains("name=\"name\"\r\n\r\na b&c\r\n", multipart);
        Assert.Contains("name=\"file\"; filename=\"file.dat\"", multipart);
        Assert.Contains("\0\u00ff", multipart);
    }

    [Fact]
    public void Pairs_without_a_key_or_a_value_are_neither_sent_nor_signed_and_are_logged()
    {
        var fixture = new PlatformFixture();
        fixture.Transport.ThenJson("{\"code\":0}");
        var request = new HttpRequest(null) { api = "p" };
        // An empty key is dropped and logged as Key=null, just as a null value is logged as
        // Value=null.
        request.AddParam("", "x");
        request.AddParam("gone", null);
        request.AddParam("n", 1.5);
        request.Post(fixture.Manager);

        var form = Assert.Single(fixture.Transport.Sent).Form!;
        Assert.Equal(new[] { "n", "timestamp", "signature" }, form.Fields.Select(f => f.Key));
        Assert.Equal($"n=1.5&timestamp={Now}", request.signature);
        Assert.Contains("HttpRequest WWWForm 错误 api=p error:Key=null", fixture.AllLogText());
        Assert.Contains("HttpRequest WWWForm 错误 api=p error:Value=null", fixture.AllLogText());
    }

    [Fact]
    public void A_json_body_sends_every_value_as_a_string_and_keeps_the_first_time_stamp_on_retries()
    {
        var fixture = new PlatformFixture();
        // The last scripted answer repeats, so both attempts fail with status 500. With
        // repeatSpace 0 the second one goes out without the scheduler being run.
        fixture.Transport.ThenJson("", status: 500);
        var request = new HttpRequest(null) { api = "j", useRawData = true, repeat = 2, repeatSpace = 0 };
        request.AddParam("charge_id", 7);
        request.AddParam("ok", true);
        request.Post(fixture.Manager);

        Assert.Equal(2, fixture.Transport.Sent.Count);
        string body = Encoding.UTF8.GetString(fixture.Transport.Sent[1].Body!);
        // Values are quoted text, hence "7" and the capital T that bool gives in .NET. The body
        // carries signatured, the hash; signature holds the text that was hashed.
        Assert.Equal($"{{\"charge_id\":\"7\",\"ok\":\"True\",\"timestamp\":\"{Now}\",\"signature\":\"{request.signatured}\"}}", body);
        Assert.Equal("application/json", fixture.Transport.Sent[1].GetHeader("Content-Type"));
        // Both attempts use the same Params, so adding the time stamp again would leave two
        // entries here.
        Assert.Single(request.Params, p => p.Key == "timestamp");
    }

    [Fact]
    public void Neither_key_reaches_the_log_nor_the_settings_text()
    {
        var fixture = new PlatformFixture(encrypt: true);
        fixture.Transport.ThenJson("{\"code\":1099,\"error\":\"bad\"}");
        fixture.Parsers.Register("charge/channel", static (_, text) => Response.Parse<Response>(text));
        var get = new ChargeChannelRequest(null);
        get.Get(fixture.Manager);
        var post = new HttpRequest(null) { api = "enc" };
        post.UseEncrypt();
        post.AddParam("a", "b");
        post.Post(fixture.Manager);
        fixture.Log.Info(fixture.Settings.ToString());

        string log = fixture.AllLogText();
        // This proves that the signature error was logged; without it, the absence checks below
        // could pass on a log that says nothing.
        Assert.Contains("签名错误", log);
        Assert.DoesNotContain(AuthKey, log);
        Assert.DoesNotContain(EncryptKey, log);
        Assert.DoesNotContain(AuthKey, post.signature + post.encryptSignature);
    }

    [Fact]
    public void The_manager_logs_the_local_time_zone_the_login_parameters_send()
    {
        var fixture = new PlatformFixture();
        // The cast drops the fraction toward zero: an offset of +5:30 gives "5" and -3:30 gives
        // "-3".
        string hours = ((int)TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalHours).ToString(System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(hours, HttpRequest.Timezone);
        // Nothing has been sent yet, so the entry comes from constructing the manager, and it
        // appears once.
        Assert.Single(fixture.Sink.Entries, e => e.Message == "本地时区 => UTC：" + hours);
        var request = new HttpRequest(null);
        request.AddLoginParams("d-1", "English");
        Assert.Equal(hours, request.Params.Single(p => p.Key == "timezone").Value);
    }
}
