namespace Beltshot.Game.Commerce.PlatformApi;

public sealed class HttpNotification
{
    public string name = "";
}
