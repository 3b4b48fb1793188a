/*
 * Checks that alpha tweens run while the time scale is 0, and that killing one group's tweens
 * stops that group alone, where it stands.
 */
using Beltshot.Engine.Tweening;
using Beltshot.Engine.UI;

namespace Beltshot.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void FadesRunWhileTheGameIsPausedAndStopByTheirGroup()
    {
        var world = new UiWorld();
        UiCanvasGroup fading = Ui.Group(world.Root, "Fading");
        UiCanvasGroup other = Ui.Group(world.Root, "Other");
        fading.Alpha = 0f;
        other.Alpha = 0f;
        world.Scene.Time.TimeScale = 0f;
        bool done = false;
        fading.TweenAlpha(1f, 0.25f).OnComplete(() => done = true);
        other.TweenAlpha(1f, 0.25f);

        world.Step(8);
        // Eight frames leave both fades unfinished. KillTweens returns how many it stopped, and a
        // killed tween does not call OnComplete.
        Assert.Equal(1, fading.KillTweens());
        world.Step(20);

        Assert.InRange(fading.Alpha, 0.1f, 0.9f);
        Assert.False(done);
        Assert.Equal(1f, other.Alpha);
    }
}
