namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The verification state of a level.</summary>
// One of the platform's messages the design names; no part of the game sends it yet.
public sealed class KYCStatusRequest : HttpRequest
{
    public KYCStatusRequest(string kyc_level, delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "kyc/status";
        AddParam("kyc_level", kyc_level);
    }
}
