namespace Beltshot.Engine.Timing;

/// <summary>
/// The one rule for "is it due yet" shared by timers, routines and tweens. Frame times are floats and add up
/// with rounding error: a 0.1 s timer at 50 frames per second must fire on its fifth frame, not its sixth,
/// so a due time counts as reached a few microseconds early.
/// </summary>
internal static class DueTime
{
    public const double SlackSeconds = 1e-5;

    public static bool IsReached(double elapsed, double due) => elapsed >= due - SlackSeconds;
}
