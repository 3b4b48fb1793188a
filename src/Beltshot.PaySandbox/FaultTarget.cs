namespace Beltshot.PaySandbox;

/// <summary>Which requests a fault switch acts on.</summary>
public enum FaultTarget
{
    Launch,
    Query,
    Any,
}
