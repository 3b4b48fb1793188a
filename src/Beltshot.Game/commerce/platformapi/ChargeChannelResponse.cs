namespace Beltshot.Game.Commerce.PlatformApi;

public sealed class ChargeChannelResponse : Response
{
    public ChargeChannel[]? data;
}
