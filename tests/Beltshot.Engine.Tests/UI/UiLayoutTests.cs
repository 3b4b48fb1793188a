/*
 * Builds small interfaces in a headless UiWorld and checks where their rectangles end up on
 * screen, in window pixels with y growing downwards. A test sets rectangles and components in
 * reference units, runs a frame so that the layout is computed, then reads ScreenBox, Size or the
 * text's lines. Boxes are current only after a Step, so each change to the window, a position or
 * the safe area is followed by one before the asserts. The canvas scale links the two units, and
 * one test asks the canvas for it directly, with no scene at all.
 */
using System.Numerics;
using Beltshot.Engine.UI;
using A = Beltshot.Engine.UI.UiRect.Anchor;

namespace Beltshot.Engine.Tests.UI;

public class UiLayoutTests
{
    private const float Tolerance = 0.01f;

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, so the whole reference area
    /// fits. 1920 × 1080 gives min(1.778, 0.5625) = 0.5625, and the taller 1080 × 2340 gives min(1,
    /// 1.219) = 1.
    /// </summary>
    public static TheoryData<int, int, float> WindowSizes => new()
    {
        { 540, 960, 0.5f },
        { 1080, 1920, 1f },
        { 1080, 2340, 1f },
        { 1920, 1080, 0.5625f },
    };

    /// <summary>
    /// The tolerance is in absolute pixels and both ends count as near.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - Tolerance, expected + Tolerance);

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void AnchorsPivotsAndScalesPlaceRectanglesInEveryWindow(int width, int height, float scale)
    {
        // One world resized through every size in turn: the layout follows the window.
        var world = new UiWorld(333, 777);
        // The anchor is the rectangle's pivot as well: its right edge ends 40 units inside the
        // window and its top 60 units down.
        UiRect corner = Ui.Rect(world.Root, "Corner").Place(A.TopRight, new Vector2(-40f, 60f), new Vector2(200f, 100f));
        // The insets run left, top, right, bottom, as the four asserts on the inset box show.
        UiRect inset = Ui.Rect(corner, "Inset").Stretch(10f, 20f, 30f, 5f);
        UiRect middle = Ui.Rect(world.Root, "Middle").Place(A.Center, new Vector2(0f, 100f), new Vector2(400f, 200f));
        middle.Node.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        UiRect bar = Ui.Rect(world.Root, "Bar").StretchWidth(top: 300f, height: 50f, left: 24f, right: 24f);
        // This lays everything out at 333 × 777 first, so the later asserts hold only if the
        // resize replaces boxes already computed.
        world.Step();

        world.Resize(width, height);
        world.Step();

        Assert.Equal(scale, world.Canvas.ScaleFactor, 4);
        UiBox c = corner.ScreenBox;
        Near(width - 40f * scale, c.Right);
        Near(60f * scale, c.Y);
        Near(200f * scale, c.Width);
        Near(100f * scale, c.Height);

        UiBox i = inset.ScreenBox;
        Near(c.X + 10f * scale, i.X);
        Near(c.Y + 20f * scale, i.Y);
        Near(c.Right - 30f * scale, i.Right);
        Near(c.Bottom - 5f * scale, i.Bottom);

        // Scaled about its pivot (the centre): half the size, the same centre.
        UiBox m = middle.ScreenBox;
        Near(width * 0.5f, m.Center.X);
        Near(height * 0.5f + 100f * scale, m.Center.Y);
        // 400 units at a local scale of 0.5 make 200, and the canvas scale then applies on top.
        Near(200f * scale, m.Width);

        UiBox b = bar.ScreenBox;
        Near(24f * scale, b.X);
        Near(width - 24f * scale, b.Right);
        Near(300f * scale, b.Y);
    }

    [Theory]
    [InlineData(UiScaleMode.Expand, 0f, 1920, 1080, 0.5625f)]
    [InlineData(UiScaleMode.Shrink, 0f, 1920, 1080, 1.7778f)]
    [InlineData(UiScaleMode.MatchWidthOrHeight, 0f, 1920, 1080, 1.7778f)]
    [InlineData(UiScaleMode.MatchWidthOrHeight, 1f, 1920, 1080, 0.5625f)]
    [InlineData(UiScaleMode.MatchWidthOrHeight, 0.5f, 1920, 1080, 1f)]
    [InlineData(UiScaleMode.ConstantPixelSize, 0f, 1920, 1080, 1f)]
    public void TheCanvasScaleFollowsItsMode(UiScaleMode mode, float match, int width, int height, float expected)
    {
        // Match weighs the width ratio, 1920 / 1080 = 1.7778, at 0 against the height ratio,
        // 0.5625, at 1. Half-way gives 1 because the blend is geometric: √(1.7778 × 0.5625) = 1,
        // where a plain average would give 1.17.
        var canvas = new UiCanvas { ScaleMode = mode, Match = match };
        Assert.Equal(expected, canvas.ScaleFor(width, height), 3);
    }

    [Fact]
    public void ScreenPositionMovesARectangleSoThatItsPivotLandsOnThePoint()
    {
        var world = new UiWorld(540, 960);
        // The window is at scale 0.5, so the holder covers x 50..200 and y 760..910. The target
        // point lies outside it, which makes the setter work through both the parent's position
        // and the scale.
        UiRect holder = Ui.Rect(world.Root, "Holder").Place(A.BottomLeft, new Vector2(100f, -100f), new Vector2(300f, 300f));
        UiRect coin = Ui.Rect(holder, "Coin").Place(A.Center, Vector2.Zero, new Vector2(50f, 50f));
        world.Step();

        coin.ScreenPosition = new Vector2(400f, 100f);
        world.Step();

        Near(400f, coin.ScreenBox.Center.X);
        Near(100f, coin.ScreenBox.Center.Y);
    }

    [Fact]
    public void AVerticalStackPlacesChildrenTopDownAndTakesTheirHeight()
    {
        var world = new UiWorld();
        // The list starts with no height; the 190 read below can come only from the stack.
        UiRect list = Ui.Rect(world.Root, "List").Place(A.Top, Vector2.Zero, new Vector2(600f, 0f));
        var stack = list.Node.AddComponent<UiVerticalLayout>();
        stack.Spacing = 10f;
        stack.PaddingTop = 5f;
        stack.PaddingBottom = 5f;
        var heights = new[] { 100f, 50f, 70f };
        var rows = heights.Select((h, n) => Ui.Rect(list, $"Row {n}").Place(A.Top, Vector2.Zero, new Vector2(0f, h))).ToArray();
        // An inactive row takes neither its height nor a gap, so the third row starts at 5 + 100 +
        // 10 = 115.
        rows[1].Node.SetActive(false);
        world.Step();

        Assert.Equal(new[] { 5f, 115f }, new[] { rows[0].ScreenBox.Y, rows[2].ScreenBox.Y });
        Assert.Equal(5f + 100f + 10f + 70f + 5f, list.Size.Y);
        // The rows were made with width 0, so the stack has also stretched them to the list's
        // width.
        Assert.Equal(600f, rows[2].ScreenBox.Width);
    }

    [Fact]
    public void TheSafeAreaSetsTheAnchorsAndFollowsChanges()
    {
        var world = new UiWorld(540, 960);
        // The area spans y 48..912 and the full width, leaving 48 pixels free at the top and at
        // the bottom.
        world.Interface.SafeArea = new UiBox(0f, 48f, 540f, 864f);
        UiRect both = Ui.Rect(world.Root, "Both");
        both.Node.AddComponent<SafeArea>();
        UiRect sidesOnly = Ui.Rect(world.Root, "Sides");
        var sides = new SafeArea { ConformY = false };
        sidesOnly.Node.AddComponent(sides);
        world.Step();

        Assert.Equal(new UiBox(0f, 48f, 540f, 864f), both.ScreenBox);
        // Only the height is narrowed by this safe area, so a rectangle that conforms to the sides
        // alone keeps the whole window.
        Assert.Equal(new UiBox(0f, 0f, 540f, 960f), sidesOnly.ScreenBox);

        // Null stands for the whole window, and the component must notice the change by itself at
        // the next frame.
        world.Interface.SafeArea = null;
        world.Step();
        Assert.Equal(new UiBox(0f, 0f, 540f, 960f), both.ScreenBox);
    }

    [Fact]
    public void ASafeAreaWithoutARectangleIsAnErrorAndRemovesItsNode()
    {
        var world = new UiWorld();
        // A node made directly, not through Ui.Rect, has no UiRect for the component to work on.
        var node = new Beltshot.Engine.Scenes.Node("Bare");
        node.AddComponent<SafeArea>();
        world.Root.AddChild(node);
        world.Step();

        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void TextWrapsAtSpacesAndShrinksToFit()
    {
        var world = new UiWorld();
        // The stand-in metrics: a bold letter is 0.6 of the size wide.
        UiText wrapped = Ui.Text(world.Root, "Wrapped", "aaaa bbbb cccc dddd", 10f, Beltshot.Engine.Mathematics.Color.White)
            .At(A.Center, Vector2.Zero, new Vector2(100f, 100f));
        // At size 10 a letter is 6 wide, so sixteen letters take 96 of the 100, and the three
        // spaces push the last word onto a second line.
        wrapped.Wrap = true;
        UiText shrunk = Ui.Text(world.Root, "Shrunk", "abcdefghij", 50f, Beltshot.Engine.Mathematics.Color.White)
            .At(A.Center, Vector2.Zero, new Vector2(150f, 100f));
        // Ten letters at size 50 would be 300 wide in a box of 150, so the size has to fall to 25
        // or a little less, well above the minimum of 10.
        shrunk.ShrinkToFit = true;
        shrunk.MinFontSize = 10f;
        world.Step();

        // Lines are ranges into the original text. The space at the break belongs to neither line,
        // so the second starts at index 15.
        Assert.Equal(new[] { "aaaa bbbb cccc", "dddd" }, wrapped.Lines.ToArray().Select(l => wrapped.Text.Substring(l.Start, l.Length)));
        Assert.InRange(shrunk.DrawnFontSize * 0.6f * 10f, 130f, 150f);
    }
}
