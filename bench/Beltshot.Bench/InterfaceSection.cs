/*
 * Builds one screen of widgets, drives it with a scripted pointer and reports what it costs. Run
 * creates the Driver after Build, because Driver works on the scroll list and fading group that
 * Build returns. Warm-up frames run first, then FrameCost.Measure covers the moving screen. Single
 * layouts and hit tests are timed afterwards, with no frame stepped in between. The note and rows
 * come last, so formatting them stays outside the timings.
 */
using System.Diagnostics;
using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using A = Beltshot.Engine.UI.UiRect.Anchor;

namespace Beltshot.Bench;

/// <summary>
/// The interface toolkit headless: a screen of buttons, switches, a text input, a scroll list and icons, with the
/// pointer sweeping over it and clicking, a list scrolling and a group fading. Managed bytes per frame (none in
/// steady state), the time of one layout and of one hit test.
/// </summary>
internal sealed class InterfaceSection : IBenchSection
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;
    private const int Layouts = 2000;
    private const int HitTests = 20000;

    public string Name => "Interface";

    public void Run(ResultTable table)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, width: 540, height: 960);
        // The listener given to Build raises this captured local, so it counts clicks that reached
        // a button, while Driver.Clicks counts those sent. Both include the warm-up frames.
        int clicks = 0;
        (UiScrollView scroll, UiCanvasGroup fading) = Build(scene, () => clicks++);
        Driver driver = scene.CreateNode("Pointer").AddComponent(new Driver { Scroll = scroll, Fading = fading });
        host.RunFrames(WarmUpFrames);

        FrameCost cost = FrameCost.Measure(host, MeasuredFrames);

        long layoutStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < Layouts; i++) scene.Interface.Layout();
        // Multiplying by 1e6 first keeps the sum in floating point: 1,000,000 ticks at 10,000,000
        // a second are 100,000 us, or 50 us for each of 2000 layouts.
        double layoutMicroseconds = (Stopwatch.GetTimestamp() - layoutStart) * 1e6 / Stopwatch.Frequency / Layouts;
        long hitStart = Stopwatch.GetTimestamp();
        int hits = 0;
        // 7 shares no factor with 540, nor 13 with 960, so the points reach every column and every
        // row: i = 100 tests (160, 340).
        for (int i = 0; i < HitTests; i++)
            if (scene.Interface.IsPointerOverInterface(new Vector2(i * 7 % 540, i * 13 % 960))) hits++;
        double hitMicroseconds = (Stopwatch.GetTimestamp() - hitStart) * 1e6 / Stopwatch.Frequency / HitTests;

        table.Note($"{Name}: {scene.Interface.DrawItems.Length} graphics on one canvas at 540 x 960, the pointer sweeping and "
            + $"clicking ({driver.Clicks} clicks given, {clicks} taken), a list scrolling by wheel, a group fading.");
        table.Add(cost.AllocationResult(Name, "managed allocation in steady state"));
        table.Add(new BenchResult(Name, "frame time (events, two layouts)", $"{cost.MicrosecondsPerFrame:N1} us/frame", ""));
        table.Add(new BenchResult(Name, "one layout", $"{layoutMicroseconds:N1} us", ""));
        table.Add(new BenchResult(Name, "one hit test", $"{hitMicroseconds:N2} us", $"{100.0 * hits / HitTests:N0}% over the interface"));
    }

    private static (UiScrollView, UiCanvasGroup) Build(Scene scene, Action clicked)
    {
        UiCanvas canvas = Ui.Canvas(scene);
        UiCanvasGroup panel = Ui.Group(canvas.Node, "Panel");
        for (int i = 0; i < 12; i++)
        {
            // Two columns of six: button 5 lands at x = 40 + 520 = 560 and y = 40 + 2 * 180 = 400.
            // The last row ends at 1090, above the switches at 1140.
            UiButton b = Ui.Button(panel.Node, $"Button {i}", UiPalette.Primary, UiPalette.PrimaryDepth, $"Button {i}", i % 3 == 0 ? UiIcon.Coin : UiIcon.None)
                .At(A.TopLeft, new Vector2(40f + (i % 2) * 520f, 40f + (i / 2) * 180f), new Vector2(480f, 150f));
            b.OnClick.AddListener(clicked);
        }
        for (int i = 0; i < 4; i++)
            Ui.Switch(panel.Node, $"Switch {i}", i % 2 == 0).At(A.TopLeft, new Vector2(40f + i * 250f, 1140f), new Vector2(200f, 100f));
        Ui.InputField(panel.Node, "Field", "Card Number").At(A.TopLeft, new Vector2(40f, 1280f), new Vector2(1000f, 120f));
        UiScrollView scroll = Ui.ScrollView(panel.Node, "List", 12f).At(A.TopLeft, new Vector2(40f, 1440f), new Vector2(1000f, 440f));
        for (int i = 0; i < 20; i++)
        {
            UiText row = Ui.Text(scroll.Content!.Node, $"Row {i}", $"Row number {i}", 44f, UiPalette.Ink);
            row.Rect!.SizeDelta = new Vector2(0f, 60f);
        }
        // A sibling of the panel, not its child, so fading it leaves the panel's own alpha alone.
        UiCanvasGroup fading = Ui.Group(canvas.Node, "Toast");
        Ui.Image(fading.Node, "Pill", UiPalette.Toast, 999f).At(A.Top, new Vector2(0f, 300f), new Vector2(700f, 90f));
        return (scroll, fading);
    }

    /// <summary>Moves the pointer over the screen, clicks now and then, turns the wheel over the list and fades the toast.</summary>
    private sealed class Driver : Behaviour
    {
        public UiScrollView? Scroll;
        public UiCanvasGroup? Fading;
        public int Clicks;
        private int frame;

        public override int UpdateOrder => -1000;

        protected internal override void Update()
        {
            frame++;
            var input = Scene!.Input;
            // x wraps every 180 frames and y every 140, so successive passes take different lines.
            var p = new Vector2(frame * 3 % 540, frame * 5 % 700);
            input.SetPointer(p);
            if (frame % 20 == 0)
            {
                input.PressPrimary(p);
                input.ReleasePrimary(p);
                Clicks++;
            }
            // Comes after the click because it moves the pointer away: on frame 60 the click is at
            // (180, 300), then the wheel turns at (270, 830). Turns alternate, -1 on frame 30 and
            // +1 on frame 60, so the list goes back and forth.
            if (frame % 30 == 0)
            {
                input.SetPointer(new Vector2(270f, 830f));
                input.Scroll(frame % 60 == 0 ? 1f : -1f);
            }
            // Swings between 0 and 1, one full cycle in about 63 frames.
            Fading!.Alpha = 0.5f + 0.5f * MathF.Sin(frame * 0.1f);
        }
    }
}
