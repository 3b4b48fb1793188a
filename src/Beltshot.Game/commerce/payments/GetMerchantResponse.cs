/*
 * Holds a merchant reply's payload, its field names matching JSON keys exactly under JsonHelper's
 * options.
 */
namespace Beltshot.Game.Commerce.Payments;

/// <summary>The reply of a merchant query.</summary>
public sealed class GetMerchantResponse : PayCenterResponse
{
    /// <summary>
    /// Null when the reply omits it.
    /// </summary>
    public MerchantData? data;

    public sealed class MerchantData
    {
        public int id;
        public string? merchant_id;
        public string? gateway;
        public string? group;
    }
}
