/*
 * Tests EngineHttpTransport in two halves. ToHttpRequest is called directly to see how a platform
 * message is translated, with a raw body, with form fields or as multipart. Send is run against a
 * ScriptedHttpService and a MainThreadQueue that the test drains itself, to see which addresses
 * are let through and what the handler gets back.
 */
using System.Text;
using Beltshot.Engine.Net;
using Beltshot.Engine.Timing;
using Beltshot.Game.Commerce.PlatformApi;

namespace Beltshot.Game.Tests.PlatformApi;

/// <summary>The platform pipeline's exchanges as the engine's HTTP client receives them, and their answers back.</summary>
public class EngineHttpTransportTests
{
    /// <summary>
    /// The default address is https, one that Send accepts; the 15 is the timeout in seconds that
    /// the engine request must carry over.
    /// </summary>
    private static PlatformHttpMessage Post(string url = "https://pay.example/api/charge/create/")
    {
        var message = new PlatformHttpMessage(false, url, 15);
        message.SetHeader("AppVer", "1.2");
        return message;
    }

    [Fact]
    public void A_json_body_keeps_its_content_type_and_a_form_without_a_file_goes_as_fields()
    {
        PlatformHttpMessage json = Post();
        json.SetHeader("Content-Type", "application/json");
        json.Body = Encoding.UTF8.GetBytes("{\"a\":\"1\"}");
        Beltshot.Engine.Net.HttpRequest jsonRequest = EngineHttpTransport.ToHttpRequest(json);
        Assert.Equal("application/json", jsonRequest.RawContentType);
        Assert.Equal("{\"a\":\"1\"}", Encoding.UTF8.GetString(jsonRequest.RawBody!));
        // The content type moves to RawContentType and has to leave the plain headers, or it would
        // be given twice.
        Assert.DoesNotContain(jsonRequest.Headers, h => h.Key == "Content-Type");
        Assert.Contains(new KeyValuePair<string, string>("AppVer", "1.2"), jsonRequest.Headers);
        Assert.Equal(15, jsonRequest.TimeoutSeconds);

        PlatformHttpMessage form = Post();
        form.Form = new PlatformForm();
        form.Form.AddField("name", "paypal");
        form.Form.AddField("signature", "abc");
        Beltshot.Engine.Net.HttpRequest formRequest = EngineHttpTransport.ToHttpRequest(form);
        // Without a file the body stays null and the fields are passed on in the order they were
        // added.
        Assert.Null(formRequest.RawBody);
        Assert.Equal(new[] { "name", "signature" }, formRequest.FormFields.Select(f => f.Key));
    }

    [Fact]
    public void A_form_with_a_file_goes_as_multipart_with_the_file_in_it()
    {
        PlatformHttpMessage form = Post();
        form.Form = new PlatformForm();
        form.Form.AddField("name", "paypal");
        // Binary data is what turns the form into multipart.
        form.Form.AddBinaryData([1, 2, 3]);

        Beltshot.Engine.Net.HttpRequest request = EngineHttpTransport.ToHttpRequest(form);

        Assert.StartsWith("multipart/form-data; boundary=", request.RawContentType);
        string body = Encoding.UTF8.GetString(request.RawBody!);
        Assert.Contains("name=\"file\"", body);
        Assert.Contains("name=\"name\"", body);
        // The fields are already written into the multipart body, so they must not be listed here
        // as well.
        Assert.Empty(request.FormFields);
    }

    /// <summary>
    /// Scheme and host both count: plain http is refused for a remote host but allowed for
    /// loopback, and ftp is refused even there.
    /// </summary>
    [Theory]
    [InlineData("http://pay.example/api/charge/create/", false)]
    [InlineData("ftp://127.0.0.1/api/charge/create/", false)]
    [InlineData("http://127.0.0.1:5080/api/charge/create/", true)]
    [InlineData("https://pay.example/api/charge/create/", true)]
    public void Only_https_or_loopback_addresses_are_sent_to(string url, bool sent)
    {
        var http = new ScriptedHttpService().Respond("/api/charge/create/", 200, "{\"code\":0}");
        var queue = new MainThreadQueue();
        PlatformHttpResult? result = null;

        new EngineHttpTransport(http, queue).Send(Post(url), r => result = r);
        // Send got this queue to hand its answer back on, so it is drained before the result is
        // read.
        queue.RunPending(new Beltshot.Engine.Logging.Logger());

        // A refused address never reaches the HTTP service, yet the handler still hears an Error
        // result, so a caller is not left waiting.
        Assert.Equal(sent ? 1 : 0, http.Requests.Count);
        Assert.Equal(sent ? PlatformTransportState.Finished : PlatformTransportState.Error, result!.State);
        if (sent) Assert.Equal("{\"code\":0}", Encoding.UTF8.GetString(result.Body));
    }
}
