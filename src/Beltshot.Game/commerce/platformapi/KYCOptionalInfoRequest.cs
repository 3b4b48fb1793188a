namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The optional verification of a level and its reward.</summary>
public sealed class KYCOptionalInfoRequest : HttpRequest
{
    public KYCOptionalInfoRequest(string kyc_level, delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "kyc/info";
        AddParam("kyc_level", kyc_level);
    }
}
