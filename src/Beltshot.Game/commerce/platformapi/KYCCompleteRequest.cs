namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>Reports an identity verification as done.</summary>
// One of the platform's messages the design names; no part of the game sends it yet.
public sealed class KYCCompleteRequest : HttpRequest
{
    public KYCCompleteRequest(string kyc_level, int kyc_type, delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "kyc/submit";
        AddParam("kyc_level", kyc_level);
        AddParam("kyc_type", kyc_type);
    }
}
