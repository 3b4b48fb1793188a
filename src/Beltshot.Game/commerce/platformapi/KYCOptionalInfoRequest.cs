namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The optional verification of a level and its reward.</summary>
// One of the platform's messages the design names; no part of the game sends it yet.
public sealed class KYCOptionalInfoRequest : HttpRequest
{
    public KYCOptionalInfoRequest(string kyc_level, delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "kyc/info";
        AddParam("kyc_level", kyc_level);
    }
}
