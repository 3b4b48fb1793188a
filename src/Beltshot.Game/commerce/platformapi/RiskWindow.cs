namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The risk step of a charge: the platform holds charges back until its end time.</summary>
public static class RiskWindow
{
    public const string RiskControlStep = "risk_control";

    public static bool IsRiskStep(string? step) => !string.IsNullOrEmpty(step) && step == RiskControlStep;

    /// <summary>In risk while the server clock is before the end second; at the end second itself the window is over.</summary>
    public static bool IsInRisk(string? step, int? endTime, int serverNow) =>
        IsRiskStep(step) && endTime.HasValue && serverNow < endTime.Value;
}
