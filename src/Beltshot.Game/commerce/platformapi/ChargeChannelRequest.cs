namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The charge channels the platform offers.</summary>
public sealed class ChargeChannelRequest : HttpRequest
{
    public ChargeChannelRequest(delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "charge/channel";
    }
}
