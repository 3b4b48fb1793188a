using System.Text;
using Beltshot.Game.Commerce.Wire;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>The parameters of one payment page, with the charge it pays for.</summary>
public sealed class WebPayParams
{
    /// <summary>The order's charge id (the catalogue index), its app order id (the platform's order id there) and the server's order number.</summary>
    public int chargeId;
    public string orderId = "";
    public string orderNo = "";
    public string url = "";

    /// <summary>The end markers: the payment is over once the page's URL contains one.</summary>
    public string[]? endMarkers;

    /// <summary>The page's helper scripts (Base64 until decoded).</summary>
    public JavaScript[]? scripts;

    /// <summary>The charge the page pays for; its replies are read against it.</summary>
    public Order? Charge { get; set; }

    /// <summary>Closes the pay-center panel the order was paid from, once it is paid (the deposit panel, or the card panel for good).</summary>
    public required Action<Order> ClosePaid { get; init; }

    /// <summary>
    /// The scripts are text already: the card launch's helpers arrive encrypted and are decrypted to the script
    /// itself, and a page's scripts once decoded stay decoded. <see cref="DeBase64JS"/> then leaves them alone, so
    /// every script is decoded exactly once, whichever way it came.
    /// </summary>
    public bool scriptsDecoded;

    /// <summary>Decodes every script from Base64 to text, once; a script that is not Base64 is dropped.</summary>
    public void DeBase64JS()
    {
        if (scripts is null || scriptsDecoded) return;
        scriptsDecoded = true;
        foreach (JavaScript js in scripts)
        {
            if (string.IsNullOrEmpty(js.script)) continue;
            try
            {
                js.script = HelperFuncs.Base64StringToString(js.script);
            }
            catch (FormatException)
            {
                js.script = "";
            }
        }
    }

    /// <summary>The payment has ended when the URL contains one of the end markers (a plain, case-sensitive test).</summary>
    public bool CheckChargeEnd(string? url)
    {
        if (string.IsNullOrEmpty(url) || endMarkers is null) return false;
        foreach (string marker in endMarkers)
            if (!string.IsNullOrEmpty(marker) && url.Contains(marker, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The first script whose marker the URL contains, or the empty string.</summary>
    public string CheckEvaluateJavaScript(string? url)
    {
        if (string.IsNullOrEmpty(url) || scripts is null) return "";
        foreach (JavaScript js in scripts)
            if (!string.IsNullOrEmpty(js.sub_string) && url.Contains(js.sub_string, StringComparison.Ordinal)) return js.script ?? "";
        return "";
    }

    public string JavaScriptsToString()
    {
        var text = new StringBuilder();
        if (scripts is null) return "";
        foreach (JavaScript js in scripts)
            text.Append(" <size=36><color=#ff0000ff>sub_string=").Append(js.sub_string).Append("</color></size>\nscript=").Append(js.script).Append('\n');
        return text.ToString();
    }
}
