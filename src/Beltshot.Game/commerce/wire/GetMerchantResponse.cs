using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>The reply of a merchant query.</summary>
// The reply to the design's merchant query; no channel asks it yet.
public sealed class GetMerchantResponse : PayCenterResponse
{
    public MerchantData? data;

    public sealed class MerchantData
    {
        public int id;
        public string? merchant_id;
        public string? gateway;
        public string? group;
    }
}
