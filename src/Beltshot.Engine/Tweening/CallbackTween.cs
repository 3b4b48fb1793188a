namespace Beltshot.Engine.Tweening;

/// <summary>A timer with no value: its action runs when it ends, just before OnComplete.</summary>
internal sealed class CallbackTween : Tween
{
    private readonly Action? action;

    public CallbackTween(float duration, Action? action)
        : base(duration)
    {
        this.action = action;
    }

    /// <summary>A tween that could not be made, handed back already ended so callers need no null checks.</summary>
    public static Tween Inert(TweenManager? manager)
    {
        var tween = new CallbackTween(0f, null) { Manager = manager };
        tween.MarkInert();
        return tween;
    }

    private protected override void OnCompleting() => Run(action, "call");
}
