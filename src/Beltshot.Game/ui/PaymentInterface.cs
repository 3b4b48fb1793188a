using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Audio;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Session;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Commerce.Store;
using Beltshot.Game.UI.Payments;

namespace Beltshot.Game.UI;

/// <summary>
/// The faces of the payment layer on a canvas of their own over the game's interface (a payment opened from the
/// shop, or from a paused level, is always on top): the deposit panel, the card panel, the payment page, the
/// waiting cells and the purchase coin fly, in that order. It also connects the store to the interface: the "Charge Failed" toast, the
/// coin fly of a grant and the shop's remove-ads offers.
/// </summary>
public static class PaymentInterface
{
    public const string CanvasName = "PaymentCanvas";
    public const int SortOrder = 10;

    public sealed record Faces(UiCanvas Canvas, DepositInfoPanel Deposit, WebPayCanvas WebPage, PurchaseCoinFly CoinFly,
        CreditCardPanelView Card);

    /// <summary>Builds the canvas with the deposit face and the payment page; <see cref="Connect"/> wires the rest once the layer exists.</summary>
    /// <param name="define">the payment layer the payment page confirms through</param>
    /// <param name="cards">the card panel whose face to build (between the deposit panel and the page)</param>
    /// <param name="maskCardFields">draw the card's number, expiry and CVC as asterisks (a screenshot run)</param>
    public static Faces Build(Scene scene, FunctionDefine define, CreditCardUI cards, bool maskCardFields = false, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        UiCanvas canvas = Ui.Canvas(scene, CanvasName, SortOrder);
        Node root = canvas.Node;
        DepositInfoPanel deposit = DepositInfoPanel.Build(root, theme);
        CreditCardPanelView card = CreditCardPanelView.Build(root, cards, maskCardFields);
        WebPayCanvas page = WebPayCanvas.Build(root, theme);
        page.define = define;
        Ui.Rect(root, "WaittingUI").Stretch();
        PurchaseCoinFly fly = PurchaseCoinFly.Build(root);
        return new Faces(canvas, deposit, page, fly, card);
    }

    /// <summary>What the faces play and follow, with or without the game: the click of their buttons and the reduced-motion switch.</summary>
    public sealed record FaceLinks(SoundManager Sound, MotionSetting Motion);

    /// <summary>The game's side, in a scene with the game: the session whose coins a grant's fly shows, and its interface.</summary>
    public sealed record GameLinks(GameManager Game, UIManager UI);

    /// <summary>
    /// Points the payment layer and the store at their faces, hands the faces their sound and motion switch, and
    /// connects them to the game's interface (<paramref name="game"/>, none in a scene of the payment layer alone):
    /// the toast, the coin fly, the shop's offers and the shop's store.
    /// </summary>
    public static void Connect(Scene scene, Faces faces, DepositInfoUI deposit, CreditCardUI cards, WaittingUI waiting, IAPManager iap,
        IapPurchaseGrants grants, FaceLinks links, GameLinks? game)
    {
        ArgumentNullException.ThrowIfNull(links);
        faces.Deposit.sound = links.Sound;
        faces.Deposit.motion = links.Motion;
        faces.Deposit.Attach(deposit);
        WaitingCellLook.Attach(waiting, faces.Canvas.Node.FindChild("WaittingUI")!);
        UIManager? ui = game?.UI;
        iap.showToast ??= (text, seconds) =>
        {
            if (ui?.ToastPanel is { } toast) toast.ShowToast(text, seconds);
            else scene.Log.Info($"IAPManager: toast \"{text}\"");
        };
        // Without the game nothing is granted, so nothing flies.
        if (game is null) return;
        PurchaseCoinFly fly = faces.CoinFly;
        (fly.game, fly.ui, fly.sound, fly.motion) = (game.Game, game.UI, links.Sound, links.Motion);
        grants.playCoinFly = fly.Play;
        if (game.UI.ShopPanel is not { } shop) return;
        shop.iap = iap;
        shop.grants = grants;
        shop.deposit = deposit;
        shop.cards = cards;
        grants.applyRemoveAdsButtonsState = shop.ApplyRemoveAdsButtonsState;
    }
}
