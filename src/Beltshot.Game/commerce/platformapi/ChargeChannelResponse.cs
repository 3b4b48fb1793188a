namespace Beltshot.Game.Commerce.PlatformApi;

// The reply to one of the platform's messages the design names; no part of the game asks for it yet.
public sealed class ChargeChannelResponse : Response
{
    public ChargeChannel[]? data;
}
