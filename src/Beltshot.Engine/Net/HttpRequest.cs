namespace Beltshot.Engine.Net;

/// <summary>
/// One HTTP exchange to make: the verb, the URL, headers, and for a POST either URL-encoded form fields or a
/// raw body. The caller fills it in and hands it to <see cref="IHttpService.Send"/>; it is not changed there.
/// </summary>
public sealed class HttpRequest
{
    public const int DefaultTimeoutSeconds = 30;

    public HttpRequest(HttpVerb verb, string url)
    {
        Verb = verb;
        Url = url;
    }

    public HttpVerb Verb { get; }
    public string Url { get; }

    /// <summary>Seconds the whole exchange may take before it ends as <see cref="HttpRequestState.TimedOut"/>.</summary>
    public int TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    public List<KeyValuePair<string, string>> Headers { get; } = new();

    /// <summary>Sent as an "application/x-www-form-urlencoded" body when there is no <see cref="RawBody"/>.</summary>
    public List<KeyValuePair<string, string>> FormFields { get; } = new();

    /// <summary>A body sent as it stands, with the "Content-Type" header of <see cref="Headers"/> (or <see cref="RawContentType"/>).</summary>
    public byte[]? RawBody { get; set; }

    public string RawContentType { get; set; } = "application/octet-stream";

    public HttpRequest AddHeader(string name, string value)
    {
        Headers.Add(new(name, value));
        return this;
    }

    public HttpRequest AddField(string key, string value)
    {
        FormFields.Add(new(key, value));
        return this;
    }

    /// <summary>The path of <see cref="Url"/> ("/api/v1/payments/paypal"), or the whole text when it is not an absolute URL.</summary>
    public string Path => Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri) ? uri.AbsolutePath : Url;
}
