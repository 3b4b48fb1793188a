/*
 * Maps PayChannel values to wire names and back through the same constants, so Of and TryParse
 * must change together.
 */
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>The channels by the names the servers (and earlier saves) give them.</summary>
public static class PayChannelNames
{
    public const string paypal = "paypal";
    public const string cash_app = "cash_app";
    public const string credit_card = "credit_card";
    public const string apple_pay = "apple_pay";

    /// <summary>
    /// The default arm serves ApplePay and any value not listed, so a new channel needs its own arm
    /// here.
    /// </summary>
    public static string Of(PayChannel channel) => channel switch
    {
        PayChannel.PayPal => paypal,
        PayChannel.CashApp => cash_app,
        PayChannel.Card => credit_card,
        _ => apple_pay,
    };

    /// <summary>
    /// The match is exact and case-sensitive; on false, channel holds just the enum's default.
    /// </summary>
    public static bool TryParse(string name, out PayChannel channel)
    {
        switch (name)
        {
            case paypal: channel = PayChannel.PayPal; return true;
            case cash_app: channel = PayChannel.CashApp; return true;
            case credit_card: channel = PayChannel.Card; return true;
            case apple_pay: channel = PayChannel.ApplePay; return true;
            default: channel = default; return false;
        }
    }
}
