using System.Text;
using Beltshot.Game.Commerce.PlatformApi;

namespace Beltshot.Game.Tests.PlatformApi;

/// <summary>
/// A transport that answers from a script: each send takes the next scripted result (the last one repeats).
/// With <see cref="Hold"/> set, sends wait until <see cref="Release"/>, like an exchange still in flight.
/// </summary>
internal sealed class ScriptedTransport : IPlatformTransport
{
    private readonly Queue<Func<PlatformHttpMessage, PlatformHttpResult>> script = new();
    private Func<PlatformHttpMessage, PlatformHttpResult>? last;
    private readonly List<(PlatformHttpMessage Message, Action<PlatformHttpResult> Done)> held = new();

    public List<PlatformHttpMessage> Sent { get; } = new();

    public bool Hold { get; set; }

    public ScriptedTransport Then(Func<PlatformHttpMessage, PlatformHttpResult> answer)
    {
        script.Enqueue(answer);
        return this;
    }

    public ScriptedTransport ThenJson(string json, int status = 200) =>
        Then(_ => new PlatformHttpResult(PlatformTransportState.Finished, status, status == 200 ? "OK" : "Error", Encoding.UTF8.GetBytes(json)));

    public ScriptedTransport ThenFailure(PlatformTransportState state) =>
        Then(_ => new PlatformHttpResult(state, exceptionText: "scripted " + state));

    public void Send(PlatformHttpMessage message, Action<PlatformHttpResult> done)
    {
        Sent.Add(message);
        if (Hold) held.Add((message, done));
        else done(Answer(message));
    }

    public void Release()
    {
        Hold = false;
        var waiting = held.ToArray();
        held.Clear();
        foreach (var (message, done) in waiting) done(Answer(message));
    }

    private PlatformHttpResult Answer(PlatformHttpMessage message)
    {
        if (script.Count > 0) last = script.Dequeue();
        return last?.Invoke(message) ?? throw new InvalidOperationException("nothing scripted");
    }
}
