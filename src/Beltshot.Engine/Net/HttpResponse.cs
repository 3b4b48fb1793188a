namespace Beltshot.Engine.Net;

/// <summary>
/// How an exchange ended: its final state, and when it <see cref="HttpRequestState.Finished"/> the status code,
/// status text and body. A failed exchange carries the exception's message and stack trace instead.
/// </summary>
public sealed class HttpResponse
{
    public HttpResponse(HttpRequestState state, int statusCode = 0, string statusMessage = "", string body = "", string? exception = null)
    {
        State = state;
        StatusCode = statusCode;
        StatusMessage = statusMessage;
        Body = body;
        Exception = exception;
    }

    public HttpRequestState State { get; }
    public int StatusCode { get; }
    public string StatusMessage { get; }
    public string Body { get; }

    /// <summary>The failure's message, a line break and its stack trace; null when nothing was thrown.</summary>
    public string? Exception { get; }

    public bool IsFinished => State == HttpRequestState.Finished;

    /// <summary>Finished with a status of 200 to 299, or 304.</summary>
    public bool IsSuccess => IsFinished && (StatusCode is >= 200 and <= 299 || StatusCode == 304);

    public static HttpResponse Ok(string body) => new(HttpRequestState.Finished, 200, "OK", body);
}
