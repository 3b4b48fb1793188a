using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>The reply of an Apple Pay launch: the order it made and where it stands.</summary>
// The reply to the design's Apple Pay launch; no panel offers Apple Pay yet.
public sealed class LaunchApplePayResponse : PayCenterResponse
{
    public ApplePayData? data;

    public sealed class ApplePayData
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public int status;
    }
}
