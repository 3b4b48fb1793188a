namespace Beltshot.Engine.Net;

/// <summary>Where an HTTP exchange ended (or stands). Only <see cref="Finished"/> carries a status and a body.</summary>
public enum HttpRequestState
{
    Initial,
    Queued,
    Processing,
    Finished,
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}
