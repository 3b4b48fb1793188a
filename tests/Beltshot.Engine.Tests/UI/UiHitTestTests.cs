/*
 * Checks how the interface decides which graphic a pointer hits, whether a button or toggle takes
 * the click, and how those controls look meanwhile. Tests that use Panel get a fresh world with
 * one button and a click counter, change a group, a graphic or the clock, then drive it with
 * simulated presses, moves and releases. Where groups, graphics or canvases change, a Step runs
 * before hits or draw items are asked for, so new cases should keep that order. Outcomes are read
 * from the interface itself and from the count the click listener keeps.
 */
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.UI;
using A = Beltshot.Engine.UI.UiRect.Anchor;

namespace Beltshot.Engine.Tests.UI;

public class UiHitTestTests
{
    /// <summary>A panel (with a canvas group) holding a button in the middle of a 540 × 960 window; nothing else catches the pointer.</summary>
    private sealed class Panel
    {
        public readonly UiWorld World = new(540, 960);
        public readonly UiCanvasGroup Group;
        public readonly UiButton Button;
        /// <summary>
        /// Raised by 1 by the listener added in the constructor, so a test can tell "no click" from
        /// "one click" and from a click delivered twice.
        /// </summary>
        public int Clicks;

        public Panel()
        {
            Group = Ui.Group(World.Root, "Panel");
            Button = Ui.Button(Group.Node, "Play", UiPalette.Primary, UiPalette.PrimaryDepth, "Play")
                .At(A.Center, Vector2.Zero, new Vector2(400f, 200f));
            Button.OnClick.AddListener(() => Clicks++);
            // Steps once so that a test can point at the button straight away, without a step of
            // its own.
            World.Step();
        }

        /// <summary>
        /// The middle of the 540 × 960 window, where the button is centred; the other point is 220
        /// further along Y, off the button but still in the window.
        /// </summary>
        public static readonly Vector2 OnButton = new(270f, 480f);
        public static readonly Vector2 BesideButton = new(270f, 700f);
    }

    /// <summary>
    /// The second case pins that alpha 0 alone changes nothing: an invisible button still catches
    /// and clicks. The third separates catching from clicking, as a group that is not interactable
    /// keeps the pointer yet gives no click. In the last two the group does not block raycasts, so
    /// the pointer passes whatever the other settings are.
    /// </summary>
    [Theory]
    // alpha, interactable, blocks raycasts → the pointer is over the interface, the click is taken
    [InlineData(1f, true, true, true, true)]
    [InlineData(0f, true, true, true, true)]
    [InlineData(1f, false, true, true, false)]
    [InlineData(1f, true, false, false, false)]
    [InlineData(0f, false, false, false, false)]
    public void CanvasGroupsDecideWhetherAButtonCatchesAndTakesAClick(float alpha, bool interactable, bool blocks, bool over, bool clicked)
    {
        var panel = new Panel();
        panel.Group.Alpha = alpha;
        panel.Group.Interactable = interactable;
        panel.Group.BlocksRaycasts = blocks;
        panel.World.Step();

        Assert.Equal(over, panel.World.Interface.IsPointerOverInterface(Panel.OnButton));
        // The board's tap code asks the input: a click on the button must not also reach what is behind it.
        panel.World.Scene.Input.SetPointer(Panel.OnButton);
        Assert.Equal(over, panel.World.Scene.Input.IsPointerOverUi);
        panel.World.Click(Panel.OnButton);
        Assert.Equal(clicked ? 1 : 0, panel.Clicks);
        // Guards against a hit test that says yes everywhere: neither the root nor the group may
        // catch the pointer by itself.
        Assert.False(panel.World.Interface.IsPointerOverInterface(Panel.BesideButton));
    }

    [Fact]
    public void NestedGroupsMultiplyAndAGroupCanIgnoreThoseAboveIt()
    {
        var panel = new Panel();
        UiCanvasGroup inner = panel.Button.Node.AddComponent<UiCanvasGroup>();
        inner.Alpha = 0.5f;
        panel.Group.Alpha = 0.5f;
        panel.Group.BlocksRaycasts = false;
        panel.World.Step();
        // The two groups multiply, 0.5 × 0.5 = 0.25, and the outer group's refusal to block
        // raycasts also reaches the button, although the inner group still has its own default.
        Assert.Equal(0.25f, panel.World.Interface.DrawItems[0].Alpha, 4);
        Assert.False(panel.World.Interface.IsPointerOverInterface(Panel.OnButton));

        // Cuts the inner group off from the outer one, which stays at 0.5 and non-blocking: alpha
        // goes back to the inner 0.5 alone and the click arrives again.
        inner.IgnoreParentGroups = true;
        panel.World.Step();
        Assert.Equal(0.5f, panel.World.Interface.DrawItems[0].Alpha, 4);
        panel.World.Click(Panel.OnButton);
        Assert.Equal(1, panel.Clicks);
    }

    [Fact]
    public void TheTopmostGraphicTakesTheHitAndTextDoesNotBlock()
    {
        var panel = new Panel();
        // A toast drawn over the button: its text and an image that is not a raycast target let the click through.
        UiImage toast = Ui.Image(panel.World.Root, "Toast", UiPalette.Toast, 40f).At(A.Center, Vector2.Zero, new Vector2(600f, 100f));
        // Needed for the image only; the text below gets no such setting, which is what shows that
        // text lets the pointer through by itself.
        toast.RaycastTarget = false;
        Ui.Text(toast.Node, "Message", "Hello", 40f, Color.White);
        panel.World.Step();
        panel.World.Click(Panel.OnButton);
        Assert.Equal(1, panel.Clicks);

        // An invisible catcher over everything (a popup's scrim) takes it.
        UiImage scrim = Ui.Image(panel.World.Root, "Scrim", Color.Clear);
        panel.World.Step();
        Assert.Same(scrim, panel.World.Interface.Raycast(Panel.OnButton));
        panel.World.Click(Panel.OnButton);
        // Still the 1 from the click through the toast; a count of 2 would mean the scrim had let
        // the second click pass.
        Assert.Equal(1, panel.Clicks);
    }

    [Fact]
    public void AHigherCanvasIsOnTop()
    {
        var panel = new Panel();
        UiCanvas top = Ui.Canvas(panel.World.Scene, "Popups", sortOrder: 10);
        UiImage cover = Ui.Image(top.Node, "Cover", Color.White);
        // Made after the higher canvas, this one is still drawn under it.
        UiCanvas low = Ui.Canvas(panel.World.Scene, "Low", sortOrder: -5);
        Ui.Image(low.Node, "Back", Color.White);
        panel.World.Step();

        Assert.Same(cover, panel.World.Interface.Raycast(Panel.OnButton));
        // The last draw item is the one painted on top, so hit order and paint order are held to
        // the same answer: sort order 10 beats -5 although the lower canvas was made later.
        Assert.Same(cover, panel.World.Interface.DrawItems[^1].Graphic);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void AClickNeedsThePressAndTheReleaseOnTheButton(bool pressOn, bool releaseOn, int clicks)
    {
        var panel = new Panel();
        var heard = new List<UiSelectable>();
        // Collects what the interface reports, to compare with the button's own listener: the two
        // must agree in each case, including the cases with no click.
        panel.World.Interface.Clicked += heard.Add;
        panel.World.Press(pressOn ? Panel.OnButton : Panel.BesideButton);
        panel.World.MoveTo(releaseOn ? Panel.OnButton : Panel.BesideButton);
        panel.World.Release(releaseOn ? Panel.OnButton : Panel.BesideButton);
        panel.World.Step();
        Assert.Equal(clicks, panel.Clicks);
        // The interface reports every click it takes (a tap sound listens there).
        Assert.Equal(clicks, heard.Count(s => s == panel.Button));
    }

    [Fact]
    public void ButtonsShowHoverPressAndDisabledLooks()
    {
        var panel = new Panel();
        UiButton b = panel.Button;
        UiImage face = b.TargetGraphic!;
        Color normal = UiPalette.Primary;

        panel.World.MoveTo(Panel.OnButton);
        Assert.Equal(UiSelectionState.Highlighted, b.State);
        Assert.Equal(UiSelectable.Lighten(normal, 0.08f), face.Color);

        panel.World.Press(Panel.OnButton);
        // Enough steps to outlast the press animation, so the checks below read its end values and
        // not a point on the way.
        panel.World.Step(6);
        Assert.Equal(UiSelectionState.Pressed, b.State);
        // Squashed and sunk onto its depth after the press time (0.08 s).
        Assert.Equal(0.96f, b.Rect!.ContentScale, 4);
        // The content moves by the same 10 that the depth loses, which keeps the button's foot in
        // place while its face sinks.
        Assert.Equal(10f, b.Rect.ContentOffset.Y, 4);
        Assert.Equal(10f, face.DepthPressed, 4);

        panel.World.Release(Panel.OnButton);
        panel.World.Step(6);
        Assert.Equal(1f, b.Rect.ContentScale, 4);
        Assert.Equal(0f, face.DepthPressed, 4);

        b.Interactable = false;
        panel.World.Step();
        Assert.Equal(UiSelectionState.Disabled, b.State);
        Assert.Equal(UiPalette.Disabled, face.Color);
        // A disabled button lies flat: all of its depth is pressed in, though nobody is holding
        // it.
        Assert.Equal(face.Depth, face.DepthPressed);

        b.Interactable = true;
        // The button's own flag is on again here, so the disabled state can come only from the
        // group above it.
        panel.Group.Interactable = false;
        panel.World.Step();
        Assert.Equal(UiSelectionState.Disabled, b.State);
        panel.Group.Interactable = true;
        panel.World.MoveTo(Panel.BesideButton);
        Assert.Equal((UiSelectionState.Normal, normal), (b.State, face.Color));

        // A panel fading in lets the pointer through: its button takes no click, but keeps its colour, not the grey.
        panel.Group.BlocksRaycasts = false;
        panel.World.MoveTo(Panel.OnButton);
        Assert.Equal((UiSelectionState.Normal, normal), (b.State, face.Color));
        Assert.False(b.IsInteractable);
    }

    [Fact]
    public void AToggleFlipsOnClickAndReportsOnlyRealChanges()
    {
        var world = new UiWorld(540, 960);
        UiToggle toggle = Ui.Switch(world.Root, "Sound", isOn: true).At(A.Center, Vector2.Zero, new Vector2(200f, 100f));
        var reported = new List<bool>();
        toggle.OnValueChanged.AddListener(reported.Add);
        world.Step();

        world.Click(toggle);
        world.Step(10);
        Assert.False(toggle.IsOn);
        Assert.Equal(0f, toggle.Knob!.AnchorMin.X);
        Assert.Equal(toggle.OffColor, toggle.NormalColor);

        // Neither line may report: the first sets the value silently, and the second assigns the
        // value it already has. The list therefore holds just the false from the click.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;
        Assert.Equal(new[] { false }, reported);
        // No step runs after the silent set, so the knob has to be at its "on" end at once and not
        // slide there.
        Assert.Equal(1f, toggle.Knob.AnchorMin.X);
    }

    [Fact]
    public void AListenerThatThrowsIsLoggedAndTheOthersStillRun()
    {
        var panel = new Panel();
        var sink = new Beltshot.Engine.Logging.MemoryLogSink();
        panel.World.Scene.Log.AddSink(sink);
        // With catching on, the listener's exception ends up in the log; otherwise it could leave
        // Click and fail the test.
        panel.World.Scene.CatchComponentExceptions = true;
        panel.Button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        panel.Button.OnClick.AddListener(() => panel.Clicks += 10);

        panel.World.Click(Panel.OnButton);

        // 1 from the panel's own listener plus 10 from the one added after the throwing listener:
        // 11 shows that both ran, and once each.
        Assert.Equal(11, panel.Clicks);
        Assert.Contains(sink.Entries, e => e.Message.Contains("broken listener"));
    }

    [Fact]
    public void ClicksOnAPausedGameStillWork()
    {
        var panel = new Panel();
        panel.World.Scene.Time.TimeScale = 0f;
        panel.World.Press(Panel.OnButton);
        panel.World.Step(6);
        // Scaled time stands still here, so reaching the full squash proves that the press
        // animation runs on unscaled time.
        Assert.Equal(0.96f, panel.Button.Rect!.ContentScale, 4);
        panel.World.Release(Panel.OnButton);
        Assert.Equal(1, panel.Clicks);
    }
}
