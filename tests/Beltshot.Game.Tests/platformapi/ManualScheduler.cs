using Beltshot.Game.Commerce.PlatformApi;

namespace Beltshot.Game.Tests.PlatformApi;

/// <summary>Keeps delayed actions until the test runs them, so a pause can be seen before it ends.</summary>
internal sealed class ManualScheduler : IPlatformScheduler
{
    public List<(float Seconds, Action Action)> Pending { get; } = new();

    public void After(float seconds, Action action) => Pending.Add((seconds, action));

    public void RunPending()
    {
        var due = Pending.ToArray();
        Pending.Clear();
        foreach (var (_, action) in due) action();
    }
}
