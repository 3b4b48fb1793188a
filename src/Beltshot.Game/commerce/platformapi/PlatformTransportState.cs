namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>
/// Where an HTTP exchange ended. The numbers are those the result codes are made from: a failed exchange
/// reaches its handler with minus this number as its code (Initial alone gives -3, see <see cref="HttpRespCode"/>).
/// </summary>
public enum PlatformTransportState
{
    Initial = 0,
    Queued = 1,
    Processing = 2,
    Finished = 3,
    Error = 4,
    Aborted = 5,
    ConnectionTimedOut = 6,
    TimedOut = 7,
}
