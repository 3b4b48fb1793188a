/*
 * Names the two launch steps as constants, which lets SandboxCommandLine match them in a pattern.
 */
namespace Beltshot.PaySandbox;

public static class SandboxSteps
{
    public const string Webview = "webview";
    public const string Complete = "complete";
}
