namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The platform's answer to the payment page's commit; <c>data.status</c> 3 is paid.</summary>
public sealed class ChargeWebviewCommitResponse : Response
{
    public const int PaidStatus = 3;

    public Data? data;

    public sealed class Data
    {
        public string step = "";
        public int charge_id;
        public int status;
        public string order_id = "";
        public Balance? balance;
        public long user_id;
        public int id;
        public string error = "";
        public int error_handle;
        public int? charge_activity_id;
        public Balance? charge_amount;
        public string channel = "";
        public string net_amount = "";
        public AdjustData? adjust;

        public bool IsPaid => status == PaidStatus;
    }
}
