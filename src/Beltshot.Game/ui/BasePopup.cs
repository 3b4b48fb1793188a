using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Engine.UI;

namespace Beltshot.Game.UI;

/// <summary>
/// A panel whose card also bounces in and shrinks out. Over the panels beneath it lies a scrim (a canvas group of its
/// own) that catches the pointer from the first frame of the show until the hide, so nothing under a popup can be
/// pressed while it opens or is open; its own buttons take input once the bounce has ended. A show or hide stops the
/// one before it, so a popup hidden during its show ends hidden and dead to input.
/// </summary>
public abstract class BasePopup : BasePanel
{
    public UiRect? rootContent;
    public float scaleDuration = 0.35f;
    public Ease scaleEase = Ease.OutBounce;

    /// <summary>The card's scale at the start of a show (and the end of a hide) with reduced motion on.</summary>
    public const float CalmStartScale = 0.9f;

    /// <summary>The dark layer under the card; it ignores the popup's own group so it can block while the card cannot.</summary>
    public UiCanvasGroup? scrim;

    // Bumped by every show and hide: the completions of an earlier one find a different number and do nothing.
    private int generation;

    // The buttons the popup answers, each with its handler, in the order its build listened to them.
    private readonly List<(UiButton Button, Action Handler)> answered = [];

    /// <summary>
    /// Set by a press the popup answers (<see cref="Lock"/>) until it is let go (<see cref="Unlock"/>, at the latest
    /// by the next show): a second press in the same bounce does nothing.
    /// </summary>
    public bool IsInteractionLocked { get; protected set; }

    protected override void Awake()
    {
        base.Awake();
        rootContent ??= Node.GetComponent<UiRect>();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        rootContent?.Node.KillTweens();
        scrim?.KillTweens();
    }

    // A popup is usually live before its build makes its buttons: then Answer starts listening itself, and this
    // only takes over after a disable.
    protected override void OnEnable()
    {
        for (int i = 0; i < answered.Count; i++) PopupParts.Listen(answered[i].Button, answered[i].Handler);
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < answered.Count; i++) PopupParts.Unlisten(answered[i].Button, answered[i].Handler);
    }

    /// <summary>
    /// Listens to <paramref name="button"/>'s clicks with <paramref name="handler"/> whenever the popup is enabled,
    /// at once if it is now, and not while it is disabled; a missing button is passed over. Each popup's build calls
    /// it once a button.
    /// </summary>
    protected void Answer(UiButton? button, Action handler)
    {
        if (button is null) return;
        answered.Add((button, handler));
        if (IsActiveAndEnabled) PopupParts.Listen(button, handler);
    }

    /// <summary>Turns the buttons that a press locks on or off: every button the popup answers, unless it says otherwise.</summary>
    protected virtual void SetButtonsInteractable(bool on)
    {
        for (int i = 0; i < answered.Count; i++) answered[i].Button.Interactable = on;
    }

    /// <summary>Takes the press lock and turns the buttons off.</summary>
    protected void Lock()
    {
        IsInteractionLocked = true;
        SetButtonsInteractable(false);
    }

    /// <summary>Takes the press lock as <see cref="Lock"/> does, unless a press holds it already (then false, and nothing changes).</summary>
    protected bool TryLock()
    {
        if (IsInteractionLocked) return false;
        Lock();
        return true;
    }

    /// <summary>Lets go of the press lock and turns the buttons on again.</summary>
    protected void Unlock()
    {
        IsInteractionLocked = false;
        SetButtonsInteractable(true);
    }

    public override void Show()
    {
        if (canvasGroup is null) return;
        UiCanvasGroup group = canvasGroup;
        int play = ++generation;
        StopAnimations();
        MarkVisible(false);
        MarkOpen(true);
        group.Alpha = 0f;
        group.Interactable = true;
        group.BlocksRaycasts = false;
        if (scrim is not null)
        {
            scrim.Alpha = 0f;
            scrim.Interactable = false;
            scrim.BlocksRaycasts = true;
            scrim.TweenAlpha(1f, fadeDuration);
        }
        else
        {
            group.Interactable = false;
            group.BlocksRaycasts = true;
        }
        Node? content = rootContent?.Node;
        Tween fade = group.TweenAlpha(1f, fadeDuration);
        if (content is not null)
        {
            // With reduced motion the card grows a little into place, no bounce.
            bool calm = Motion.IsReduced;
            content.LocalScale = calm ? new Vector3(CalmStartScale) : Vector3.Zero;
            content.TweenLocalScale(Vector3.One, scaleDuration).SetEase(calm ? Ease.OutCubic : scaleEase).SetUnscaled()
                .OnComplete(() => FinishShow(play));
        }
        else fade.OnComplete(() => FinishShow(play));
    }

    public override void Hide()
    {
        if (canvasGroup is null) return;
        int play = ++generation;
        StopAnimations();
        canvasGroup.BlocksRaycasts = false;
        MarkVisible(false);
        MarkOpen(false);
        if (scrim is not null)
        {
            scrim.BlocksRaycasts = false;
            scrim.TweenAlpha(0f, fadeDuration);
        }
        int completed = 0;
        void CountOne()
        {
            if (play != generation) return;
            if (++completed == 2) OnHidden();
        }
        canvasGroup.TweenAlpha(0f, fadeDuration).OnComplete(CountOne);
        Node? content = rootContent?.Node;
        if (content is not null)
        {
            bool calm = Motion.IsReduced;
            content.TweenLocalScale(calm ? new Vector3(CalmStartScale) : Vector3.Zero, 0.7f * scaleDuration)
                .SetEase(calm ? Ease.InQuad : Ease.InBack).SetUnscaled().OnComplete(CountOne);
        }
        else CountOne();
    }

    private void FinishShow(int play)
    {
        if (play != generation || canvasGroup is null) return;
        canvasGroup.Interactable = true;
        canvasGroup.BlocksRaycasts = true;
        MarkVisible(true);
        OnShown();
    }

    private void StopAnimations()
    {
        canvasGroup?.KillTweens();
        scrim?.KillTweens();
        rootContent?.Node.KillTweens();
    }

    /// <summary>
    /// The common frame of a popup, for each popup's own <c>Build</c>: a full-window group "name" under the canvas,
    /// hidden, with a scrim that catches the pointer, and a white card (the popup's <see cref="rootContent"/>) of
    /// <paramref name="cardSize"/> in the middle, with the title on a ribbon at its top when one is given.
    /// </summary>
    protected static T CreateFrame<T>(Node canvas, string name, UiTheme theme, Vector2 cardSize, string? title) where T : BasePopup, new()
    {
        UiCanvasGroup group = Ui.Group(canvas, name);
        group.SetVisible(false);
        UiCanvasGroup scrim = Ui.Group(group.Node, "Scrim");
        scrim.IgnoreParentGroups = true;
        scrim.SetVisible(false);
        Ui.Image(scrim.Node, "Shade", theme.Scrim);
        UiImage card = Ui.Image(group.Node, "Card", theme.Card, theme.CardRadius)
            .At(UiRect.Anchor.Center, Vector2.Zero, cardSize);
        card.ShadowBlur = 40f;
        card.ShadowOffset = new Vector2(0f, 16f);
        card.ShadowColor = theme.CardShadow;
        card.Depth = 12f;
        card.DepthColor = theme.CardDepth;
        if (title is not null) theme.Ribbon(card.Node, title);
        T popup = group.Node.AddComponent<T>();
        popup.canvasGroup = group;
        popup.rootContent = card.Rect;
        popup.scrim = scrim;
        return popup;
    }

    /// <summary>The card made by <see cref="CreateFrame{T}"/> (its buttons and texts go on it).</summary>
    protected Node Card => rootContent?.Node ?? Node;

    /// <summary>The title on the card's ribbon, for a popup whose title changes; null without a ribbon.</summary>
    protected UiText? RibbonTitle => Card.FindChild("Ribbon")?.FindChild("Title")?.GetComponent<UiText>();
}
