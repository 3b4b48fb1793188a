using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;

namespace Beltshot.Engine.UI;

/// <summary>
/// Tweens of interface parts, on unscaled time (the interface animates while the game is paused), each with the
/// part itself as its target, so that <c>scene.Tweens.Kill(group)</c> or <see cref="KillTweens"/> stops the fades
/// of one canvas group without touching anything else. Scale and local-position tweens of the node
/// (<see cref="NodeTweenExtensions"/>) work on interface nodes too; make those unscaled with <c>SetUnscaled()</c>.
/// </summary>
public static class UiTweenExtensions
{
    /// <summary>Fades the group's alpha from where it is to <paramref name="end"/>.</summary>
    public static Tween TweenAlpha(this UiCanvasGroup group, float end, float duration) =>
        Manager(group, nameof(TweenAlpha)) is { } tweens
            ? tweens.TweenFloat(() => group.Alpha, a => group.Alpha = a, end, duration, group).SetUnscaled()
            : CallbackTween.Inert(null);

    public static Tween TweenColor(this UiGraphic graphic, Color end, float duration) =>
        Manager(graphic, nameof(TweenColor)) is { } tweens
            ? tweens.TweenColor(() => graphic.Color, c => graphic.Color = c, end, duration, graphic).SetUnscaled()
            : CallbackTween.Inert(null);

    /// <summary>Moves the rectangle's pivot to a screen point (a coin flying into the counter).</summary>
    public static Tween TweenScreenPosition(this UiRect rect, Vector2 end, float duration) =>
        Manager(rect, nameof(TweenScreenPosition)) is { } tweens
            ? tweens.TweenVector3(() => rect.ScreenPosition3, p => rect.ScreenPosition3 = p, new Vector3(end, 0f), duration, rect).SetUnscaled()
            : CallbackTween.Inert(null);

    public static Tween TweenAnchoredPosition(this UiRect rect, Vector2 end, float duration) =>
        Manager(rect, nameof(TweenAnchoredPosition)) is { } tweens
            ? tweens.TweenVector3(() => new Vector3(rect.AnchoredPosition, 0f), p => rect.AnchoredPosition = new Vector2(p.X, p.Y),
                new Vector3(end, 0f), duration, rect).SetUnscaled()
            : CallbackTween.Inert(null);

    /// <summary>Kills the tweens whose target is this component; returns how many.</summary>
    public static int KillTweens(this Component component, bool complete = false) =>
        component.Scene?.Tweens.Kill(component, complete) ?? 0;

    /// <summary>The tween manager of the component's scene; a component outside a scene gets an ended tween and a warning, as nodes do.</summary>
    private static TweenManager? Manager(Component c, string operation)
    {
        TweenManager? tweens = c is { IsDestroyed: false } ? c.Scene?.Tweens : null;
        if (tweens is null) Scene.Current?.Log.Warning($"{operation}: '{c}' is not in a scene; no tween was made.");
        return tweens;
    }
}
