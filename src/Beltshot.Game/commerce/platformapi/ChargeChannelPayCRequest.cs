namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The payment channels open to this user.</summary>
public sealed class ChargeChannelPayCRequest : HttpRequest
{
    public ChargeChannelPayCRequest(delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "payment/user/channel";
        timeout = 15;
    }
}
