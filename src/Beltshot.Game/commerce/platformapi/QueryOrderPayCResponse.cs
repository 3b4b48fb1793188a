using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.PlatformApi;

// The reply to one of the platform's messages the design names; no part of the game asks for it yet.
public sealed class QueryOrderPayCResponse : Response
{
    public Data? data;

    public sealed class Data
    {
        public int id;
        public string order_no = "";
        public string app_order_id = "";
        public int charge_id;
        public double amount;
        public int status;
        public string source_name = "";
        public Balance? balance;
        public double net_amount;
        public ChargeMallResponse.Commodity? recommend_charge;
        public int error_code;
        public string error_msg = "";
        public string tips_msg = "";
        public KYCOptionalInfoData? kyc_info_optional;
        public AdjustData? adjust;

        public string ChannelName => source_name ?? "";

        public string ErrorMsg => error_msg ?? "";

        public string TipsMsg => string.IsNullOrEmpty(tips_msg) ? ErrorMsg : tips_msg;
    }
}
