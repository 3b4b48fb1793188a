/*
 * Holds one notification name, which starts as an empty string.
 */
namespace Beltshot.Game.PlatformApi;

public sealed class HttpNotification
{
    public string name = "";
}
