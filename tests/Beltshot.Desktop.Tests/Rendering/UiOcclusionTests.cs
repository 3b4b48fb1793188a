using Beltshot.Desktop.Rendering.Interface;
using Beltshot.Engine.UI;

namespace Beltshot.Desktop.Tests.Rendering;

/// <summary>
/// What the painter may leave unshaded: only what an opaque face drawn later hides, never what lies over a face or
/// beside it; a fault here would cut holes in the picture.
/// </summary>
public class UiOcclusionTests
{
    // A card (drawing order 5) whose opaque inside is 100..500 × 200..700.
    private static UiOcclusion Card()
    {
        var occlusion = new UiOcclusion();
        occlusion.Clear();
        occlusion.Add(5, new UiBox(100f, 200f, 400f, 500f));
        // Too small to count: a badge's 40 × 40.
        occlusion.Add(9, new UiBox(0f, 0f, 40f, 40f));
        return occlusion;
    }

    [Theory]
    // Drawing order of what is drawn, whether it lies under its own face, its quad, whether it is skipped.
    [InlineData(2, false, 150f, 250f, 450f, 650f, true)]    // drawn before the card, wholly under it
    [InlineData(5, true, 150f, 250f, 450f, 650f, true)]     // the card's own shadow or band under its face
    [InlineData(5, false, 150f, 250f, 450f, 650f, false)]   // the card's face itself
    [InlineData(7, false, 150f, 250f, 450f, 650f, false)]   // drawn after the card, over it
    [InlineData(2, false, 50f, 250f, 450f, 650f, false)]    // reaches past the card's left edge
    [InlineData(2, false, 5f, 5f, 35f, 35f, false)]         // under the small badge, which does not count
    public void OnlyWhatALaterFaceHidesIsSkipped(int current, bool underOwnFace, float x0, float y0, float x1, float y1, bool skipped)
    {
        UiOcclusion occlusion = Card();
        occlusion.Current = current;
        occlusion.UnderOwnFace = underOwnFace;
        Assert.Equal(skipped, occlusion.Covers(x0, y0, x1, y1));
    }

    [Fact]
    public void AQuadPartlyUnderALaterFaceIsCutRoundTheOverlapAndOneBarelyUnderItIsNot()
    {
        UiOcclusion occlusion = Card();
        occlusion.Current = 1;
        // A full-window scrim: the hole is the card's inside.
        Assert.True(occlusion.TryLargestOverlap(0f, 0f, 1080f, 1920f, out float hx0, out float hy0, out float hx1, out float hy1));
        Assert.Equal((100f, 200f, 500f, 700f), (hx0, hy0, hx1, hy1));
        // A wide bar crossing the card's top edge: the hole is the overlap.
        Assert.True(occlusion.TryLargestOverlap(0f, 150f, 600f, 300f, out hx0, out hy0, out hx1, out hy1));
        Assert.Equal((100f, 200f, 500f, 300f), (hx0, hy0, hx1, hy1));
        // A bar that only grazes the card (2,000 pixels under it) is drawn whole.
        Assert.False(occlusion.TryLargestOverlap(0f, 190f, 1080f, 205f, out _, out _, out _, out _));
        // Nothing drawn after the card is cut by it.
        occlusion.Current = 6;
        Assert.False(occlusion.TryLargestOverlap(0f, 0f, 1080f, 1920f, out _, out _, out _, out _));
    }
}
