using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Flow;

namespace Beltshot.Game.UI;

/// <summary>A restart was asked with one life left: a restart would cost it, so the popup only leads back to the level.</summary>
public sealed class OnlyLifePopup : BasePopup, IEscapeClosable
{
    public const string Title = "Last Life!";

    public UiButton? closeButton;

    /// <summary>The wide "Keep Playing" button; it does what the close button does.</summary>
    public UiButton? continueButton;
    public readonly UiEvent onCloseClicked = new();

    private bool locked;

    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static OnlyLifePopup Build(Node canvas, UiTheme theme)
    {
        OnlyLifePopup popup = CreateFrame<OnlyLifePopup>(canvas, "OnlyLifePopup", theme, new Vector2(900f, 960f), Title);
        Node card = popup.Card;
        UiImage heart = Ui.Icon(card, "Heart", UiIcon.Heart, theme.Life)
            .At(UiRect.Anchor.Top, new Vector2(0f, 290f), new Vector2(300f, 300f), new Vector2(0.5f, 0.5f));
        Ui.Label(heart.Node, "Count", "1", 110f).Fill(40f, 40f, 40f, 60f);
        theme.Caption(card, "Message", "A restart would cost your last life.")
            .At(UiRect.Anchor.Top, new Vector2(0f, 470f), new Vector2(760f, 150f));
        popup.continueButton = theme.PrimaryButton(card, "KeepPlaying", "Keep Playing", UiIcon.Play)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -150f), theme.WideButton, new Vector2(0.5f, 0.5f));
        popup.closeButton = theme.CloseButton(card);
        popup.AddHandlers();
        return popup;
    }

    // The popup is made live before its buttons are set, so its Build adds them again at the end (never doubled).
    protected override void OnEnable() => AddHandlers();

    private void AddHandlers()
    {
        PopupParts.Listen(closeButton, OnClosePressed);
        PopupParts.Listen(continueButton, OnClosePressed);
    }

    protected override void OnDisable()
    {
        PopupParts.Unlisten(closeButton, OnClosePressed);
        PopupParts.Unlisten(continueButton, OnClosePressed);
    }

    public override void Show()
    {
        locked = false;
        PopupParts.SetInteractable(closeButton, true);
        PopupParts.SetInteractable(continueButton, true);
        base.Show();
    }

    public void CloseByEscape() => OnClosePressed();

    private void OnClosePressed()
    {
        if (locked) return;
        locked = true;
        PopupParts.SetInteractable(closeButton, false);
        PopupParts.SetInteractable(continueButton, false);
        PopupParts.Click();
        GameManager.Instance?.ResumeAfterOnlyLifePopup();
        onCloseClicked.Invoke(Scene);
    }
}
