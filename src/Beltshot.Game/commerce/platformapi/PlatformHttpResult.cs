namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>How one exchange ended, as the transport reports it on the main thread.</summary>
public sealed class PlatformHttpResult
{
    public PlatformHttpResult(PlatformTransportState state, int statusCode = 0, string statusText = "", byte[]? body = null, string? exceptionText = null)
    {
        State = state;
        StatusCode = statusCode;
        StatusText = statusText;
        Body = body ?? Array.Empty<byte>();
        ExceptionText = exceptionText;
    }

    public PlatformTransportState State { get; }

    /// <summary>The HTTP status; 0 when no reply arrived.</summary>
    public int StatusCode { get; }

    public string StatusText { get; }

    public byte[] Body { get; }

    /// <summary>What went wrong below HTTP (a refused connection, a name that did not resolve); null when nothing did.</summary>
    public string? ExceptionText { get; }

    public bool IsSuccessStatus => State == PlatformTransportState.Finished && (StatusCode is >= 200 and <= 299 || StatusCode == 304);
}
