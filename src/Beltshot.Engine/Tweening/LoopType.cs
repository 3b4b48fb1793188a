namespace Beltshot.Engine.Tweening;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forwards again.</summary>
    Restart,

    /// <summary>Play every second loop backwards, so the tween swings between start and end.</summary>
    Yoyo,
}
