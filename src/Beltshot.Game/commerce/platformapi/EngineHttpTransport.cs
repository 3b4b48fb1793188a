using System.Text;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Net;
using NetRequest = Beltshot.Engine.Net.HttpRequest;
using Beltshot.Engine.Timing;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>
/// The platform pipeline's transport over the engine's HTTP facility: a GET, a raw body (JSON or the envelope)
/// or a form (URL-encoded, or multipart when it carries a file), completed on the scene's main thread. An
/// address the game must not send to (plain http off this machine) fails like an exchange that never left, so
/// a signed request never goes out in the clear.
/// </summary>
public sealed class EngineHttpTransport : IPlatformTransport
{
    private readonly IHttpService http;
    private readonly MainThreadQueue mainThread;
    private readonly Logger? log;

    public EngineHttpTransport(IHttpService http, MainThreadQueue mainThread, Logger? log = null)
    {
        this.http = http;
        this.mainThread = mainThread;
        this.log = log;
    }

    public void Send(PlatformHttpMessage message, Action<PlatformHttpResult> done)
    {
        if (!PayCenterUrlPolicy.IsAllowed(message.Url, out string refusal))
        {
            log?.Error("EngineHttpTransport: refused to send to the platform API: " + refusal + ".");
            mainThread.Enqueue(() => done(new PlatformHttpResult(PlatformTransportState.Error, exceptionText: refusal)));
            return;
        }
        http.Send(ToHttpRequest(message), mainThread, response => done(ToResult(response)));
    }

    public static NetRequest ToHttpRequest(PlatformHttpMessage message)
    {
        var request = new NetRequest(message.IsGet ? HttpVerb.Get : HttpVerb.Post, message.Url)
        {
            TimeoutSeconds = message.TimeoutSeconds,
        };
        string? contentType = null;
        foreach (var header in message.Headers)
        {
            // The content type goes with the body, not among the plain headers.
            if (header.Key.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = header.Value;
            else request.AddHeader(header.Key, header.Value);
        }
        if (message.IsGet) return request;

        if (message.Body is { } body)
        {
            request.RawBody = body;
            request.RawContentType = contentType ?? "application/json";
        }
        else if (message.Form is { } form)
        {
            if (form.File is null)
            {
                foreach (var field in form.Fields) request.AddField(field.Key, field.Value);
            }
            else
            {
                request.RawBody = form.Encode(out string multipart);
                request.RawContentType = multipart;
            }
        }
        return request;
    }

    public static PlatformHttpResult ToResult(HttpResponse response) => new(
        (PlatformTransportState)(int)response.State, response.StatusCode, response.StatusMessage,
        Encoding.UTF8.GetBytes(response.Body), response.Exception);
}
