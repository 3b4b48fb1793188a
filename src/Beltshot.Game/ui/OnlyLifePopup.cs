using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>A restart was asked with one life left: a restart would cost it, so the popup only leads back to the level.</summary>
public sealed class OnlyLifePopup : BasePopup, IEscapeClosable
{
    public const string Title = "Last Life!";

    public UiButton? closeButton;

    /// <summary>The wide "Keep Playing" button; it does what the close button does.</summary>
    public UiButton? continueButton;
    public readonly UiEvent onCloseClicked = new();

    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static OnlyLifePopup Build(Node canvas, UiTheme theme)
    {
        OnlyLifePopup popup = CreateFrame<OnlyLifePopup>(canvas, "OnlyLifePopup", theme, new Vector2(900f, 960f), Title);
        Node card = popup.Card;
        PopupParts.HeartWithCount(theme, card, "1", 110f);
        theme.Caption(card, "Message", "A restart would cost your last life.")
            .At(UiRect.Anchor.Top, new Vector2(0f, 470f), new Vector2(760f, 150f));
        popup.continueButton = theme.PrimaryButton(card, "KeepPlaying", "Keep Playing", UiIcon.Play)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -150f), theme.WideButton, new Vector2(0.5f, 0.5f));
        popup.closeButton = theme.CloseButton(card);
        popup.Answer(popup.closeButton, popup.OnClosePressed);
        popup.Answer(popup.continueButton, popup.OnClosePressed);
        return popup;
    }

    public override void Show()
    {
        Unlock();
        base.Show();
    }

    public void CloseByEscape() => OnClosePressed();

    private void OnClosePressed()
    {
        if (!TryLock()) return;
        Click();
        Game.ResumeAfterOnlyLifePopup();
        onCloseClicked.Invoke(Scene);
    }
}
