namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>Claims the reward of an optional verification.</summary>
// One of the platform's messages the design names; no part of the game sends it yet.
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
