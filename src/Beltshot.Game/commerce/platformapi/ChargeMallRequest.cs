namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The platform's mall: its purchase records and settings.</summary>
public sealed class ChargeMallRequest : HttpRequest
{
    public ChargeMallRequest(delegate_OnResult? onResult)
        : base(onResult)
    {
        api = "charge/mall";
    }
}
