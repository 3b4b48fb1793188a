namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>Claims the reward of an optional verification.</summary>
public sealed class KYCOptionalGetRewardRequest : HttpRequest
{
    public KYCOptionalGetRewardRequest(string kyc_level, delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "kyc/reward";
        AddParam("kyc_level", kyc_level);
        repeat = 3;
        repeatSpace = 1.0f;
    }
}
