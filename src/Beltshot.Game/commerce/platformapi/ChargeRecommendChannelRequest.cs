namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The channel the platform recommends; its parameters are the caller's.</summary>
public sealed class ChargeRecommendChannelRequest : HttpRequest
{
    public ChargeRecommendChannelRequest(delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "charge/recommend/channel";
    }
}
