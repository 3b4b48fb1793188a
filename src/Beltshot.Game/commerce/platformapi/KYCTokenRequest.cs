namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>A token for identity verification at a level.</summary>
// One of the platform's messages the design names; no part of the game sends it yet.
public sealed class KYCTokenRequest : HttpRequest
{
    public KYCTokenRequest(string kyc_level, delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "kyc/token";
        AddParam("kyc_level", kyc_level);
    }
}
