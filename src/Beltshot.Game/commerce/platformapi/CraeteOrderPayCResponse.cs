using System.Text.Json;
using Beltshot.Engine.Platform;

namespace Beltshot.Game.Commerce.PlatformApi;

// The reply to one of the platform's messages the design names; no part of the game asks for it yet.
public sealed class CraeteOrderPayCResponse : Response
{
    public Data? data;

    public sealed class Data
    {
        public string app_order_id = "";
        public double amount;
        public string call_back_url = "";
        public string currency = "";
        public int charge_id;
        public string step = "";
        public int? risk_charge_end_time;
        public bool except_risk_control;
        public string app_data = "";
        public string[]? white_list;
        public KycInfo? kyc_info;
        public Dictionary<string, JsonElement>? extra_params;

        public bool IsRiskStep => RiskWindow.IsRiskStep(step);

        public bool IsInRisk(int serverNow) => RiskWindow.IsInRisk(step, risk_charge_end_time, serverNow) && !except_risk_control;

        public bool IsRiskUser => step == "risk_user";

        /// <summary>
        /// The extra parameters with the device's fields added after the server's. A key the map already holds
        /// is a failure and gives the empty string, so a second call does too; keys added before it stay.
        /// </summary>
        public string GetExtraParamJson(IPlatformServices device)
        {
            extra_params ??= new Dictionary<string, JsonElement>();
            try
            {
                extra_params.Add("user_agent", JsonSerializer.SerializeToElement(device.OperatingSystem));
                extra_params.Add("platform", JsonSerializer.SerializeToElement("Android"));
                extra_params.Add("app_vesion", JsonSerializer.SerializeToElement(device.ApplicationVersion));
                extra_params.Add("device_model", JsonSerializer.SerializeToElement(device.DeviceModel));
                extra_params.Add("mobile_uid", JsonSerializer.SerializeToElement(0));
                extra_params.Add("language", JsonSerializer.SerializeToElement(device.SystemLanguage));
                extra_params.Add("client_ips", JsonSerializer.SerializeToElement(0));
                return JsonSerializer.Serialize(extra_params);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or JsonException)
            {
                return "";
            }
        }
    }
}
