using Beltshot.Engine.Scenes;
using Beltshot.Game.Payments;

namespace Beltshot.Game.Store;

/// <summary>
/// Puts the store and the payment layer into a scene: the payment settings holder first (the others read it
/// while waking), the waiting indicator, the pay-center client, the deposit panel, the payment page, the
/// purchase bridge with its catalogue, and the ads control. Nothing here is drawn; the interface puts faces on
/// the panels.
/// </summary>
public static class StoreSetup
{
    public sealed record StoreObjects(
        FunctionDefine FunctionDefine,
        WaittingUI Waiting,
        PayCenterHttpManager PayCenter,
        DepositInfoUI Deposit,
        WebPayPageStandIn WebPage,
        IAPManager Iap,
        AdsControl Ads);

    /// <param name="openPagesInSystemBrowser">Hand payment pages to the system browser (a desktop without a web view).</param>
    public static StoreObjects AddTo(Scene scene, PaymentSettings settings, IAPProductConfig? catalogue = null,
        bool openPagesInSystemBrowser = false, Action<FunctionDefine>? configure = null)
    {
        Node root = scene.CreateNode("Payments");
        var define = new FunctionDefine { Settings = settings };
        configure?.Invoke(define);
        define = scene.CreateNode("FunctionDefine", root).AddComponent(define);
        var waiting = scene.CreateNode("WaittingUI", root).AddComponent<WaittingUI>();
        var payCenter = scene.CreateNode("PayCenterHttpManager", root).AddComponent<PayCenterHttpManager>();
        var page = scene.CreateNode("WebPayCanvas", root).AddComponent(new WebPayPageStandIn { openInSystemBrowser = openPagesInSystemBrowser });
        var deposit = scene.CreateNode("DepositInfoUI", root).AddComponent(new DepositInfoUI { webPayPage = page });
        var iap = scene.CreateNode("IAPManager").AddComponent(new IAPManager { iapProductConfig = catalogue ?? new IAPProductConfig() });
        var ads = scene.CreateNode("AdsControl").AddComponent<AdsControl>();
        return new StoreObjects(define, waiting, payCenter, deposit, page, iap, ads);
    }
}
