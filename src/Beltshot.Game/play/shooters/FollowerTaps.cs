using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Game.Audio;
using Beltshot.Game.Play.Belt;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// A shooter's taps and refusals: whether this frame's tap on it may send it to the belt, the paced boarding (a tap
/// made too early waits for its turn), and the refusal shake of a tap that cannot be followed.
/// </summary>
internal sealed class FollowerTaps
{
    private const float BlockedTapShakeRandomness = 90f;

    private readonly Follower shooter;

    // Made once, so that deferring a boarding again and again allocates no new callbacks.
    private readonly Action boardFromQueueAfterDelay;
    private readonly Action boardFromWaitingAfterDelay;

    internal Tween? blockedTapTween;
    internal Tween? conveyorBoardDelayTween;

    public FollowerTaps(Follower shooter)
    {
        this.shooter = shooter;
        boardFromQueueAfterDelay = () => OnConveyorBoardDelayElapsed(fromWaiting: false);
        boardFromWaitingAfterDelay = () => OnConveyorBoardDelayElapsed(fromWaiting: true);
    }

    private Scene Scene => shooter.Scene!;

    /// <summary>
    /// Boards the belt when this frame's tap hit this shooter. The tap router casts the one tap ray of the frame;
    /// the shooter it names goes on.
    /// </summary>
    public void HandleTapToTransfer()
    {
        if (!shooter.enableTapToTransfer) return;
        GameManager? game = GameManager.Instance;
        if (game is not null && game.FlowState != GameFlowState.IN_GAME) return;
        if (IsFeverActive()) return;
        if (shooter.state is not (FollowerState.IN_QUEUE or FollowerState.IN_WAITING)) return;
        if (shooter.tapRouter is not { IsDestroyed: false } router || !router.WasTapped(shooter)) return;

        // The first tap on a shooter has found what the tutorial's hand points at.
        if (game?.screens is UI.UIManager { IsDestroyed: false } ui) ui.GamePanel?.HideTutorialIfVisible();

        ConveyorPolylinePath? path = shooter.ResolveConveyorPath();
        if (path is null || path.AvailableSlots <= 0)
        {
            PlayBlockedTapFeedback();
            return;
        }

        if (shooter.state == FollowerState.IN_WAITING)
        {
            SoundManager.Instance?.PlayTapSound();
            ScheduleConveyorBoardTapIfNeeded(fromWaiting: true);
            return;
        }

        if (!CanTapFromQueueInCurrentBoosterState())
        {
            PlayBlockedTapFeedback();
            return;
        }
        SoundManager.Instance?.PlayTapSound();
        ScheduleConveyorBoardTapIfNeeded(fromWaiting: false);
    }

    /// <summary>Whether a queue shooter may be taken now: the front of its column, or any one while Magnet lasts.</summary>
    public bool CanTapFromQueueInCurrentBoosterState() =>
        shooter.canTapToConveyorFromQueue || SceneInstance<BoosterManager>.Of(shooter.Scene) is { CurrentBoosterState: BoosterState.In_Magnet };

    private bool IsFeverActive() => SceneInstance<BoosterManager>.Of(shooter.Scene) is { CurrentBoosterState: BoosterState.In_Fever };

    // The Magnet lasts until the next boarding, whichever shooter boards and from wherever.
    private void ConsumeMagnetIfActive()
    {
        if (SceneInstance<BoosterManager>.Of(shooter.Scene) is { CurrentBoosterState: BoosterState.In_Magnet } boosters)
            boosters.SetBoosterState(BoosterState.None_Booster);
    }

    /// <summary>Drops any pending boarding delay, then attempts the boarding.</summary>
    public void ScheduleConveyorBoardTapIfNeeded(bool fromWaiting)
    {
        Follower.StopTween(ref conveyorBoardDelayTween);
        TryRunOrDeferConveyorBoardTap(fromWaiting);
    }

    /// <summary>
    /// Boards now when the game's boarding pace allows it; otherwise waits (in real time) until it does and
    /// asks again, so a tap made too early is deferred rather than lost, and two deferred shooters never
    /// start together.
    /// </summary>
    public void TryRunOrDeferConveyorBoardTap(bool fromWaiting)
    {
        if (!shooter.IsActiveAndEnabled) return;
        float wait = shooter.BoardingPace?.GetWaitBeforeNextConveyorBoardAttempt() ?? 0f;
        if (!(wait > 0.0001f))
        {
            CompleteConveyorBoardTap(fromWaiting);
            return;
        }

        Follower.StopTween(ref conveyorBoardDelayTween);
        Action retry = fromWaiting ? boardFromWaitingAfterDelay : boardFromQueueAfterDelay;
        conveyorBoardDelayTween = Scene.Tweens.DelayedCall(wait, retry, unscaled: true);
    }

    private void OnConveyorBoardDelayElapsed(bool fromWaiting)
    {
        conveyorBoardDelayTween = null;
        // The wait runs in real time: a tap deferred just before the level was won or lost must not send a
        // shooter round a board that is no longer being played. In a pause it keeps waiting, as the pace
        // counts game time.
        if (GameManager.Instance is { FlowState: not (GameFlowState.IN_GAME or GameFlowState.PAUSED) }) return;
        TryRunOrDeferConveyorBoardTap(fromWaiting);
    }

    /// <summary>
    /// Reserves a belt slot and starts the transfer. A deferred completion checks the shooter's state, its
    /// permission and the belt's free slots again; one that comes due after the level ended is dropped.
    /// </summary>
    public void CompleteConveyorBoardTap(bool fromWaiting)
    {
        if (!shooter.IsActiveAndEnabled) return;
        ConveyorPolylinePath? path = shooter.ResolveConveyorPath();
        if (path is null || path.AvailableSlots <= 0)
        {
            PlayBlockedTapFeedback();
            return;
        }

        if (fromWaiting)
        {
            if (shooter.state != FollowerState.IN_WAITING) return;
            if (!shooter.TryReserveConveyorSlot(path))
            {
                PlayBlockedTapFeedback();
                return;
            }
            shooter.FreeWaitingSlot();
            shooter.SetState(FollowerState.TRANSFER_WAITING_TO_CONVEYOR);
        }
        else
        {
            if (shooter.state != FollowerState.IN_QUEUE || !CanTapFromQueueInCurrentBoosterState()) return;
            if (!shooter.TryReserveConveyorSlot(path))
            {
                PlayBlockedTapFeedback();
                return;
            }
            shooter.SetState(FollowerState.TRANSFER_QUEUE_TO_CONVEYOR);
        }

        ConsumeMagnetIfActive();
        shooter.BoardingPace?.CommitConveyorBoardSlotAfterSuccessfulStart();
    }

    /// <summary>The refusal of a tap that cannot be followed: a red flash, a buzz and a shake.</summary>
    public void PlayBlockedTapFeedback()
    {
        // A red flash and a buzz say "not now" plainly; the shake says where.
        shooter.Look?.FlashRefusal();
        SoundManager.Instance?.PlayRefusedTapSound();
        if (shooter.blockedTapShakeDuration <= 0f || shooter.blockedTapShakeStrength.LengthSquared() <= 1e-8f) return;
        // A shake stopped half-way leaves the shooter where it had swung to, and the next would start from
        // there: taps in quick succession would walk it off its spot. The running one ends at rest first.
        CompleteBlockedTapShake();
        Tween shake = shooter.Node.ShakePosition(shooter.blockedTapShakeDuration, shooter.blockedTapShakeStrength,
                Math.Max(shooter.blockedTapShakeVibrato, 1), BlockedTapShakeRandomness, fadeOut: true)
            .SetEase(Ease.OutQuad);
        blockedTapTween = shake;
        shake.OnKill(() =>
        {
            if (blockedTapTween == shake) blockedTapTween = null;
        });
    }

    /// <summary>Ends a running refusal shake where it started.</summary>
    public void CompleteBlockedTapShake()
    {
        Tween? shake = blockedTapTween;
        blockedTapTween = null;
        shake?.Complete();
    }

    /// <summary>Stops the pending boarding and the refusal shake (the shooter is going).</summary>
    public void Stop()
    {
        Follower.StopTween(ref conveyorBoardDelayTween);
        Follower.StopTween(ref blockedTapTween);
    }
}
