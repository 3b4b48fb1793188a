/*
 * Plays short scenes in a full game and compares what the interface promises with what then
 * happens. Popups are reached by pressing real buttons where possible, while a loss, a win and the
 * filling of waiting slots are caused directly so that each case starts from a known state. Most
 * tests follow one order: start the level, cause the event, let frames run, then read the counts,
 * texts or camera position. The star rule and the shake strengths are also checked on their own.
 */
using Beltshot.Game.Kernel;
using System.Numerics;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>
/// A clear loss and honest rewards: every button that takes a life says so, the last free waiting slot warns, the
/// win's stars follow the most slots held at once, and the screen shakes only with the vibration switch on.
/// </summary>
public sealed class LossWarningTests
{
    /// <summary>
    /// Names a button by its popup and its role, because the button objects exist only once a game
    /// is built, after the theory's rows are fixed.
    /// </summary>
    public enum LifeButton
    {
        OutOfSpaceRetry,
        OutOfSpaceClose,
        LostLifeRestart,
        LostLifeHome,
        LostLifeClose,
        OnlyLifeKeepPlaying,
        OnlyLifeClose,
    }

    // Opens the popup the button is on, from a level being played, and gives the button.
    private static UiButton Reach(PopupGame game, LifeButton which)
    {
        UIManager ui = game.UI;
        // Three routes: out of space is requested from the manager, while the other two popups are
        // reached through the pause settings.
        switch (which)
        {
            case LifeButton.OutOfSpaceRetry or LifeButton.OutOfSpaceClose:
                game.Do(() => game.Manager.RequestGameOver());
                game.WaitShown(ui.OutOfSpacePopup!);
                return which == LifeButton.OutOfSpaceRetry ? ui.OutOfSpacePopup!.retryButton! : ui.OutOfSpacePopup!.closeButton!;
            // Restart leads to this popup only when one life is left, so these cases must start
            // with lives 1; with 5 the same button opens the lost-life popup and the wait here
            // would fail.
            case LifeButton.OnlyLifeKeepPlaying or LifeButton.OnlyLifeClose:
                game.Open(game.Pause().restartButton, ui.OnlyLifePopup!);
                return which == LifeButton.OnlyLifeClose ? ui.OnlyLifePopup!.closeButton! : ui.OnlyLifePopup!.continueButton!;
            default:
                SettingPopup settings = game.Pause();
                // Only the home case goes in by the home button; the restart and close cases both
                // go in by restart.
                game.Open(which == LifeButton.LostLifeHome ? settings.homeButton : settings.restartButton, ui.LostLifePopup!);
                return which switch
                {
                    LifeButton.LostLifeRestart => ui.LostLifePopup!.restartButton!,
                    LifeButton.LostLifeHome => ui.LostLifePopup!.homeButton!,
                    _ => ui.LostLifePopup!.closeButton!,
                };
        }
    }

    [Theory]
    [InlineData(LifeButton.OutOfSpaceRetry, 5)]
    [InlineData(LifeButton.OutOfSpaceClose, 5)]
    [InlineData(LifeButton.LostLifeRestart, 5)]
    [InlineData(LifeButton.LostLifeHome, 5)]
    [InlineData(LifeButton.LostLifeClose, 5)]
    [InlineData(LifeButton.OnlyLifeKeepPlaying, 1)]
    [InlineData(LifeButton.OnlyLifeClose, 1)]
    public void AButtonShowsTheHeartWithMinusOneExactlyWhenPressingItTakesALife(LifeButton which, int lives)
    {
        var game = new PopupGame(lives: lives);
        game.Play();
        UiButton button = Reach(game, which);
        // Read before the press, since the press may change the popup. The expected lives follow
        // from it, so the test fails both when a cost is hidden and when one is shown but not
        // taken: with the heart 5 becomes 4, without it 5 stays 5.
        bool shows = PopupParts.ShowsLifeCost(button);

        game.Press(button);
        game.Seconds(0.5f);

        Assert.Equal(shows ? lives - 1 : lives, game.Lives);
        if (shows) Assert.Equal(CountText.Signed(-1), button.Node.FindChild(PopupParts.LifeCostName)!.FindChild("Count")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void TheLastFreeSlotGlowsAndWarnsOnceEachTimeTheRowFillsUpToIt()
    {
        var game = new PopupGame();
        game.Play();
        WaitingSlotsManager slots = game.Game.WaitingSlots;
        WaitingRowWarning warning = slots.Node.GetComponent<WaitingRowWarning>()!;
        IReadOnlyList<Follower?> queue = game.Game.Queue.Followers;

        // Three of the five slots are held, which leaves two free, so nothing warns yet.
        for (int i = 0; i < 3; i++) slots.GetSlotAt(i)!.AssignFollower(queue[i]);
        game.Seconds(0.1f);
        Assert.Null(warning.GlowingSlot);
        Assert.Equal(0, warning.Warnings);

        // Slot 4 is filled and slot 3 left empty, so the glow has to find the free slot wherever
        // it is, not just the last in the row.
        slots.GetSlotAt(4)!.AssignFollower(queue[3]);
        game.Seconds(0.5f);
        Assert.Same(slots.GetSlotAt(3), warning.GlowingSlot);
        // Still 1 after 30 frames: the warning counts the moment of filling up, not each frame
        // spent there.
        Assert.Equal(1, warning.Warnings);
        Assert.True(slots.GetSlotAt(3)!.Node.FindChild("Inner")!.GetComponent<Beltshot.Engine.Rendering.MeshRenderer>()!.HasColorOverride);

        // One leaves: the glow goes; the row fills up to its last slot again: a second warning.
        slots.GetSlotAt(0)!.ClearFollower();
        game.Seconds(0.1f);
        Assert.Null(warning.GlowingSlot);
        Assert.False(slots.GetSlotAt(3)!.Node.FindChild("Inner")!.GetComponent<Beltshot.Engine.Rendering.MeshRenderer>()!.HasColorOverride);
        slots.GetSlotAt(0)!.AssignFollower(queue[0]);
        game.Seconds(0.1f);
        Assert.Equal(2, warning.Warnings);
        // The most held stays 4 through the drop to three and the refill; it is a peak, not a sum.
        Assert.Equal(4, warning.MostHeld);
    }

    /// <summary>
    /// The rows stand on both sides of each step: 2 still earns three stars, 3 earns two, and from
    /// 4 on it is one.
    /// </summary>
    [Theory]
    // most held at once → stars
    [InlineData(0, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    public void TheStarsFollowTheMostWaitingSlotsHeldAtOnce(int mostHeld, int stars) => Assert.Equal(stars, LevelStars.For(mostHeld));

    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    public void TheWinScreenShowsTheStarsTheLevelEarnedAndWhy(int held, int stars)
    {
        var game = new PopupGame();
        game.Play();
        WaitingSlotsManager slots = game.Game.WaitingSlots;
        for (int i = 0; i < held; i++) slots.GetSlotAt(i)!.AssignFollower(game.Game.Queue.Followers[i]);
        // Six frames pass with the slots held before they are cleared, so a count taken once a
        // frame also sees the row at its fullest.
        game.Seconds(0.1f);
        // They leave again before the win: what counts is the most held at once.
        for (int i = 0; i < held; i++) slots.GetSlotAt(i)!.ClearFollower();
        game.Seconds(0.1f);

        // Wins at once by reporting the board empty, with no cube shot.
        game.Do(() => game.Manager.NotifyBoardHasNoPixelCubesRemaining());
        LevelCompletePanel panel = game.UI.LevelCompletePanel!;
        game.WaitShown(panel);

        Assert.Equal(stars, panel.StarsShown);
        // Checks the coloured stars as well as the number: with 3 held, two stars have the earned
        // colour and the text reads "3 of 5".
        Assert.Equal(stars, panel.stars.Count(s => s.Color == LevelCompletePanel.EarnedStarColor));
        Assert.Equal($"Most slots in use at once: {held} of 5", panel.starsFigureText!.Text);
    }

    [Theory]
    [InlineData(true, GameFlowState.OUT_OF_SPACE)]
    [InlineData(false, GameFlowState.OUT_OF_SPACE)]
    [InlineData(true, GameFlowState.LEVEL_COMPLETE)]
    [InlineData(false, GameFlowState.LEVEL_COMPLETE)]
    public void TheViewShakesOnALossOrAWinOnlyWithTheVibrationSwitchOnAndComesBackToItsPlace(bool vibration, GameFlowState end)
    {
        var game = new PopupGame();
        // Written before the level starts, so the switch is already set when the shake is asked
        // for.
        game.Store.SetInt(ScreenShake.PrefsVibrationKey, vibration ? 1 : 0);
        game.Play();
        game.Seconds(0.2f);
        Beltshot.Engine.Scenes.Node camera = game.Game.Camera.Node;
        ScreenShake shake = camera.GetComponent<ScreenShake>()!;
        // Taken once the level is running and before the end is triggered; it is the place the
        // camera must return to.
        Vector3 rest = camera.LocalPosition;

        game.Do(() =>
        {
            if (end == GameFlowState.OUT_OF_SPACE) game.Manager.RequestGameOver();
            else game.Manager.NotifyBoardHasNoPixelCubesRemaining();
        });
        bool moved = false;
        for (int frame = 0; frame < 20; frame++)
        {
            game.Host.Step();
            // Gathers over all 20 frames, because a shaking camera may be at its rest position in
            // any single one.
            moved |= camera.LocalPosition != rest;
        }

        Assert.Equal(vibration, moved);
        game.Seconds(0.5f);
        Assert.False(shake.IsShaking);
        // An exact match 50 frames after the end: a shake may leave no offset behind, or repeated
        // shakes would add up to a drift.
        Assert.Equal(rest, camera.LocalPosition);
    }

    [Fact]
    public void AHitShakesOnlyALittleAndNeverCutsALossShakeShort()
    {
        var game = new PopupGame();
        game.Play();
        ScreenShake shake = game.Game.Camera.Node.GetComponent<ScreenShake>()!;

        // No frame runs between the three shakes, so the amplitudes can be compared exactly. The
        // stronger loss replaces the hit, and the hit that follows must leave the loss amplitude
        // in place.
        game.Do(() => shake.Shake(ShakeKind.Hit));
        Assert.Equal(ScreenShake.Of(ShakeKind.Hit).Amplitude, shake.Amplitude);
        game.Do(() => shake.Shake(ShakeKind.Loss));
        game.Do(() => shake.Shake(ShakeKind.Hit));

        Assert.Equal(ScreenShake.Of(ShakeKind.Loss).Amplitude, shake.Amplitude);
        Assert.True(ScreenShake.Of(ShakeKind.Hit).Amplitude < ScreenShake.Of(ShakeKind.Win).Amplitude);
    }
}
