/*
 * Drives a scroll view of ten clickable rows with wheel, drag, flick and click, and checks its
 * offset and which rows were clicked. The constructor builds the list and runs one frame, so each
 * test starts from a finished layout at offset 0. Inertia is off except in the flick test, which
 * keeps the other offsets exact.
 */
using System.Numerics;
using Beltshot.Engine.UI;
using A = Beltshot.Engine.UI.UiRect.Anchor;

namespace Beltshot.Engine.Tests.UI;

public class UiScrollViewTests
{
    // At 1080 × 1920 a reference unit is a pixel. The viewport is 400 high at the top left; ten rows of 100.
    private readonly UiWorld world = new();
    private readonly UiScrollView scroll;
    private readonly List<UiButton> rows = new();
    private readonly List<int> clicked = new();

    public UiScrollViewTests()
    {
        scroll = Ui.ScrollView(world.Root, "List", spacing: 0f).At(A.TopLeft, Vector2.Zero, new Vector2(600f, 400f));
        scroll.Inertia = false;
        for (int i = 0; i < 10; i++)
        {
            // A for loop has one variable for all its rounds; without this copy each listener
            // would add 10.
            int n = i;
            UiButton row = Ui.Button(scroll.Content!.Node, $"Row {i}", UiPalette.Secondary, UiPalette.SecondaryDepth, $"Row {i}");
            row.Rect!.SizeDelta = new Vector2(0f, 100f);
            row.OnClick.AddListener(() => clicked.Add(n));
            rows.Add(row);
        }
        world.Step();
    }

    private void Wheel(float notches)
    {
        // The pointer is put inside the viewport first, so that the wheel turn is meant for this
        // list.
        world.Scene.Input.SetPointer(new Vector2(300f, 200f));
        world.Scene.Input.Scroll(notches);
        world.Step();
    }

    [Theory]
    [InlineData(-3f, 360f)]
    [InlineData(-10f, 600f)]
    [InlineData(2f, 0f)]
    public void TheWheelScrollsAndTheOffsetStaysWithinTheContent(float notches, float offset)
    {
        // Ten rows of 100 less the 400 in view leave 600. A notch moves 120, so -3 gives 360,
        // while -10 would give 1200 and is held at 600.
        Assert.Equal(600f, scroll.MaxOffset);
        Wheel(notches);
        Assert.Equal(offset, scroll.Offset);
        Assert.Equal(-offset, rows[0].Rect!.ScreenBox.Y, 3);
    }

    [Fact]
    public void ADragMovesTheContentWithThePointerAndCancelsThePress()
    {
        world.Press(new Vector2(300f, 350f));
        // The pointer travels from 350 to 150 in steps of 20, and the offset must take up all 200
        // pixels.
        for (int y = 330; y >= 150; y -= 20) world.MoveTo(new Vector2(300f, y));
        world.Release(new Vector2(300f, 150f));

        Assert.Equal(200f, scroll.Offset, 3);
        Assert.Empty(clicked);
        // The row now under the pointer takes a plain click.
        world.Click(new Vector2(300f, 150f));
        // At offset 200, window y 150 is content y 350, inside row 3.
        Assert.Equal(new[] { 3 }, clicked);
    }

    [Fact]
    public void RowsOutsideTheViewportAreNeitherHitNorClicked()
    {
        // Row 5 lies at 500..600, below the 400-high viewport: a click there is not the interface's.
        Assert.False(world.Interface.IsPointerOverInterface(new Vector2(300f, 550f)));
        world.Click(new Vector2(300f, 550f));
        Assert.Empty(clicked);
        Assert.All(world.Interface.DrawItems.ToArray().Where(i => i.Graphic.Node.Name == "Row 5"), i => Assert.True(i.Clipped));
    }

    [Fact]
    public void ShrinkingContentPullsTheOffsetBack()
    {
        Wheel(-10f);
        // Four rows are left, exactly the viewport's 400, so nothing can scroll and the normalized
        // position reads 1.
        for (int i = 4; i < 10; i++) rows[i].Node.SetActive(false);
        world.Step();
        Assert.Equal(0f, scroll.Offset);
        Assert.Equal(0f, scroll.MaxOffset);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void AFlickGlidesOnAndStopsAtTheEnd()
    {
        scroll.Inertia = true;
        // Dragging from 390 to 40 covers 350 of the 600, leaving room to glide after the release.
        world.Press(new Vector2(300f, 390f));
        for (int y = 340; y >= 40; y -= 50) world.MoveTo(new Vector2(300f, y));
        world.Release(new Vector2(300f, 40f));
        float released = scroll.Offset;
        world.Step(120);
        Assert.True(scroll.Offset > released);
        Assert.InRange(scroll.Offset, 0f, scroll.MaxOffset);
    }
}
