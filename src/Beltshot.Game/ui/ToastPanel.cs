using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Engine.UI;

namespace Beltshot.Game.UI;

/// <summary>
/// A short message that fades in, stays a while and fades out, on unscaled time so toasts also time out while the
/// game is paused. It never catches a touch.
/// </summary>
public sealed class ToastPanel : BasePanel
{
    public UiText? messageText;
    public float defaultVisibleDuration = 2f;

    private Tween? scheduledHide;
    private UiRect? pill;
    private float shownGrow = 1f;
    private const float MessageSize = 46f;

    protected override void Awake()
    {
        base.Awake();
        messageText ??= Node.GetComponentInChildren<UiText>(includeInactive: true);
        if (canvasGroup is null) return;
        canvasGroup.Alpha = 0f;
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
        MarkVisible(false);
    }

    protected override void OnDestroy()
    {
        // Kills the delayed call so that it cannot run Hide on a destroyed panel.
        CancelHide();
        base.OnDestroy();
    }

    // Before the interface lays itself out: on a short wide window the canvas is scaled down the most (to 0.375 at
    // 2560 × 720), and the message would be some 17 pixels high, faint beside everything else; there the pill and
    // its text keep the size they have on a phone-shaped window (half the reference), up to half as large again.
    protected override void Update()
    {
        if (pill is null || messageText is null) return;
        Beltshot.Engine.Rendering.Screen screen = Scene!.Rendering.Screen;
        float scale = MathF.Min(screen.Width / 1080f, screen.Height / 1920f);
        float grow = scale > 0f ? Math.Clamp(0.5f / scale, 1f, 1.5f) : 1f;
        if (grow == shownGrow) return;
        shownGrow = grow;
        pill.SizeDelta = PillSize * grow;
        messageText.FontSize = MessageSize * grow;
    }

    public void ShowToast(string? content, float visibleDuration)
    {
        // Without this, the previous toast's timer would hide the new message too early.
        CancelHide();
        if (messageText is not null) messageText.Text = content ?? "";
        // A zero or negative duration still gives 0.05 seconds.
        float d = Math.Max(0.05f, visibleDuration);
        if (IsVisible) ScheduleHide(d);
        else
        {
            // From hidden, the fade-in time is added so the message keeps its full duration once
            // opaque: a duration of 2 hides after fadeDuration + 2 seconds. A toast already
            // visible only has its text swapped and its time restarted.
            Show();
            ScheduleHide(fadeDuration + d);
        }
    }

    public void ShowToast(string? content) => ShowToast(content, defaultVisibleDuration);

    protected override void OnShown()
    {
        // Shown, but never in the way of a tap.
        if (canvasGroup is null) return;
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
    }

    private void ScheduleHide(float seconds)
    {
        // With no scene there are no tweens to run the timer, so no hide is scheduled.
        if (Scene is not { } scene) return;
        scheduledHide = scene.Tweens.DelayedCall(seconds, () =>
        {
            // Cleared first, since this call has already fired and must not be killed later as if
            // it were pending.
            scheduledHide = null;
            Hide();
        }, unscaled: true);
    }

    private void CancelHide()
    {
        scheduledHide?.Kill();
        scheduledHide = null;
    }

    /// <summary>The toasts' own canvas, drawn over every other one: the interface, the fever banner and the payment panels.</summary>
    public const string CanvasName = "ToastCanvas";
    public const int CanvasSortOrder = 100;

    /// <summary>
    /// Where the pill's top sits, in reference units from the top of the safe area: under the pills and buttons of
    /// the top bar (they end at 160), above the ribbons of the popups and payment panels, and narrow enough to stay
    /// clear of the buttons at the screen's right (the home's settings, the cards' close buttons).
    /// </summary>
    public const float PillTop = 168f;
    public static readonly Vector2 PillSize = new(720f, 112f);

    /// <summary>
    /// A dark pill in the upper third of the window, just under the top bar: over the top of the board rather than
    /// the queue, and over no popup's or panel's buttons. Its canvas is the toasts' own
    /// (<see cref="CanvasName"/>), so a toast raised over a popup or a payment panel is seen.
    /// </summary>
    public static ToastPanel Build(Node canvas, UiTheme theme)
    {
        UiRect safe = Ui.Rect(canvas, "Safe");
        safe.Node.AddComponent<SafeArea>();
        UiCanvasGroup group = Ui.Group(safe.Node, "ToastPanel");
        group.SetVisible(false);
        UiImage pill = Ui.Image(group.Node, "Pill", UiPalette.Toast, 999f)
            .At(UiRect.Anchor.Top, new Vector2(0f, PillTop), PillSize, new Vector2(0.5f, 0f));
        pill.RaycastTarget = false;
        UiText text = Ui.Text(pill.Node, "Message", "", MessageSize, Beltshot.Engine.Mathematics.Color.White).Fill(50f, 8f, 50f, 8f);
        text.Wrap = true;
        text.ShrinkToFit = true;
        ToastPanel panel = group.Node.AddComponent<ToastPanel>();
        panel.canvasGroup = group;
        panel.messageText = text;
        panel.pill = pill.Rect;
        return panel;
    }
}
