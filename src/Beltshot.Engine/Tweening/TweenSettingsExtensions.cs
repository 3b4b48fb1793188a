namespace Beltshot.Engine.Tweening;

/// <summary>
/// The fluent settings of a tween. They hand back the tween with its own type, so a sequence stays a
/// sequence: <c>tweens.Sequence().SetUnscaled().Append(...)</c>. Delay and loops are part of a tween's
/// timing: set them before it begins playing and before it goes into a sequence. Each callback setter
/// replaces the callback set before.
/// </summary>
public static class TweenSettingsExtensions
{
    /// <summary>The ease of each loop; a sequence has none of its own and ignores it.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (CanRetime(tween, nameof(SetDelay))) tween.Delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return tween;
    }

    /// <summary>Plays on unscaled time, so the tween runs while the time scale is 0; pass false to return to game time.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>What <see cref="TweenManager.Kill"/> finds this tween by (for node tweens, the node unless changed).</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary><paramref name="count"/> loops (-1 forever; 0 reads as 1) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (!CanRetime(tween, nameof(SetLoops))) return tween;
        tween.Loops = count < 0 ? -1 : Math.Max(1, count);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Runs once, when the delay has passed and the start values have been read.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs each time the tween has written its value, the last time included.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween reaches its end, or is killed with completing.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs once when the tween ends for any reason but a destroyed target: after OnComplete, or alone when killed.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }

    private static bool CanRetime(Tween tween, string operation)
    {
        if (!tween.HasBegunPlaying && tween.Parent is null) return true;
        tween.Manager?.Warn(
            $"Tween.{operation}: {tween} has already begun playing or is inside a sequence; its timing is left as it is.", tween);
        return false;
    }
}
