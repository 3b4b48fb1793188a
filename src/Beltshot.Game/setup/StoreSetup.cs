using Beltshot.Engine.Scenes;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Commerce.Store;
using Beltshot.Game.Commerce.Wire;
using Beltshot.Game.UI;
using Beltshot.Game.UI.Payments;

namespace Beltshot.Game.Setup;

/// <summary>
/// Puts the store and the payment layer into a scene and hands each part what it talks to: the payment settings
/// holder first (the others read it while waking), the waiting indicator, the pay-center client, the card panel,
/// the faces on the payment canvas (<see cref="PaymentInterface"/>: the deposit panel's, the card panel's, the
/// payment page and the waiting cells), the deposit panel, the purchase bridge with its catalogue and its grants,
/// and the ads control. With the game's scene given, the grants credit its game manager and boosters and the
/// interface shows the toasts, the coin fly and the shop's offers, and takes the payment panels (Esc closes them).
/// The faces are handed the game's sound manager and reduced-motion switch, or, in a scene of the payment layer alone,
/// the ones the caller gives.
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
        CreditCardPanelView CardView,
        IapPurchaseGrants Grants);

    /// <remarks>Payment pages open in the host's web view, or in the system browser when it has none.</remarks>
    /// <param name="game">The game's scene: the grants credit it, the faces play through its sound manager and follow its
    /// reduced-motion switch, and its interface takes the payment panels.</param>
    /// <param name="faceLinks">In a scene of the payment layer alone (no <paramref name="game"/>): the sound manager and the
    /// reduced-motion switch the faces play through and follow.</param>
    public static StoreObjects AddTo(Scene scene, PaymentSettings settings, IAPProductConfig? catalogue = null,
        Action<FunctionDefine>? configure = null, bool maskCardFields = false, GameScene? game = null,
        PaymentInterface.FaceLinks? faceLinks = null)
    {
        PaymentInterface.FaceLinks links = game is not null ? new PaymentInterface.FaceLinks(game.Sound, game.Motion)
            : faceLinks ?? throw new ArgumentException("StoreSetup: without the game the payment faces need a sound manager and a reduced-motion switch.", nameof(faceLinks));
        Node root = scene.CreateNode("Payments");
        var define = new FunctionDefine { Settings = settings };
        configure?.Invoke(define);
        var waiting = new WaittingUI();
        var payCenter = new PayCenterHttpManager { settings = settings, waiting = waiting };
        define.payCenter = payCenter;
        define.waiting = waiting;
        define = scene.CreateNode("FunctionDefine", root).AddComponent(define);
        scene.CreateNode("WaittingUI", root).AddComponent(waiting);
        scene.CreateNode("PayCenterHttpManager", root).AddComponent(payCenter);
        // The card panel's face is built with the others, so the payment page opened from it covers it.
        var cards = new CreditCardUI { define = define };
        scene.CreateNode("CreditCardUI", root).AddComponent(cards);
        PaymentInterface.Faces faces = PaymentInterface.Build(scene, define, cards, maskCardFields);
        WebPayCanvas page = faces.WebPage;
        cards.webPayPage = page;
        var deposit = new DepositInfoUI { define = define, webPayPage = page, openCardPanel = cards.Show };
        cards.deposit = deposit;
        scene.CreateNode("DepositInfoUI", root).AddComponent(deposit);
        var iap = new IAPManager { iapProductConfig = catalogue ?? new IAPProductConfig(), define = define, deposit = deposit };
        var ads = new AdsControl();
        var grants = new IapPurchaseGrants(scene, iap, define, ads) { game = game?.GameManager, boosters = game?.BoosterManager };
        iap.grants = grants;
        scene.CreateNode("IAPManager").AddComponent(iap);
        scene.CreateNode("AdsControl").AddComponent(ads);
        PaymentInterface.Connect(scene, faces, deposit, cards, waiting, iap, grants, links,
            game is null ? null : new PaymentInterface.GameLinks(game.GameManager, game.UI));
        // Esc closes the payment panels over the game's interface.
        game?.UI.UsePaymentFaces(faces, deposit, cards);
        return new StoreObjects(define, waiting, payCenter, deposit, page, iap, ads, faces, cards, faces.Card, grants);
    }
}
