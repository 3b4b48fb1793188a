namespace Beltshot.Game.Commerce.Payments;

/// <summary>The data of one PayPal or Cash App charge, built by the deposit panel.</summary>
public sealed class DepositChargeData
{
    public string name = "";
    public string method = "";
    public string merchant_id = "";
    public string app_order_id = "";
    public double amount;
    public string call_back_url = "http://";
    public string currency = "USD";
    public int charge_id;
}
