/*
 * Checks the easing curves that turn a tween's progress from 0 to 1 into an eased amount. One test
 * holds every curve to exact end points, and the other pins chosen curves at sample points.
 */
using Beltshot.Engine.Tweening;

namespace Beltshot.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so an ease added later is tested without a change here.
        foreach (Ease ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseLandsExactlyOnItsEndPoints(Ease ease)
    {
        // Compared without tolerance, so a finished tween lands on its target and not just near
        // it.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside [0, 1] (a clock that ran past the end) is held at the end points.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)] // dips below the start before it goes
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)] // overshoots the end before it settles
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    public void EachEaseHasItsShape(Ease ease, float t, float expected)
    {
        // In and Out forms mirror each other: InQuad at 0.5 is 0.5² = 0.25, OutQuad is 1 - 0.25 =
        // 0.75. The three OutBounce samples fall on different arcs of its curve.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);
    }
}
