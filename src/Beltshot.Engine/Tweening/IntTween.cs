/*
 * Begin reads the start through the getter, and each Apply then blends from it towards the fixed
 * end.
 */
namespace Beltshot.Engine.Tweening;

/// <summary>A whole-number tween (a counter counting up); the setter is called only when the rounded value changes.</summary>
internal sealed class IntTween : Tween
{
    private readonly Func<int> getter;
    private readonly Action<int> setter;
    private readonly int end;
    private int start;
    private int written;
    private bool hasWritten;

    public IntTween(Func<int> getter, Action<int> setter, int end, float duration)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
    }

    private protected override void Begin() => start = getter();

    internal override void ResetForReplay()
    {
        base.ResetForReplay();
        // Otherwise a replay whose first value equals the last one written would skip the setter,
        // even if the counter changed meanwhile.
        hasWritten = false;
    }

    private protected override void Apply(float eased)
    {
        // Subtracting in double keeps far-apart ends from overflowing int; 0 to 5 at 0.5 gives
        // 2.5, rounded to 3.
        int value = (int)Math.Round(start + ((double)end - start) * eased, MidpointRounding.AwayFromZero);
        if (hasWritten && value == written) return;
        written = value;
        hasWritten = true;
        setter(value);
    }
}
