using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>
/// The data of a launch reply: "webview" with the page's URL and end markers, or "complete" with only the order
/// number. <see cref="javascripts"/> are the page's helper scripts (Base64), when the server sends any.
/// </summary>
public sealed class LaunchData
{
    public string? step;
    public string? order_no;
    public string? app_order_id;
    public string? url;
    public int status;
    public ChargeMonitor? monitor;
    public JavaScript[]? javascripts;
}
