namespace Beltshot.PaySandbox;

/// <summary>One order as the sandbox keeps it; <see cref="Status"/> uses the pay center's numbers (0 created … 3 paid, 2 failed, 9 cancelled).</summary>
public sealed record SandboxOrder(
    string OrderNo,
    string AppOrderId,
    string AppUserId,
    string Channel,
    string Amount,
    string Currency,
    int Status,
    long CreatedAt,
    long? PayAt);
