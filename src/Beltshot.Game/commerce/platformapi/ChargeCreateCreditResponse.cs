using Beltshot.Game.Commerce.Wire;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.PlatformApi;

public class ChargeCreateCreditResponse : Response
{
    public Data? data;

    public sealed class Data
    {
        public string step = "";
        public int charge_id;
        public string order_id = "";
        public string url = "";
        public string js = "";
        public Monitor? monitor;
        public JavaScript[]? javascript;
        public Field[]? fields;
        private string channelName = "";
        public long user_id;
        public int? id;
        public string error = "";
        public int? error_handle;
        public int? error_code;
        public int? charge_activity_id;
        public string channel = "";

        public bool WaitForm => step == "wait_form" && fields is { Length: > 0 };

        public bool Failed => error_code.HasValue;

        public string Error => error ?? "";

        /// <summary>Read only when <see cref="Failed"/>: a reply without an error code throws.</summary>
        public int ErrorCode => error_code!.Value;

        public string ErrorEx => error_code switch
        {
            null => "",
            400 => "Fail",
            _ => Error,
        };

        /// <summary>The channel prefix of the order id ("paypal_123" gives "paypal"): everything before its last underscore.</summary>
        public string ChannelName()
        {
            if (!string.IsNullOrEmpty(channelName)) return channelName;
            if (string.IsNullOrEmpty(order_id)) return "";
            int underscore = order_id.LastIndexOf('_');
            if (underscore <= 0) return "";
            channelName = order_id.Substring(0, underscore);
            return channelName;
        }
    }

    public sealed class Monitor
    {
        public string[]? sub_string;
    }

    /// <summary>One form field the platform asks the payer to fill.</summary>
    public sealed class Field
    {
        public string key = "";
        public string type = "";
        public string title = "";
        public string placeholder = "";
    }
}
