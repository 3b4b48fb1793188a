namespace Beltshot.Engine.Tweening;

/// <summary>The shape of a tween's progress over time; <see cref="OutQuad"/> unless a tween says otherwise.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    OutBounce,
}
