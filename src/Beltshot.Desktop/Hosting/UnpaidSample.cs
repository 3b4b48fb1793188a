using Beltshot.Game.Setup;
using Beltshot.Engine.Net;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Web;
using Beltshot.Game.UI;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Commerce.Store;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// --unpaid-sample: the shop, the deposit panel for the first coin pack and a PayPal payment whose page the player
/// closes without paying, against a pay center played by scripted HTTP (nothing leaves the machine, no browser
/// opens). The order comes back not paid, so the "Charge Failed" toast shows over the open deposit panel: a
/// picture of a toast raised over the payment panels.
/// </summary>
public static class UnpaidSample
{
    public const string BaseUrl = "https://pay.sample.invalid";
    private const string OrderNo = "SAMPLE1";

    /// <summary>The services of the sample's scene: the host's, with a scripted pay center and a web view that is played, not shown.</summary>
    public static SceneServices Services(SceneServices host)
    {
        var http = new ScriptedHttpService();
        string appOrderId = "";
        http.On("payments/paypal", r =>
        {
            appOrderId = r.FormFields.FirstOrDefault(f => f.Key == "app_order_id").Value ?? "";
            return HttpResponse.Ok($$$"""{"info":"","status":1,"data":{"step":"webview","order_no":"{{{OrderNo}}}","app_order_id":"{{{appOrderId}}}","url":"{{{BaseUrl}}}/pay/{{{OrderNo}}}","monitor":{"sub_string":["/done"]} } }""");
        });
        // Not paid (status 2): the payer closed the page.
        http.On("client/orders/query", _ => HttpResponse.Ok(
            $$$"""{"info":"","status":1,"data":{"order_no":"{{{OrderNo}}}","app_order_id":"{{{appOrderId}}}","amount":"5","currency":"USD","status":2} }"""));
        return new SceneServices
        {
            Log = host.Log, Resources = host.Resources, Store = host.Store, Audio = host.Audio, Platform = host.Platform,
            WebViews = new HeadlessWebViewProvider(host.Log), Http = http,
        };
    }

    /// <summary>The pay center's settings of the sample (made-up keys: the scripted server checks nothing).</summary>
    public static PaymentSettings Settings() => new()
    {
        payCenterUrl = BaseUrl,
        payCenterAppKey = "sample-key",
        payCenterAppSecret = "sample-secret",
        isPayCenter = true,
    };

    /// <summary>Once the home screen is up, opens the shop and the deposit panel, presses PayPal, and closes the page unpaid half a second later.</summary>
    public static void Play(StoreSetup.StoreObjects store, UIManager ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        store.Deposit.Invoke("UnpaidSampleBuy", 0.1f, () =>
        {
            ui.ShowShopPanel();
            store.Iap.BuyConfiguredProduct(store.Iap.ProductConfig?.coins2000ProductId, null);
        }, unscaled: true);
        store.Deposit.Invoke("UnpaidSamplePay", 0.4f, () => store.Deposit.OnCharge(PayChannel.PayPal), unscaled: true);
        store.Deposit.Invoke("UnpaidSampleClose", 0.9f, () => (store.WebPage.WebView as HeadlessWebView)?.CloseByUser(), unscaled: true);
    }
}
