namespace Beltshot.PaySandbox;

/// <summary>
/// One group of the sandbox's endpoints, in a class of its own: the pay center below "/api/v1", the payment
/// page, and later the platform API below "/api" and the card launches.
/// </summary>
public interface ISandboxEndpoints
{
    void Map(IEndpointRouteBuilder app, SandboxContext context);
}
