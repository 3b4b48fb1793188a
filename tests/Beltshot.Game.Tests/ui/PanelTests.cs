/*
 * Times the opening and closing of panels and popups frame by frame, on a bare scene with only a
 * canvas and one button. Small probe classes count the shown and hidden callbacks, which tells a
 * finished animation from one that was cut off. The button beneath counts its clicks and so shows
 * whether a popup really blocks input or lets it through. Show and Hide only start a change; the
 * test must then run frames for it to finish.
 */
using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Board;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>The fades of panels and the bounces of popups, on their own canvas, counted in frames of 1/60 s.</summary>
public sealed class PanelTests
{
    /// <summary>
    /// Counts each callback instead of keeping a flag, so a second report would be noticed too.
    /// </summary>
    private sealed class ProbePopup : BasePopup
    {
        public int Shown { get; private set; }

        public int Hidden { get; private set; }

        protected override void OnShown() => Shown++;

        protected override void OnHidden() => Hidden++;

        public static ProbePopup Make(Node canvas) => CreateFrame<ProbePopup>(canvas, "Probe", UiTheme.Default, new Vector2(600f, 600f), "Probe");
    }

    /// <summary>
    /// Derives from BasePanel directly, so the plain fade is tested without the popup's card and
    /// scrim.
    /// </summary>
    private sealed class ProbePanel : BasePanel
    {
        public int Shown { get; private set; }

        public int Hidden { get; private set; }

        protected override void OnShown() => Shown++;

        protected override void OnHidden() => Hidden++;
    }

    private readonly Scene scene = new() { CatchComponentExceptions = false };
    private readonly HeadlessHost host;
    private readonly UiCanvas canvas;
    private readonly UiButton below;
    /// <summary>
    /// Goes up only when a click gets past whatever lies over the button.
    /// </summary>
    private int belowClicks;

    public PanelTests()
    {
        host = new HeadlessHost(scene);
        using (scene.MakeCurrent())
        {
            canvas = Ui.Canvas(scene);
            // A button of the screen beneath, where the popup's card will be.
            below = Ui.Button(canvas.Node, "Below", UiPalette.Primary, UiPalette.PrimaryDepth, "Below")
                .At(UiRect.Anchor.Center, Vector2.Zero, new Vector2(400f, 150f));
            below.OnClick.AddListener(() => belowClicks++);
        }
        // One frame runs before any test, so the canvas and button have been through a step when a
        // test begins.
        host.Step();
    }

    // Handed the reduced-motion switch (off), as the interface builder hands every popup.
    private ProbePopup Popup()
    {
        using (scene.MakeCurrent())
        {
            ProbePopup popup = ProbePopup.Make(canvas.Node);
            popup.motion = scene.CreateNode("MotionSetting").AddComponent<MotionSetting>();
            return popup;
        }
    }

    [Fact]
    public void APopupOpensIn035SecondsAndClosesIn025()
    {
        ProbePopup popup = Popup();
        popup.Show();
        // 0.35 s is 21 frames at 60 a second: after 20 the popup is not yet shown, after 22 it is.
        // The one frame on either side leaves room for rounding.
        host.RunFrames(20);
        Assert.Equal(0, popup.Shown);
        Assert.False(popup.IsVisible);
        host.RunFrames(2);
        Assert.Equal(1, popup.Shown);
        Assert.True(popup.IsVisible);

        popup.Hide();
        // Visibility ends as soon as the hide starts, while the hidden callback waits for the end
        // of the animation.
        Assert.False(popup.IsVisible);
        // 0.25 s is 15 frames, checked at 14 and 16 in the same way.
        host.RunFrames(14);
        Assert.Equal(0, popup.Hidden);
        host.RunFrames(2);
        Assert.Equal(1, popup.Hidden);
        Assert.Equal(0f, popup.canvasGroup!.Alpha);
    }

    /// <summary>
    /// The counts all lie below the 21 frames of a full show, from its first frame to its last but
    /// one, so the show never completes.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(20)]
    public void APopupHiddenDuringItsShowEndsHiddenAndLetsClicksThrough(int framesBeforeHide)
    {
        ProbePopup popup = Popup();
        popup.Show();
        host.RunFrames(framesBeforeHide);
        popup.Hide();
        // Long enough for both animations to end, so a show still running in the background would
        // be caught.
        host.RunFrames(60);

        Assert.Equal(0, popup.Shown);
        Assert.Equal(1, popup.Hidden);
        Assert.False(popup.IsVisible);
        Assert.Equal(0f, popup.canvasGroup!.Alpha);
        Assert.Equal(0f, popup.scrim!.Alpha);
        // Zero alpha alone does not prove that input passes; only a click that arrives at the
        // button does.
        host.Click(InterfaceGame.Centre(below));
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void HiddenAndShownInTheSameFrameThePopupEndsShownAndLive()
    {
        // A loss hides every panel and then shows the out-of-space popup, all in one frame.
        ProbePopup popup = Popup();
        popup.Hide();
        popup.Show();
        // 30 frames outlast both animations, so the earlier hide has had time to do harm if it was
        // not cancelled: the last call wins and no hidden report comes.
        host.RunFrames(30);
        Assert.True(popup.IsVisible);
        Assert.Equal(1f, popup.canvasGroup!.Alpha);
        Assert.True(popup.canvasGroup.BlocksRaycasts && popup.canvasGroup.Interactable);
        Assert.Equal(0, popup.Hidden);
    }

    [Fact]
    public void FromTheFirstFrameOfItsShowAPopupCoversWhatIsBeneath()
    {
        ProbePopup popup = Popup();
        popup.Show();
        host.Step();
        // Still bouncing in: the press lands on the scrim, not on the button beneath.
        host.Click(InterfaceGame.Centre(below));
        // The second click tests the fully open popup, and the count must still be 0 after both.
        host.RunFrames(30);
        host.Click(InterfaceGame.Centre(below));
        Assert.Equal(0, belowClicks);

        popup.Hide();
        // One frame into the 15-frame close the button already takes clicks, so a closing popup
        // does not hold up the player.
        host.Step();
        host.Click(InterfaceGame.Centre(below));
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void APanelHiddenDuringItsFadeInNeverReportsShownAndOneShownDuringItsFadeOutNeverReportsHidden()
    {
        ProbePanel panel;
        using (scene.MakeCurrent()) panel = Ui.Group(canvas.Node, "Panel").Node.AddComponent<ProbePanel>();
        // Sets the starting state without an animation and without a hidden report, as the count
        // of 1 further down confirms.
        panel.SetVisibleImmediately(false);
        panel.Show();
        host.RunFrames(5);
        panel.Hide();
        host.RunFrames(30);
        // The show was cut off after 5 frames, so only the hide reports.
        Assert.Equal((0, 1), (panel.Shown, panel.Hidden));

        panel.Hide();
        host.RunFrames(5);
        panel.Show();
        host.RunFrames(30);
        // The counts carry on from (0, 1): the hide followed by a show 5 frames later adds no
        // hidden report, and the completed show adds one.
        Assert.Equal((1, 1), (panel.Shown, panel.Hidden));
        Assert.True(panel.IsVisible);
    }
}
