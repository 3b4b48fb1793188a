namespace Beltshot.Game.Commerce.PlatformApi;

public sealed class ChargeChannel
{
    public string name = "";
    public string method = "";
    public string merchant_id = "";
}
