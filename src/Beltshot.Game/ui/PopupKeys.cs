using Beltshot.Engine.Input;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>
/// Esc closes the payment panel, popup or shop on top as its close button would, or, with none open, opens the
/// settings while a level is played. It also lets a level held by the shop go on once the shop has closed, and, with a
/// developer build's keys on, takes the play-testing key L (lose the level).
/// </summary>
public sealed class PopupKeys : Behaviour
{
    /// <summary>The session a key acts on; handed by the interface builder.</summary>
    public GameManager? game;

    /// <summary>The screens Esc closes; handed by the interface builder.</summary>
    public UIManager? ui;


    // After the game's behaviours, so that a popup opened this frame is on top.
    public override int UpdateOrder => 900;

    protected override void Update()
    {
        GameManager session = Game;
        session.ReleaseShopHoldIfShopClosed();
        if (Scene is not { } scene) return;
        // Play-testing, with a developer build's keys on only: L loses the level at once (to see the out-of-space popup).
        if (scene.Debug.DeveloperKeys && scene.Input.GetKeyDown(Key.L) && session.FlowState == GameFlowState.IN_GAME) session.RequestGameOver();
        if (scene.Input.GetKeyDown(Key.Escape)) HandleEscape(session);
    }

    /// <summary>What Esc does now.</summary>
    public void HandleEscape(GameManager game)
    {
        UIManager manager = ui ?? throw new InvalidOperationException("PopupKeys: no UI manager was handed to it.");
        // The interface goes before the game manager as the scene ends.
        if (manager.IsDestroyed) return;
        if (EscapePaymentPanels(manager)) return;
        BasePanel? top = TopPopup(manager);
        if (top is not null)
        {
            // One still opening (or closing) is open all the same: Esc waits for it, as its buttons do, and never
            // opens the settings over it.
            if (top.IsVisible && top is IEscapeClosable closable) closable.CloseByEscape();
            return;
        }
        // In a level (also one left paused when the refill popup was closed), Esc is the pause button.
        if (GameManager.IsGameplayState(game.FlowState)) game.ShowSettingsPopup();
    }

    /// <summary>
    /// The open popup (or shop) drawn last, that is the one the player sees on top; null when none is open. Each
    /// counts from the first frame of its show.
    /// </summary>
    public static BasePanel? TopPopup(UIManager manager)
    {
        BasePanel? top = null;
        Consider(manager.OutOfSpacePopup, ref top);
        Consider(manager.SettingPopup, ref top);
        Consider(manager.MoreBoosterPopup, ref top);
        Consider(manager.LostLifePopup, ref top);
        Consider(manager.OnlyLifePopup, ref top);
        Consider(manager.RefillLifePopup, ref top);
        Consider(manager.BoosterIntroPopup, ref top);
        Consider(manager.ShopPanel, ref top);
        return top;
    }

    private static void Consider(BasePanel? panel, ref BasePanel? top)
    {
        if (panel is not { IsOpen: true }) return;
        if (top is null || DrawsAfter(panel.Node, top.Node)) top = panel;
    }

    // Siblings under the canvas draw in order; popups under different parents keep the order they were listed in.
    private static bool DrawsAfter(Node a, Node b) => a.Parent == b.Parent && a.SiblingIndex > b.SiblingIndex;

    // The payment panels draw over the whole interface, so while one is open Esc is theirs: the card panel closes
    // back to the deposit panel, the deposit panel closes (once its bounce has ended), a payment page keeps it for
    // its own buttons. Never the shop or a popup under them.
    private static bool EscapePaymentPanels(UIManager manager)
    {
        // A scene without the store has none of them.
        if (manager.Deposit is not { } deposit) return false;
        if (manager.PaymentPage is { IsShowing: true }) return true;
        if (manager.CardPanel is { IsVisible: true } card)
        {
            card.OnCloseBtn();
            return true;
        }
        if (!deposit.IsVisible) return false;
        if (manager.DepositPanel is { IsVisible: true }) deposit.OnCloseBtn();
        return true;
    }

    private GameManager Game => game ?? throw new InvalidOperationException("PopupKeys: no game manager was handed to it.");
}
