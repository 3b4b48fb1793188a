/*
 * Offers one confirmation at a time, restart or go home, on a single card that is built once with
 * both buttons and switched by mode at each show. Build wires the three buttons to private
 * handlers, and Show picks the button and title before opening. A handler takes the popup's lock,
 * clicks, calls the game session and only then raises its event, so listeners run after the
 * session call. The lock is kept until the next Show.
 */
using Beltshot.Game.Kernel;
using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>Asks to pay a life for leaving the level: a restart (<see cref="LostLifePopupMode.Restart"/>) or going home.</summary>
public sealed class LostLifePopup : BasePopup, IEscapeClosable
{
    public const string RestartTitle = "Restart Level?";
    public const string HomeTitle = "Go Home?";

    public UiButton? restartButton;
    public UiButton? homeButton;
    public UiButton? closeButton;
    public UiText? titleText;
    public readonly UiEvent onRestartConfirmed = new();
    public readonly UiEvent onHomeConfirmed = new();
    public readonly UiEvent onCloseClicked = new();

    public LostLifePopupMode Mode { get; private set; }

    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static LostLifePopup Build(Node canvas, UiTheme theme)
    {
        LostLifePopup popup = CreateFrame<LostLifePopup>(canvas, "LostLifePopup", theme, new Vector2(900f, 960f), RestartTitle);
        Node card = popup.Card;
        popup.titleText = popup.RibbonTitle;
        PopupParts.HeartWithCount(theme, card, CountText.Signed(-1), 100f);
        theme.Caption(card, "Message", "You will lose a life.")
            .At(UiRect.Anchor.Top, new Vector2(0f, 470f), new Vector2(760f, 150f));
        // Shares its position and size with the home button below, so the two overlap until Show
        // leaves only one active.
        popup.restartButton = theme.PrimaryButton(card, "Restart", "Restart", UiIcon.Restart)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -150f), theme.WideButton, new Vector2(0.5f, 0.5f));
        popup.homeButton = theme.PrimaryButton(card, "Home", "Home", UiIcon.Home)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -150f), theme.WideButton, new Vector2(0.5f, 0.5f));
        // Needs the finished button: it hangs the heart on the button's node and narrows the label
        // to make room.
        PopupParts.LifeCost(theme, popup.restartButton);
        PopupParts.LifeCost(theme, popup.homeButton);
        popup.closeButton = theme.CloseButton(card);
        popup.Answer(popup.restartButton, popup.OnRestartPressed);
        popup.Answer(popup.homeButton, popup.OnHomePressed);
        popup.Answer(popup.closeButton, popup.OnClosePressed);
        return popup;
    }

    public void Show(LostLifePopupMode mode)
    {
        Mode = mode;
        PopupParts.SetActive(restartButton, mode == LostLifePopupMode.Restart);
        PopupParts.SetActive(homeButton, mode == LostLifePopupMode.Home);
        // Any mode other than Home gets the restart title.
        if (titleText is not null) titleText.Text = mode == LostLifePopupMode.Home ? HomeTitle : RestartTitle;
        // No handler releases the lock it took, so without this a reopened popup would ignore its
        // buttons.
        Unlock();
        base.Show();
    }

    /// <summary>
    /// Shares the close button's handler, so Esc obeys the same lock and resumes the level.
    /// </summary>
    public void CloseByEscape() => OnClosePressed();

    private void OnRestartPressed()
    {
        // A second press, or one on another button, stops here, so one show gives one answer.
        if (!TryLock()) return;
        Click();
        Game.TryConfirmLostLifeRestart();
        onRestartConfirmed.Invoke(Scene);
    }

    private void OnHomePressed()
    {
        if (!TryLock()) return;
        Click();
        Game.TryConfirmLostLifeHome();
        onHomeConfirmed.Invoke(Scene);
    }

    private void OnClosePressed()
    {
        if (!TryLock()) return;
        Click();
        Game.ResumeAfterLostLifePopup();
        onCloseClicked.Invoke(Scene);
    }
}
