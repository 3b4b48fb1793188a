namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The channel the platform recommends; its parameters are the caller's.</summary>
// One of the platform's messages the design names; no part of the game sends it yet.
public sealed class ChargeRecommendChannelRequest : HttpRequest
{
    public ChargeRecommendChannelRequest(delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "charge/recommend/channel";
    }
}
