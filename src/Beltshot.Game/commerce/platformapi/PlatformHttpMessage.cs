namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>One HTTP exchange as the pipeline hands it to the transport: a GET, a raw POST body, or a form.</summary>
public sealed class PlatformHttpMessage
{
    public PlatformHttpMessage(bool isGet, string url, int timeoutSeconds)
    {
        IsGet = isGet;
        Url = url;
        TimeoutSeconds = timeoutSeconds;
    }

    public bool IsGet { get; }

    public string Url { get; }

    public int TimeoutSeconds { get; }

    /// <summary>Request headers in the order they were set; a later header of the same name replaces the earlier.</summary>
    public List<KeyValuePair<string, string>> Headers { get; } = new();

    /// <summary>The raw POST body (JSON text or the encrypted envelope); null for a GET or a form.</summary>
    public byte[]? Body { get; set; }

    /// <summary>The form of a form POST; null otherwise.</summary>
    public PlatformForm? Form { get; set; }

    public void SetHeader(string name, string value)
    {
        for (int i = 0; i < Headers.Count; i++)
        {
            if (string.Equals(Headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                Headers[i] = new(name, value);
                return;
            }
        }
        Headers.Add(new(name, value));
    }

    public string? GetHeader(string name)
    {
        for (int i = 0; i < Headers.Count; i++)
            if (string.Equals(Headers[i].Key, name, StringComparison.OrdinalIgnoreCase)) return Headers[i].Value;
        return null;
    }
}
