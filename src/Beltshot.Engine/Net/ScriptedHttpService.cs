using Beltshot.Engine.Timing;

namespace Beltshot.Engine.Net;

/// <summary>
/// The headless stand-in for HTTP: no network, answers that a test scripts per path (or whole URL). A rule can
/// answer, fail with a final state, or stall (the exchange is held until <see cref="TimeOutStalled"/> ends it as
/// timed out). Rules are tried in the order they were added; a rule given a count is used that many times and
/// then skipped. A request that no rule matches fails as <see cref="HttpRequestState.Error"/>. Every request is
/// recorded. Completions are queued on the main thread, so they run in the next frame, as real ones would.
/// </summary>
public sealed class ScriptedHttpService : IHttpService
{
    private readonly List<Rule> rules = new();
    private readonly List<HttpRequest> requests = new();
    private readonly List<(MainThreadQueue Queue, Action<HttpResponse> Done)> stalled = new();
    private readonly object gate = new();

    /// <summary>Every request sent, in order.</summary>
    public IReadOnlyList<HttpRequest> Requests
    {
        get
        {
            lock (gate) return requests.ToArray();
        }
    }

    public int StalledCount
    {
        get
        {
            lock (gate) return stalled.Count;
        }
    }

    /// <summary>Answers with the handler's response; a null response stalls the exchange.</summary>
    public ScriptedHttpService On(string pathOrUrl, Func<HttpRequest, HttpResponse?> handler, int? times = null)
    {
        lock (gate) rules.Add(new Rule(pathOrUrl, handler, times));
        return this;
    }

    public ScriptedHttpService Respond(string pathOrUrl, int status, string body, int? times = null) =>
        On(pathOrUrl, _ => new HttpResponse(HttpRequestState.Finished, status, status is >= 200 and < 300 ? "OK" : "Error", body), times);

    public ScriptedHttpService Fail(string pathOrUrl, HttpRequestState state = HttpRequestState.Error, int? times = null) =>
        On(pathOrUrl, _ => new HttpResponse(state, exception: $"scripted {state}"), times);

    public ScriptedHttpService Stall(string pathOrUrl, int? times = null) => On(pathOrUrl, static _ => null, times);

    /// <summary>Ends every stalled exchange as <see cref="HttpRequestState.TimedOut"/>.</summary>
    public void TimeOutStalled()
    {
        (MainThreadQueue Queue, Action<HttpResponse> Done)[] held;
        lock (gate)
        {
            held = stalled.ToArray();
            stalled.Clear();
        }
        var timedOut = new HttpResponse(HttpRequestState.TimedOut, exception: "scripted time-out");
        foreach (var (queue, done) in held) queue.Enqueue(() => done(timedOut));
    }

    public void Send(HttpRequest request, MainThreadQueue mainThread, Action<HttpResponse> onComplete)
    {
        Func<HttpRequest, HttpResponse?>? handler = null;
        lock (gate)
        {
            requests.Add(request);
            foreach (Rule rule in rules)
            {
                if (!rule.Matches(request) || rule.TimesLeft == 0) continue;
                if (rule.TimesLeft > 0) rule.TimesLeft--;
                handler = rule.Handler;
                break;
            }
        }

        HttpResponse? response = handler is null
            ? new HttpResponse(HttpRequestState.Error, exception: $"no scripted reply for {request.Path}")
            : handler(request);
        if (response is null)
        {
            lock (gate) stalled.Add((mainThread, onComplete));
            return;
        }
        mainThread.Enqueue(() => onComplete(response));
    }

    private sealed class Rule(string key, Func<HttpRequest, HttpResponse?> handler, int? times)
    {
        public Func<HttpRequest, HttpResponse?> Handler { get; } = handler;
        public int TimesLeft { get; set; } = times ?? -1;

        public bool Matches(HttpRequest request)
        {
            if (request.Url == key) return true;
            string path = request.Path;
            return path == key || path.EndsWith("/" + key.TrimStart('/'), StringComparison.Ordinal);
        }
    }
}
