namespace Beltshot.Engine.Tweening;

/// <summary>
/// A tween of one value read and written through a getter and a setter (made once, with the tween). The
/// start is read when the delay has passed; each frame the value is interpolated afresh from start and end.
/// </summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> interpolate;
    private readonly T end;
    private T start = default!;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> interpolate)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.interpolate = interpolate;
    }

    private protected override void Begin() => start = getter();

    private protected override void Apply(float eased) => setter(interpolate(start, end, eased));
}
