using Beltshot.Engine.Scenes;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.UI;
using Beltshot.Game.Commerce.Store;
using Beltshot.Game.UI.Payments;

namespace Beltshot.Game.Setup;

/// <summary>
/// Puts the store and the payment layer into a scene: the payment settings holder first (the others read it
/// while waking), the waiting indicator, the pay-center client, the deposit panel, the payment page, the
/// purchase bridge with its catalogue, and the ads control; then the faces of the deposit panel, the card panel,
/// the payment page and the waiting cells on the payment canvas (<see cref="PaymentInterface"/>).
/// </summary>
public static class StoreSetup
{
    public sealed record StoreObjects(
        FunctionDefine FunctionDefine,
        WaittingUI Waiting,
        PayCenterHttpManager PayCenter,
        DepositInfoUI Deposit,
        WebPayCanvas WebPage,
        IAPManager Iap,
        AdsControl Ads,
        PaymentInterface.Faces Faces,
        CreditCardUI CreditCard,
        CreditCardPanelView CardView);

    /// <remarks>Payment pages open in the host's web view, or in the system browser when it has none.</remarks>
    public static StoreObjects AddTo(Scene scene, PaymentSettings settings, IAPProductConfig? catalogue = null,
        Action<FunctionDefine>? configure = null, bool maskCardFields = false)
    {
        Node root = scene.CreateNode("Payments");
        var define = new FunctionDefine { Settings = settings };
        configure?.Invoke(define);
        define = scene.CreateNode("FunctionDefine", root).AddComponent(define);
        var waiting = scene.CreateNode("WaittingUI", root).AddComponent<WaittingUI>();
        var payCenter = scene.CreateNode("PayCenterHttpManager", root).AddComponent<PayCenterHttpManager>();
        // The card panel's face is built with the others, so the payment page opened from it covers it.
        var cards = scene.CreateNode("CreditCardUI", root).AddComponent<CreditCardUI>();
        PaymentInterface.Faces faces = PaymentInterface.Build(scene, cards: cards, maskCardFields: maskCardFields);
        WebPayCanvas page = faces.WebPage;
        cards.webPayPage = page;
        var deposit = scene.CreateNode("DepositInfoUI", root).AddComponent(new DepositInfoUI { webPayPage = page });
        var iap = scene.CreateNode("IAPManager").AddComponent(new IAPManager { iapProductConfig = catalogue ?? new IAPProductConfig() });
        var ads = scene.CreateNode("AdsControl").AddComponent<AdsControl>();
        PaymentInterface.Connect(scene, faces, deposit, waiting, iap);
        return new StoreObjects(define, waiting, payCenter, deposit, page, iap, ads, faces, cards, faces.Card!);
    }
}
