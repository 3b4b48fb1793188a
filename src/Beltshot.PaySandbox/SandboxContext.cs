namespace Beltshot.PaySandbox;

/// <summary>What every endpoint group of one sandbox shares: its options, its orders, its fault switches and its clock.</summary>
public sealed class SandboxContext(SandboxOptions options, OrderStore orders, SandboxFaults faults, Func<DateTimeOffset> utcNow, ILogger log)
{
    public SandboxOptions Options { get; } = options;
    public OrderStore Orders { get; } = orders;
    public SandboxFaults Faults { get; } = faults;
    public ILogger Log { get; } = log;

    public long UnixNow => utcNow().ToUnixTimeSeconds();
}
