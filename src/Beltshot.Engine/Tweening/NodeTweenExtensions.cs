using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tweening;

/// <summary>
/// Tweens of a node's transform, run by the tween manager of the node's scene, with the node as their target
/// so that <c>node.KillTweens()</c> (or <c>scene.Tweens.Kill(node)</c>) stops them all. A node that is not
/// in a scene gets an already ended tween and a warning.
/// </summary>
public static class NodeTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenPosition(this Node node, Vector3 end, float duration)
    {
        TweenManager? tweens = ManagerOf(node, nameof(TweenPosition));
        if (tweens is null) return CallbackTween.Inert(null);
        return tweens.Add(new ValueTween<Vector3>(() => node.Position, v => node.Position = v, end, duration,
            Interpolation.Vector3) { Target = node });
    }

    public static Tween TweenLocalPosition(this Node node, Vector3 end, float duration)
    {
        TweenManager? tweens = ManagerOf(node, nameof(TweenLocalPosition));
        if (tweens is null) return CallbackTween.Inert(null);
        return tweens.Add(new ValueTween<Vector3>(() => node.LocalPosition, v => node.LocalPosition = v, end, duration,
            Interpolation.Vector3) { Target = node });
    }

    /// <summary>Scales to the absolute local scale <paramref name="end"/>.</summary>
    public static Tween TweenLocalScale(this Node node, Vector3 end, float duration)
    {
        TweenManager? tweens = ManagerOf(node, nameof(TweenLocalScale));
        if (tweens is null) return CallbackTween.Inert(null);
        return tweens.Add(new ValueTween<Vector3>(() => node.LocalScale, v => node.LocalScale = v, end, duration,
            Interpolation.Vector3) { Target = node });
    }

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/>, the short way round.</summary>
    public static Tween TweenRotation(this Node node, Vector3 eulerDegrees, float duration)
    {
        TweenManager? tweens = ManagerOf(node, nameof(TweenRotation));
        if (tweens is null) return CallbackTween.Inert(null);
        return tweens.Add(new ValueTween<Quaternion>(() => node.Rotation, q => node.Rotation = q,
            Euler.ToQuaternion(eulerDegrees), duration, Interpolation.Rotation) { Target = node });
    }

    /// <summary>Turns the local rotation to the Euler angles <paramref name="eulerDegrees"/>, the short way round.</summary>
    public static Tween TweenLocalRotation(this Node node, Vector3 eulerDegrees, float duration)
    {
        TweenManager? tweens = ManagerOf(node, nameof(TweenLocalRotation));
        if (tweens is null) return CallbackTween.Inert(null);
        return tweens.Add(new ValueTween<Quaternion>(() => node.LocalRotation, q => node.LocalRotation = q,
            Euler.ToQuaternion(eulerDegrees), duration, Interpolation.Rotation) { Target = node });
    }

    /// <summary>
    /// Moves the world position along a Catmull-Rom curve through every waypoint; the node jumps to the first
    /// when the tween starts (after its delay). <paramref name="resolution"/> is the number of samples per
    /// segment used to measure the curve, so the speed is even; the ease bends progress along that length.
    /// The waypoints are copied.
    /// </summary>
    public static Tween TweenPath(this Node node, Vector3[] waypoints, float duration, int resolution = 10)
    {
        TweenManager? tweens = ManagerOf(node, nameof(TweenPath));
        if (tweens is null) return CallbackTween.Inert(null);
        if (waypoints is null || waypoints.Length == 0)
        {
            tweens.Warn($"Node.TweenPath: '{node.Name}' was given no waypoints; no tween was made.", node);
            return CallbackTween.Inert(tweens);
        }
        return tweens.Add(new PathTween(node, waypoints, duration, resolution) { Target = node });
    }

    /// <summary>
    /// Shakes the local position around where it is when the shake starts, and puts it back there exactly
    /// when the shake ends (or is killed with completing). <paramref name="strength"/> is the largest offset
    /// per axis; <paramref name="vibrato"/> the oscillations per second; <paramref name="randomness"/> (0 to
    /// 180 degrees) how far each swing may turn from straight back. Shakes come from the manager's seeded random.
    /// </summary>
    public static Tween ShakePosition(this Node node, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        TweenManager? tweens = ManagerOf(node, nameof(ShakePosition));
        if (tweens is null) return CallbackTween.Inert(null);
        return tweens.Add(new ShakeTween(node, duration, strength, vibrato, randomness, fadeOut) { Target = node });
    }

    /// <summary>Kills every tween whose target is this node; returns how many.</summary>
    public static int KillTweens(this Node node, bool complete = false) => node?.Scene?.Tweens.Kill(node, complete) ?? 0;

    private static TweenManager? ManagerOf(Node node, string operation)
    {
        TweenManager? tweens = node is { IsDestroyed: false } ? node.Scene?.Tweens : null;
        if (tweens is null)
            Scene.Current?.Log.Warning($"Node.{operation}: '{node?.Name}' is not in a scene; no tween was made.", node);
        return tweens;
    }
}
