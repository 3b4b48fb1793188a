namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The platform's mall: its purchase records and settings.</summary>
// One of the platform's messages the design names; no part of the game sends it yet.
public sealed class ChargeMallRequest : HttpRequest
{
    public ChargeMallRequest(delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "charge/mall";
    }
}
