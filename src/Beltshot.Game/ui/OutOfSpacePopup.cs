using Beltshot.Game.Config;
using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Flow;

namespace Beltshot.Game.UI;

/// <summary>The level is lost (a shooter found no waiting slot): retry for a life, or go home paying one.</summary>
public sealed class OutOfSpacePopup : BasePopup, IEscapeClosable
{
    public const string Title = "Out of Space!";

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
        theme.Caption(card, "Message", "Every waiting slot is taken.\nTry again?")
            .At(UiRect.Anchor.Top, new Vector2(0f, 470f), new Vector2(780f, 170f));
        popup.retryButton = theme.PrimaryButton(card, "RetryButton", "Retry", UiIcon.Restart)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -180f), theme.WideButton, new Vector2(0.5f, 0.5f));
        LifeCost(theme, card);
        popup.closeButton = theme.CloseButton(card);
        popup.Answer(popup.retryButton, popup.OnRetryPressed);
        popup.Answer(popup.closeButton, popup.OnClosePressed);
        return popup;
    }

    // "−1 ♥" under the retry button: leaving a lost level, either way, costs a life.
    private static void LifeCost(UiTheme theme, Node card)
    {
        UiRect row = Ui.Rect(card, "LifeCost").At(UiRect.Anchor.Bottom, new Vector2(0f, -50f), new Vector2(300f, 80f), new Vector2(0.5f, 0.5f));
        Ui.Text(row.Node, "Minus", CountText.Signed(-1), 52f, theme.Life, Beltshot.Engine.Rendering.TextAlignment.Right)
            .At(UiRect.Anchor.Left, new Vector2(0f, 0f), new Vector2(150f, 80f), new Vector2(0f, 0.5f));
        Ui.Icon(row.Node, "Heart", UiIcon.Heart, theme.Life)
            .At(UiRect.Anchor.Left, new Vector2(170f, 0f), new Vector2(72f, 72f), new Vector2(0f, 0.5f));
    }

    public override void Show()
    {
        Unlock();
        base.Show();
    }

    public void CloseByEscape() => OnClosePressed();

    private void OnRetryPressed()
    {
        if (!TryLock()) return;
        PopupParts.Click();
        GameManager.Instance?.RetryCurrentLevelAfterOutOfSpace();
        onRetryClicked.Invoke(Scene);
    }

    private void OnClosePressed()
    {
        if (!TryLock()) return;
        PopupParts.Click();
        if (GameManager.Instance is { } game)
        {
            game.TryConsumeLife(1);
            game.ExitToHomeAfterOutOfSpace();
        }
        onCloseClicked.Invoke(Scene);
    }
}
