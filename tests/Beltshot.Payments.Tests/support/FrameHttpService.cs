using Beltshot.Engine.Net;
using Beltshot.Engine.Timing;

namespace Beltshot.Payments.Tests.Support;

/// <summary>
/// The game's HTTP answered on its own frames by a server in memory. Each request goes through the desktop's own
/// client (<see cref="SystemHttpService"/>: the same message built, the same reply read) to the handler, and is
/// answered before <see cref="Send"/> returns; its completion is queued on the main thread, so the game hears it at
/// the start of the next frame, every time, however busy the machine is. A reply that <see cref="Withholds"/> claims
/// never comes (the server did its work, as a stalling server does): the exchange ends as timed out at the first
/// frame at which its time-out has passed on the game's clock (<see cref="Clock"/>).
/// </summary>
public sealed class FrameHttpService : IHttpService, IDisposable
{
    private readonly SystemHttpService client;

    public FrameHttpService(HttpMessageHandler server)
    {
        client = new SystemHttpService(server);
    }

    /// <summary>Seconds on the game's clock (the scene's real time); <see cref="PayScene.Create"/> sets it.</summary>
    public Func<double> Clock { get; set; } = static () => 0;

    /// <summary>
    /// Asked of every answered request: true holds its reply back for good. The game waits out the request's
    /// time-out, at most <see cref="TimeoutCap"/>.
    /// </summary>
    public Func<HttpRequest, bool>? Withholds { get; set; }

    /// <summary>The longest time-out a withheld exchange waits, as <see cref="SystemHttpService.TimeoutCap"/>.</summary>
    public TimeSpan? TimeoutCap { get; set; }

    public void Send(HttpRequest request, MainThreadQueue mainThread, Action<HttpResponse> onComplete)
    {
        // The server in memory runs on the thread pool; nothing it waits for needs this thread.
        HttpResponse response = client.ExchangeAsync(request).GetAwaiter().GetResult();
        if (Withholds?.Invoke(request) != true)
        {
            mainThread.Enqueue(() => onComplete(response));
            return;
        }

        double seconds = Math.Max(1, request.TimeoutSeconds);
        if (TimeoutCap is { } cap && cap.TotalSeconds < seconds) seconds = cap.TotalSeconds;
        double due = Clock() + seconds;
        var timedOut = new HttpResponse(HttpRequestState.TimedOut, exception: $"reply to {request.Path} withheld past its time-out");
        void Wait()
        {
            // Work queued while the queue runs waits for the next frame: this looks once a frame.
            if (Clock() >= due) onComplete(timedOut);
            else mainThread.Enqueue(Wait);
        }
        mainThread.Enqueue(Wait);
    }

    public void Dispose() => client.Dispose();
}
