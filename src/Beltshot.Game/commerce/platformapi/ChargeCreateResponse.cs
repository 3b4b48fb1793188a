namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The platform's answer to a PayPal or Cash App launch: the payment page to open, or a risk hold.</summary>
public sealed class ChargeCreateResponse : Response
{
    public Data? data;

    public sealed class Data
    {
        public string step = "";
        public int charge_id;
        public string order_id = "";
        public string url = "";
        public int? risk_charge_end_time;
        public Monitor? monitor;

        public bool IsRiskStep => RiskWindow.IsRiskStep(step);

        /// <param name="serverNow">the payment clock, Unix seconds</param>
        public bool IsInRisk(int serverNow) => RiskWindow.IsInRisk(step, risk_charge_end_time, serverNow);
    }

    public sealed class Monitor
    {
        public string[]? sub_string;
    }
}
