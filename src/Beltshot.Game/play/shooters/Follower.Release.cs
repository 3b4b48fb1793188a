using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Game.Play.Shooters;

public sealed partial class Follower
{
    /// <summary>
    /// Makes <paramref name="count"/> exit animations for the shooters of <paramref name="tweens"/>' scene, shelved, to
    /// be played by the shooters spent in that scene (see <see cref="ReleaseOut"/>); the level build calls it.
    /// </summary>
    internal void PrepareReleases(TweenManager tweens, int count)
    {
        float half = Math.Max(releaseRootScaleDuration, 0.02f) * 0.5f;
        ReleaseOut.Prepare(tweens, half, count);
    }

    /// <summary>
    /// The exit animation of a spent shooter: its rotation root swells, then shrinks to a quarter, and at the end
    /// the shooter is destroyed; targeted at the shooter, the two scales at the root. A spent shooter is gone for
    /// good, so the animations are kept by the scene's tween manager and played again for the next shooter that is
    /// spent there. One is played again only once it has left the manager's lists, so that it runs in the place a
    /// tween just made would run.
    /// </summary>
    private static class ReleaseOut
    {
        private static readonly SwellAndShrinkPool<Follower> releases = new(
            releaseSwellScale, releaseShrinkScale, ReplayOrder.FirstSettled,
            completed: static (shooter, release) => shooter.OnReleaseOutCompleted(release),
            ended: static (shooter, release) => shooter.OnReleaseOutKilled(release));

        /// <summary>Plays the release of <paramref name="spent"/>, its rotation root <paramref name="rotationRoot"/>, over 2 × <paramref name="halfDuration"/> seconds.</summary>
        public static Sequence Play(Follower spent, Node rotationRoot, float halfDuration) =>
            releases.Play(spent.Scene!.Tweens, halfDuration, spent, spent.Node, rotationRoot);

        /// <summary>Tops the ended releases of <paramref name="tweens"/> with this length up to <paramref name="count"/>.</summary>
        public static void Prepare(TweenManager tweens, float halfDuration, int count) => releases.Prepare(tweens, halfDuration, count);
    }

    private void OnReleaseOutCompleted(Sequence release)
    {
        if (releaseRootScaleTween == release) releaseRootScaleTween = null;
        Node.Destroy();
    }

    private void OnReleaseOutKilled(Sequence release)
    {
        if (releaseRootScaleTween == release) releaseRootScaleTween = null;
    }
}
