using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Engine.UI;
using Beltshot.Game.Audio;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>
/// A screen of the interface: a rectangle over the board, faded in and out through its canvas group on unscaled
/// time, so it animates while the game is paused. Panels are never made or destroyed during play; they are all
/// built with the scene and only fade. Input is on only once the fade-in has ended: until then the panel lets the
/// pointer through (it blocks nothing), while its buttons keep their colours rather than flashing the disabled look.
/// </summary>
public abstract class BasePanel : Behaviour
{
    public UiCanvasGroup? canvasGroup;
    public float fadeDuration = 0.25f;

    /// <summary>The session the screen's presses go to and whose state it shows; handed by the interface builder.</summary>
    public GameManager? game;

    /// <summary>The sound of its presses; handed by the interface builder.</summary>
    public SoundManager? sound;

    /// <summary>The other screens, for the screens that open or watch one; handed by the interface builder.</summary>
    public UIManager? ui;

    /// <summary>The reduced-motion switch its animations follow; handed by the interface builder.</summary>
    public MotionSetting? motion;

    private bool isVisible;
    private bool isOpen;
    private float showDelay;

    /// <summary>True from the end of a show until the start of the next hide.</summary>
    public bool IsVisible => isVisible;

    /// <summary>
    /// True from the first frame of a show (its fade or bounce just begun) until the start of the next hide: what the
    /// player has asked to see, so a key pressed while it animates in is taken as meant for it.
    /// </summary>
    public bool IsOpen => isOpen;

    protected GameManager Game => game ?? throw Unwired("game manager");

    protected SoundManager Sound => sound ?? throw Unwired("sound manager");

    protected UIManager UI => ui ?? throw Unwired("UI manager");

    protected MotionSetting Motion => motion ?? throw Unwired("motion setting");

    /// <summary>The button click every press of the screen's buttons makes.</summary>
    protected void Click() => Sound.PlayButtonClickSound();

    private InvalidOperationException Unwired(string what) => new($"{GetType().Name}: no {what} was handed to it.");

    protected override void Awake()
    {
        canvasGroup ??= Node.GetComponent<UiCanvasGroup>() ?? Node.AddComponent<UiCanvasGroup>();
    }

    protected override void OnDestroy()
    {
        canvasGroup?.KillTweens();
    }

    public virtual void Show()
    {
        if (canvasGroup is null) return;
        UiCanvasGroup group = canvasGroup;
        isOpen = true;
        group.KillTweens();
        group.Alpha = 0f;
        group.Interactable = true;
        group.BlocksRaycasts = false;
        float delay = showDelay;
        showDelay = 0f;
        group.TweenAlpha(1f, fadeDuration).SetDelay(delay).OnComplete(() =>
        {
            group.Interactable = true;
            group.BlocksRaycasts = true;
            isVisible = true;
            OnShown();
        });
    }

    /// <summary>
    /// <see cref="Show"/>, with the fade-in starting <paramref name="seconds"/> later (while the screen before it fades
    /// out); the panel is open, and transparent, from now.
    /// </summary>
    public void ShowAfter(float seconds)
    {
        showDelay = MathF.Max(0f, seconds);
        Show();
        showDelay = 0f;
    }

    /// <summary>How long until a hide under way has faded the panel out (0 when it is out or not hiding).</summary>
    public float FadeOutLeft => isOpen || canvasGroup is null ? 0f : canvasGroup.Alpha * fadeDuration;

    public virtual void Hide()
    {
        if (canvasGroup is null) return;
        canvasGroup.KillTweens();
        canvasGroup.BlocksRaycasts = false;
        isVisible = false;
        isOpen = false;
        canvasGroup.TweenAlpha(0f, fadeDuration).OnComplete(OnHidden);
    }

    /// <summary>Called when a show's fade-in has ended (never for a show that a hide cancelled).</summary>
    protected virtual void OnShown() { }

    /// <summary>Called when a hide's fade-out has ended.</summary>
    protected virtual void OnHidden() { }

    /// <summary>Shown or hidden at once, with no fade (the scene builder's starting state; tests).</summary>
    public void SetVisibleImmediately(bool visible)
    {
        if (canvasGroup is null) return;
        canvasGroup.KillTweens();
        canvasGroup.SetVisible(visible);
        isVisible = visible;
        isOpen = visible;
    }

    protected void MarkVisible(bool visible) => isVisible = visible;

    protected void MarkOpen(bool open) => isOpen = open;
}
