namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The payment channels open to this user.</summary>
// One of the platform's messages the design names; no part of the game sends it yet.
public sealed class ChargeChannelPayCRequest : HttpRequest
{
    public ChargeChannelPayCRequest(delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "payment/user/channel";
        timeout = 15;
    }
}
