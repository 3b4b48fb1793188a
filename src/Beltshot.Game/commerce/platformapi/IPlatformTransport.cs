namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>
/// The HTTP client the platform pipeline sends through. The host adapts its own HTTP facility to it; tests
/// use a scripted one. <paramref name="done"/> must run on the main thread, in a later frame than the send.
/// </summary>
public interface IPlatformTransport
{
    void Send(PlatformHttpMessage message, Action<PlatformHttpResult> done);
}
