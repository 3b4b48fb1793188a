/*
 * Presents a lost level with two ways out, retry or home, and turns the chosen one into calls on
 * the game session. Build lays out the card and wires both buttons, and Show frees the lock before
 * opening. The first answer takes that lock and holds it until the next Show, so retry and close
 * can't both run. Each event follows the session calls.
 */
using Beltshot.Game.Kernel;
using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>
/// The level is lost (a shooter found no waiting slot): retry for a life, or close to go home paying one. Both buttons
/// carry the heart with "−1", and the message says where the close leads.
/// </summary>
public sealed class OutOfSpacePopup : BasePopup, IEscapeClosable
{
    public const string Title = "Out of Space!";
    public const string Message = "All waiting slots are full.";
    public const string CostLine = "Retry, or close to go home:\neither costs a life.";

    public UiButton? retryButton;
    public UiButton? closeButton;
    public readonly UiEvent onRetryClicked = new();
    public readonly UiEvent onCloseClicked = new();

    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static OutOfSpacePopup Build(Node canvas, UiTheme theme)
    {
        OutOfSpacePopup popup = CreateFrame<OutOfSpacePopup>(canvas, "OutOfSpacePopup", theme, new Vector2(900f, 1000f), Title);
        Node card = popup.Card;
        PopupParts.Badge(card, "Badge", UiIcon.Cross, theme.Danger with { A = 0.14f }, theme.Danger, 290f);
        theme.Caption(card, "Message", Message, 54f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 450f), new Vector2(780f, 80f));
        theme.Caption(card, "CostLine", CostLine, 42f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 545f), new Vector2(780f, 130f)).Color = theme.InkSoft;
        popup.retryButton = theme.PrimaryButton(card, "RetryButton", "Retry", UiIcon.Restart)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -160f), theme.WideButton, new Vector2(0.5f, 0.5f));
        PopupParts.LifeCost(theme, popup.retryButton);
        popup.closeButton = theme.CloseButton(card);
        // The round form puts the heart under the button and leaves any label alone, unlike the
        // wide form used for retry.
        PopupParts.LifeCost(theme, popup.closeButton, round: true);
        popup.Answer(popup.retryButton, popup.OnRetryPressed);
        popup.Answer(popup.closeButton, popup.OnClosePressed);
        return popup;
    }

    public override void Show()
    {
        // Must come with each show, since neither handler gives the lock back.
        Unlock();
        base.Show();
    }

    /// <summary>
    /// Esc takes the close path, so it also spends a life and goes home.
    /// </summary>
    public void CloseByEscape() => OnClosePressed();

    private void OnRetryPressed()
    {
        if (!TryLock()) return;
        Click();
        Game.RetryCurrentLevelAfterOutOfSpace();
        onRetryClicked.Invoke(Scene);
    }

    private void OnClosePressed()
    {
        // Guards the life below: a repeated close, by button or Esc, would otherwise take a second
        // one.
        if (!TryLock()) return;
        Click();
        // The close handler takes the life itself, before the exit call, while the retry handler
        // makes only its one session call.
        Game.TryConsumeLife(1);
        Game.ExitToHomeAfterOutOfSpace();
        onCloseClicked.Invoke(Scene);
    }
}
