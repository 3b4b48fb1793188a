/*
 * Builds a small interface in a headless scene and checks which boxes UiDamage wants drawn again
 * after a change, after none and on a first frame. The constructor lays out the widgets and passes
 * one frame to the shared tracker, so each test starts from a settled picture. A test then changes
 * something, calls Update to run a frame and hand over the scene's draw items, and compares
 * Regions with the bounds in Paints. Bounds from before a change have to be read before that
 * Update.
 */
using System.Numerics;
using Beltshot.Desktop.Rendering.Interface;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using A = Beltshot.Engine.UI.UiRect.Anchor;

namespace Beltshot.Desktop.Tests.Rendering;

/// <summary>
/// The interface is drawn from a cached picture, drawn again only where something changed: every change a player
/// would see must damage the pixels it touches, and a frame where nothing changed must damage none.
/// </summary>
public class UiDamageTests
{
    private const int Width = 540, Height = 960;

    private readonly Scene scene = new();
    private readonly HeadlessHost host;
    private readonly UiDamage damage = new();
    private readonly UiCanvasGroup panel;
    private readonly UiImage card;
    private readonly UiText counter;
    private readonly UiImage coin;
    private readonly UiButton button;
    private readonly UiInputField field;

    public UiDamageTests()
    {
        host = new HeadlessHost(scene, width: Width, height: Height);
        UiCanvas canvas = Ui.Canvas(scene);
        panel = Ui.Group(canvas.Node, "Panel");
        card = Ui.Image(panel.Node, "Card", UiPalette.Card, 40f).At(A.Center, Vector2.Zero, new Vector2(600f, 500f));
        card.ShadowBlur = 30f;
        counter = Ui.Text(canvas.Node, "Counter", "50", 60f, UiPalette.Ink).At(A.TopLeft, new Vector2(40f, 40f), new Vector2(300f, 100f));
        coin = Ui.Icon(canvas.Node, "Coin", UiIcon.Coin).At(A.TopRight, new Vector2(-40f, 40f), new Vector2(100f, 100f));
        button = Ui.Button(canvas.Node, "Play", UiPalette.Primary, UiPalette.PrimaryDepth, "Play")
            .At(A.Bottom, new Vector2(0f, -100f), new Vector2(500f, 160f));
        field = Ui.InputField(panel.Node, "Field", "Name").At(A.Center, Vector2.Zero, new Vector2(500f, 120f));
        // The layout settles first; Update then spends the tracker's first pass, which damages
        // everything, so that later damage comes from the test's own change.
        host.RunFrames(3);
        Update();
    }

    public static TheoryData<string> Changes => new()
    {
        "the counter's text", "the counter's colour", "the coin's icon", "the card's shadow", "the card moving",
        "the card growing", "the panel fading", "the counter hidden", "the button's face", "the button pressed",
        "the caret", "a new label",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeDamagesThePixelsItTouchedAndTouches(string change)
    {
        // Paints still holds the boxes of the last Update here, even when Change has run frames of
        // its own, so the next line reads the place before the change.
        UiGraphic changed = Change(change);
        UiBox before = BoundsOf(changed);

        Update();

        Assert.NotEmpty(damage.Regions);
        // A new label had no paint before, so its box is empty and there is no old place to check.
        if (before.Width > 0f) Assert.True(Covers(damage.Regions, before), $"{change}: what was drawn before is not drawn again");
        UiBox after = BoundsOf(changed);
        if (after.Width > 0f) Assert.True(Covers(damage.Regions, after), $"{change}: what is drawn now is not drawn");
        // Without this limit, drawing the whole screen again would pass both checks above.
        Assert.True(damage.DamagedShare < 0.9f, $"{change} damaged {damage.DamagedShare:P0} of the screen");
    }

    [Fact]
    public void TheFirstFrameDrawsEverythingAndASteadyFrameNothing()
    {
        // The shared tracker has already had its first pass in the constructor, so a new one is
        // needed to see one.
        var fresh = new UiDamage();
        fresh.Update(scene.Interface.DrawItems, new Vector2(Width, Height));
        foreach (UiPaint paint in fresh.Paints) Assert.True(Covers(fresh.Regions, paint.Bounds), $"{paint.Graphic.Node.Name} is not drawn at first");

        // These frames are not shown to the tracker: its next Update compares against the
        // constructor's picture, six frames back.
        host.RunFrames(5);
        Update();
        Assert.Empty(damage.Regions);
    }

    [Fact]
    public void ChangesFarApartAreDrawnAgainApart()
    {
        counter.Text = "60";
        button.SetNormalColor(UiPalette.Danger);
        host.RunFrames(1);
        Update();

        // The counter sits at the top left and the button at the bottom; one box round both would
        // also take in the unchanged space between them.
        Assert.Equal(2, damage.Regions.Count);
        Assert.True(damage.DamagedShare < 0.2f, $"{damage.DamagedShare:P0} of the screen drawn again for a counter and a button");
    }

    [Fact]
    public void TheCoverHoldsEveryPaintAndEachTileOnce()
    {
        // No Update is needed: the cover is made from the paints the constructor handed over.
        IReadOnlyList<UiBox> cover = damage.Cover();

        foreach (UiPaint paint in damage.Paints) Assert.True(Covers(cover, paint.Bounds), $"{paint.Graphic.Node.Name} is not put on the screen");
        for (int i = 0; i < cover.Count; i++)
            for (int j = i + 1; j < cover.Count; j++)
                Assert.False(cover[i].Overlaps(cover[j]), $"{cover[i]} and {cover[j]} put the same tiles on the screen twice");
        // No two boxes overlap, as just checked, so the sum of their areas is the area covered.
        // The limit is 540 * 960 * 0.9 = 466,560 of 518,400 pixels.
        float area = 0f;
        foreach (UiBox b in cover) area += b.Width * b.Height;
        Assert.True(area < Width * Height * 0.9f, "the cover is the whole screen although the interface is not");
    }

    /// <summary>
    /// Makes the named change and returns the graphic whose box the test follows. Cases that break
    /// leave the choice to the second switch, where the card stands for its own changes and for the
    /// fading of the panel above it. A name without a case throws.
    /// </summary>
    private UiGraphic Change(string change)
    {
        switch (change)
        {
            case "the counter's text": counter.Text = "1,050"; return counter;
            case "the counter's colour": counter.Color = Color.White; return counter;
            case "the coin's icon": coin.Icon = UiIcon.Heart; return coin;
            case "the card's shadow": card.ShadowOffset = new Vector2(0f, 40f); return card;
            case "the card moving": card.Rect!.AnchoredPosition = new Vector2(0f, 200f); break;
            case "the card growing": card.Node.LocalScale = new Vector3(1.1f, 1.1f, 1f); break;
            case "the panel fading": panel.Alpha = 0.5f; break;
            case "the counter hidden": counter.Node.SetActive(false); break;
            case "the button's face": button.SetNormalColor(UiPalette.Danger); break;
            // A press is only input, so frames must run for the button to react to it; the tracker
            // is not told of them.
            case "the button pressed": scene.Input.PressPrimary(button.Rect!.ScreenBox.Center); host.RunFrames(3); break;
            case "the caret": field.Text = "Ann"; scene.Interface.Focus(field); break;
            case "a new label": return Ui.Text(panel.Node, "New", "New", 40f, UiPalette.Ink).At(A.Top, new Vector2(0f, 300f), new Vector2(300f, 80f));
            default: throw new ArgumentException(change);
        }
        return change switch
        {
            "the counter hidden" => counter,
            "the button's face" or "the button pressed" => button.TargetGraphic!,
            "the caret" => field.TextView!,
            _ => card,
        };
    }

    /// <summary>Runs a frame and tells the damage about its layout.</summary>
    private void Update()
    {
        host.RunFrames(1);
        damage.Update(scene.Interface.DrawItems, new Vector2(Width, Height));
    }

    /// <summary>
    /// Finds the graphic by identity among the paints of the last Update. One that was not painted
    /// gives the default box, whose zero width tells the caller to skip its check.
    /// </summary>
    private UiBox BoundsOf(UiGraphic graphic)
    {
        foreach (UiPaint paint in damage.Paints)
            if (ReferenceEquals(paint.Graphic, graphic)) return paint.Bounds;
        return default;
    }

    /// <summary>
    /// The points may lie in different boxes, so several can cover b together. The far edges are
    /// sampled half a pixel inward: a box from 0, 0 to 100, 40 is tested at x 0 and 99.5, y 0 and
    /// 39.5, and at 50, 20.
    /// </summary>
    private static bool Covers(IReadOnlyList<UiBox> boxes, UiBox b)
    {
        // Every corner and the middle of b lies in one of the boxes.
        Vector2[] points = [b.Min, new(b.Right - 0.5f, b.Y), new(b.X, b.Bottom - 0.5f), b.Max - new Vector2(0.5f), b.Center];
        foreach (Vector2 p in points)
        {
            bool inside = false;
            foreach (UiBox box in boxes) inside |= box.Contains(p);
            if (!inside) return false;
        }
        return true;
    }
}
