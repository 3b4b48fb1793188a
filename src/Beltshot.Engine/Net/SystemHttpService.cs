using System.Net.Http.Headers;
using System.Net.Sockets;
using Beltshot.Engine.Timing;

namespace Beltshot.Engine.Net;

/// <summary>
/// HTTP through the runtime's <see cref="HttpClient"/>: the exchange runs on the thread pool and its completion
/// is queued on the main thread. A time-out ends as <see cref="HttpRequestState.TimedOut"/>, a refused or broken
/// connection as <see cref="HttpRequestState.Error"/>; nothing is thrown to the caller.
/// </summary>
public sealed class SystemHttpService : IHttpService, IDisposable
{
    private readonly HttpClient client;

    public SystemHttpService(HttpMessageHandler? handler = null)
    {
        // Each request carries its own time-out; the client's own would cut the longest of them short.
        client = handler is null ? new HttpClient() : new HttpClient(handler);
        client.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <summary>
    /// When set, no exchange waits longer than this, whatever its request asks: tests of a stalling server
    /// use it to see the time-outs without waiting half a minute for each.
    /// </summary>
    public TimeSpan? TimeoutCap { get; set; }

    public void Send(HttpRequest request, MainThreadQueue mainThread, Action<HttpResponse> onComplete)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(onComplete);
        _ = RunAsync(request, mainThread, onComplete);
    }

    public void Dispose() => client.Dispose();

    private async Task RunAsync(HttpRequest request, MainThreadQueue mainThread, Action<HttpResponse> onComplete)
    {
        HttpResponse response = await ExchangeAsync(request).ConfigureAwait(false);
        mainThread.Enqueue(() => onComplete(response));
    }

    /// <summary>One exchange, start to end, with no main thread involved (tests answer it on a frame of their own).</summary>
    internal async Task<HttpResponse> ExchangeAsync(HttpRequest request)
    {
        TimeSpan timeout = TimeSpan.FromSeconds(Math.Max(1, request.TimeoutSeconds));
        if (TimeoutCap is { } cap && cap < timeout) timeout = cap;
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using HttpRequestMessage message = Build(request);
            using HttpResponseMessage reply = await client.SendAsync(message, cancel.Token).ConfigureAwait(false);
            string body = await reply.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            return new HttpResponse(HttpRequestState.Finished, (int)reply.StatusCode, reply.ReasonPhrase ?? "", body);
        }
        catch (OperationCanceledException e) when (cancel.IsCancellationRequested)
        {
            return new HttpResponse(HttpRequestState.TimedOut, exception: Describe(e));
        }
        catch (HttpRequestException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
        {
            return new HttpResponse(HttpRequestState.ConnectionTimedOut, exception: Describe(e));
        }
        catch (Exception e)
        {
            // Refused, broken, or a request the client will not send at all (a scheme it does not speak, a
            // content type that is no media type): the caller is told in every case, never left waiting.
            return new HttpResponse(HttpRequestState.Error, exception: Describe(e));
        }
    }

    private static HttpRequestMessage Build(HttpRequest request)
    {
        var message = new HttpRequestMessage(request.Verb == HttpVerb.Get ? HttpMethod.Get : HttpMethod.Post, request.Url);
        string? contentType = null;
        foreach (KeyValuePair<string, string> header in request.Headers)
        {
            if (string.Equals(header.Key, "Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = header.Value;
            else message.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }
        if (request.Verb == HttpVerb.Post)
        {
            if (request.RawBody is { } raw)
            {
                var content = new ByteArrayContent(raw);
                content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType ?? request.RawContentType);
                message.Content = content;
            }
            else
            {
                message.Content = new FormUrlEncodedContent(request.FormFields);
            }
        }
        return message;
    }

    private static string Describe(Exception e) => $"{e.Message}\n{e.StackTrace}";
}
