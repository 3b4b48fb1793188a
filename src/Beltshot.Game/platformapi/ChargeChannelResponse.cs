/*
 * Extends the base reply with a channel array that is null until set.
 */
namespace Beltshot.Game.PlatformApi;

public sealed class ChargeChannelResponse : Response
{
    public ChargeChannel[]? data;
}
