namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>A card charge on the platform; its parameters are the caller's.</summary>
public sealed class ChargeCreateCreditRequest : HttpRequest
{
    public ChargeCreateCreditRequest(delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "charge/create/credit_card";
    }
}
