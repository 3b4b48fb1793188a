using Beltshot.Engine.Timing;

namespace Beltshot.Engine.Net;

/// <summary>
/// The host's HTTP client. <see cref="Send"/> returns at once; the exchange runs elsewhere and its completion is
/// queued on <paramref name="mainThread"/>, so it runs at the start of a later frame on the game's thread.
/// The completion is called exactly once, whatever happens.
/// </summary>
public interface IHttpService
{
    void Send(HttpRequest request, MainThreadQueue mainThread, Action<HttpResponse> onComplete);
}
