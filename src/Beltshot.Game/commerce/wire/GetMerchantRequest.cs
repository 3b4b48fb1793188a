using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>
/// Asks the pay center which merchant serves a group of channels, for this build ("version" is the build code):
/// five sends at most, a second apart. Nothing in the game asks it yet.
/// </summary>
// The design's merchant query of the pay center; no channel asks it yet.
public sealed class GetMerchantRequest : PayCenterRequest
{
    public GetMerchantRequest(string group, delegate_OnResult onResult, PaymentSettings settings, int userId = 0,
        ServerTimeTool? clock = null)
        : base(onResult, "pay/merchant", settings, userId, clock)
    {
        repeat = 5;
        repeatSpace = 1f;
        timeout = 30;
        AddParam("group", group);
        AddParam("version", Settings.buildCode);
    }
}
