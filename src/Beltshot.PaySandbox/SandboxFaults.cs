namespace Beltshot.PaySandbox;

/// <summary>
/// The switches tests turn to make the sandbox misbehave: a fault for launches, queries or both, for a number
/// of requests or until cleared; and <see cref="Unpaid"/>, which leaves every order unpaid (Pay on the page and a
/// "complete" launch then end in a failed payment).
/// </summary>
public sealed class SandboxFaults
{
    private readonly object gate = new();
    private readonly List<Switch> switches = new();
    private volatile bool unpaid;

    public bool Unpaid
    {
        get => unpaid;
        set => unpaid = value;
    }

    /// <summary>Turns a fault on for <paramref name="times"/> requests (every request when null).</summary>
    public void Set(FaultKind kind, FaultTarget target, int? times = null)
    {
        lock (gate) switches.Add(new Switch(kind, target, times ?? -1));
    }

    public void Clear()
    {
        lock (gate) switches.Clear();
        unpaid = false;
    }

    /// <summary>The fault for this request, used up by one; null when the request is to be answered well.</summary>
    internal FaultKind? Take(FaultTarget target)
    {
        lock (gate)
        {
            foreach (Switch s in switches)
            {
                if (s.TimesLeft == 0 || (s.Target != FaultTarget.Any && target != FaultTarget.Any && s.Target != target)) continue;
                if (s.TimesLeft > 0) s.TimesLeft--;
                return s.Kind;
            }
        }
        return null;
    }

    /// <summary>Reads a command-line switch: "500", "stall", "invalid-json", "status0", with ":launch" or ":query".</summary>
    public static bool TryParse(string text, out FaultKind kind, out FaultTarget target)
    {
        target = FaultTarget.Any;
        kind = default;
        string[] parts = text.Split(':');
        if (parts.Length > 1 && !Enum.TryParse(parts[1], ignoreCase: true, out target)) return false;
        switch (parts[0].ToLowerInvariant())
        {
            case "500": kind = FaultKind.Http500; return true;
            case "stall": kind = FaultKind.Stall; return true;
            case "invalid-json": kind = FaultKind.InvalidJson; return true;
            case "status0": kind = FaultKind.Status0; return true;
            default: return false;
        }
    }

    private sealed class Switch(FaultKind kind, FaultTarget target, int timesLeft)
    {
        public FaultKind Kind { get; } = kind;
        public FaultTarget Target { get; } = target;
        public int TimesLeft { get; set; } = timesLeft;
    }
}
