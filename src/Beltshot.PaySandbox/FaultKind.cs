namespace Beltshot.PaySandbox;

/// <summary>What a fault switch makes the sandbox do instead of answering well.</summary>
public enum FaultKind
{
    /// <summary>HTTP 500, before anything is done.</summary>
    Http500,

    /// <summary>The work is done, then the reply is held past the client's time-out.</summary>
    Stall,

    /// <summary>The work is done, then the reply is not JSON.</summary>
    InvalidJson,

    /// <summary>A refusal: "status" 0 with an error block, nothing done.</summary>
    Status0,
}
