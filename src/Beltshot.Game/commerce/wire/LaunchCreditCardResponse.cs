using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>
/// The reply of a card launch: a step ("webview", "complete", "browser", "wait_form"), the order, the page and
/// its end markers, the form fields the pay center still wants, and the page's helper scripts (encrypted).
/// </summary>
public sealed class LaunchCreditCardResponse : PayCenterResponse
{
    public CardData? data;

    public sealed class CardData
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public string? url;
        public int status;
        public ChargeMonitor? monitor;
        public Field[]? fields;
        public string? request_id;
        public Helper[]? helpers;

        /// <summary>
        /// The helpers as page scripts, decrypted with the app secret; helpers without a marker or content, or
        /// that do not open, are left out. Null when there are none. The scripts are text: not Base64.
        /// </summary>
        public JavaScript[]? HelperToJavaScript(string appSecret)
        {
            if (helpers is null || helpers.Length == 0) return null;
            var scripts = new List<JavaScript>();
            foreach (Helper helper in helpers)
            {
                if (string.IsNullOrEmpty(helper.sub_string) || string.IsNullOrEmpty(helper.content)) continue;
                if (CardHelperCipher.Open(appSecret, helper.content) is { } script)
                    scripts.Add(new JavaScript { sub_string = helper.sub_string, script = script });
            }
            return scripts.ToArray();
        }
    }

    public sealed class Field
    {
        public string? key;
        public string? type;
        public string? title;
        public string? placeholder;
    }

    public sealed class Helper
    {
        public string? sub_string;
        public string? content;
    }
}
