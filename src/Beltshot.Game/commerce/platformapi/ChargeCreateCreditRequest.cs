namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>A card charge on the platform; its parameters are the caller's.</summary>
// One of the platform's messages the design names; no part of the game sends it yet.
public sealed class ChargeCreateCreditRequest : HttpRequest
{
    public ChargeCreateCreditRequest(delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "charge/create/credit_card";
    }
}
