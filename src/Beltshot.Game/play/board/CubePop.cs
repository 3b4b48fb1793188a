using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Game.Play.Board;

/// <summary>
/// The pop of a hit cube: up to <see cref="PixelCube.PopPeakScale"/> and down to <see cref="PixelCube.PopEndScale"/>
/// (absolute scales, so a cube of any size ends the same), each half eased, then the cube's end. A popped cube is
/// gone for good, so the pops are kept by the scene's tween manager and played again on the next cube that is hit:
/// a hit makes no new tweens. The cube is told to let go of its handle whenever a pop ends, before the pop can serve
/// another cube. The last pop to end is the next to play, even in the frame it ended.
/// </summary>
internal static class CubePop
{
    private static readonly SwellAndShrinkPool<PixelCube> pops = new(
        new Vector3(PixelCube.PopPeakScale), new Vector3(PixelCube.PopEndScale), ReplayOrder.LastEnded,
        completed: static (cube, _) => cube.FinishDestroyPop(),
        ended: static (cube, pop) => cube.ForgetDestroyPop(pop));

    /// <summary>
    /// Plays the pop of <paramref name="target"/>, <paramref name="halfDuration"/> seconds a half, targeted at its
    /// node; an ended pop of that length is played again, else one is made.
    /// </summary>
    public static Sequence Play(PixelCube target, TweenManager tweens, float halfDuration)
    {
        Node node = target.Node;
        return pops.Play(tweens, halfDuration, target, node, node);
    }

    /// <summary>Makes shelved pops of <paramref name="halfDuration"/> seconds a half until <paramref name="count"/> of them wait.</summary>
    public static void Prepare(TweenManager tweens, float halfDuration, int count) => pops.Prepare(tweens, halfDuration, count);
}
