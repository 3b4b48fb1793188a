namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The charge channels the platform offers.</summary>
// One of the platform's messages the design names; no part of the game sends it yet.
public sealed class ChargeChannelRequest : HttpRequest
{
    public ChargeChannelRequest(delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "charge/channel";
    }
}
