/*
 * Shows one toast at a time on top of the base panel's fades. ShowToast sets the text, shows the
 * panel if it is hidden, and leaves a delayed call on the scene's tweens that hides it again. That
 * pending call is the only timing state, so each new toast cancels it before scheduling its own.
 * Build creates the nodes and hands the group and text to the component.
 */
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

    /// <summary>
    /// The pending hide, or null when none is waiting; at most one is kept, because ShowToast
    /// cancels before it schedules.
    /// </summary>
    private Tween? scheduledHide;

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

    /// <summary>A dark pill above the booster row.</summary>
    public static ToastPanel Build(Node canvas, UiTheme theme)
    {
        UiCanvasGroup group = Ui.Group(canvas, "ToastPanel");
        group.SetVisible(false);
        UiImage pill = Ui.Image(group.Node, "Pill", UiPalette.Toast, 999f)
            .At(UiRect.Anchor.Bottom, new Vector2(0f, -430f), new Vector2(940f, 130f), new Vector2(0.5f, 1f));
        pill.RaycastTarget = false;
        UiText text = Ui.Text(pill.Node, "Message", "", 46f, Beltshot.Engine.Mathematics.Color.White).Fill(40f, 10f, 40f, 10f);
        text.ShrinkToFit = true;
        ToastPanel panel = group.Node.AddComponent<ToastPanel>();
        panel.canvasGroup = group;
        panel.messageText = text;
        return panel;
    }
}
