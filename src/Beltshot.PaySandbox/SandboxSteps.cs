namespace Beltshot.PaySandbox;

public static class SandboxSteps
{
    public const string Webview = "webview";
    public const string Complete = "complete";
    public const string Browser = "browser";
    public const string WaitForm = "wait_form";

    /// <summary>Test card numbers that choose the card launch's step whatever the sandbox is set to.</summary>
    public static readonly IReadOnlyDictionary<string, string> CardNumberSteps = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["5555555555554444"] = Complete,
        ["4000000000003220"] = Browser,
        ["4000000000000002"] = WaitForm,
        ["4242424242424242"] = Webview,
    };

    public static bool IsCardStep(string step) => step is Webview or Complete or Browser or WaitForm;

    /// <summary>The step of a card launch: the card number's own, else the configured one.</summary>
    public static string ForCard(string cardNumber, string configured) =>
        CardNumberSteps.TryGetValue(cardNumber, out string? step) ? step : configured;
}
