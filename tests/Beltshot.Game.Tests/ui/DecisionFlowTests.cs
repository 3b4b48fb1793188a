/*
 * Plays out the choices a player meets when leaving, restarting, losing or pausing a level, and
 * when lives, boosters or coins run short. A test builds a PopupGame with the lives or coins it
 * needs, presses real buttons or Escape, and then compares the flow state, the lives and the
 * coins. Popups over a level hold it in PAUSED, and several tests check when that hold ends.
 * IsOpen and IsVisible differ here: a popup is open from the moment it is asked for, but visible
 * only once its entrance has finished.
 */
using Beltshot.Engine.Input;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>The player's decisions through the settings and the life and booster popups, pressed where they are drawn.</summary>
public class DecisionFlowTests
{
    [Fact]
    public void RestartWithThreeLivesAsksToPayOneAndPlaysTheLevelAgainFromAFreshBoard()
    {
        var game = new PopupGame(lives: 3);
        game.Play();
        // ToList takes a copy, so the old followers can still be compared after the restart has
        // refilled the queue.
        var before = game.Game.Queue.Followers.ToList();
        SettingPopup settings = game.Pause();
        Assert.Equal(GameFlowState.PAUSED, game.Flow);

        LostLifePopup lost = game.Open(settings.restartButton, game.UI.LostLifePopup!);
        Assert.Equal(LostLifePopupMode.Restart, lost.Mode);
        // One popup serves both questions; its mode decides which of the two buttons is active.
        Assert.True(lost.restartButton!.Node.ActiveSelf);
        Assert.False(lost.homeButton!.Node.ActiveSelf);
        // Opening the question costs nothing; the life goes from 3 to 2 only when its button is
        // pressed below.
        Assert.Equal(3, game.Lives);

        game.Press(lost.restartButton);

        Assert.Equal(2, game.Lives);
        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
        Assert.DoesNotContain(game.Game.Queue.Followers, f => before.Contains(f));
        // The popups are given time to leave the screen, since the level is already running before
        // they have gone.
        game.Seconds(0.5f);
        Assert.False(lost.IsVisible || settings.IsVisible);
    }

    [Fact]
    public void RestartWithTheLastLifeOnlyLeadsBackToTheLevel()
    {
        var game = new PopupGame(lives: 1);
        game.Play();
        SettingPopup settings = game.Pause();

        // With one life left the restart button leads to a different popup, which offers no
        // payment: closing it resumes the level with the life kept.
        OnlyLifePopup only = game.Open(settings.restartButton, game.UI.OnlyLifePopup!);
        Assert.Equal(GameFlowState.PAUSED, game.Flow);
        game.Press(only.closeButton);

        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
        Assert.Equal(1, game.Lives);
        // The time scale is checked besides the flow state, because a level marked IN_GAME with
        // time still at 0 would stand frozen.
        Assert.Equal(1f, game.Scene.Time.TimeScale);
    }

    [Fact]
    public void HomeWithTheLastLifePaysItAndShowsTheHomeScreen()
    {
        var game = new PopupGame(lives: 1);
        game.Play();
        SettingPopup settings = game.Pause();

        // Going home may pay the last life, taking 1 to 0, whereas a restart with the same single
        // life is turned down.
        LostLifePopup lost = game.Open(settings.homeButton, game.UI.LostLifePopup!);
        Assert.Equal(LostLifePopupMode.Home, lost.Mode);
        Assert.False(lost.restartButton!.Node.ActiveSelf);
        game.Press(lost.homeButton);

        Assert.Equal(0, game.Lives);
        Assert.Equal(GameFlowState.IN_HOME, game.Flow);
        // The flow state changes with the press, but the home panel needs some frames to appear,
        // hence the wait.
        game.WaitShown(game.UI.HomePanel!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithNoLifeLeftRestartAndHomeOpenTheRefillPopupOverThePausedLevel(bool restart)
    {
        var game = new PopupGame(lives: 1);
        game.Play();
        // The last life paid on the way: the level goes on with none left.
        game.Do(() => Assert.True(game.Manager.TryConsumeLife(1)));
        SettingPopup settings = game.Pause();

        // Both buttons must lead to the same popup once no life is left, so one test body covers
        // the two cases.
        RefillLifePopup refill = game.Open(restart ? settings.restartButton : settings.homeButton, game.UI.RefillLifePopup!);
        Assert.Equal(RefillLifePopup.TitleOutOfLife, refill.titleText!.Text);
        Assert.False(settings.IsVisible);

        // Closing the refill popup alone leaves the level paused; the pause button's settings resume it.
        game.Press(refill.closeButton);
        game.Seconds(0.5f);
        Assert.Equal(GameFlowState.PAUSED, game.Flow);
        // The pause button has to work although the flow is already PAUSED; otherwise the player
        // would have no way back into the level.
        SettingPopup again = game.Pause();
        Assert.Equal(SettingPopupMode.Game, again.Mode);
        game.Press(again.closeButton);
        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
        Assert.Equal(0, game.Lives);
    }

    [Theory]
    [InlineData(0, GameFlowState.IN_HOME, true)]
    [InlineData(1, GameFlowState.IN_GAME, false)]
    public void PlayFromHomeNeedsALifeAndPaysNone(int lives, GameFlowState after, bool refillOpens)
    {
        // With 0 lives the press stays on the home screen and opens the refill popup. With 1 life
        // the level starts and the life is still there afterwards, since a life is paid for
        // leaving, restarting or losing and not for starting.
        var game = new PopupGame(lives: lives);

        game.Press(game.UI.HomePanel!.playButton);
        game.Seconds(0.5f);

        Assert.Equal(after, game.Flow);
        Assert.Equal(lives, game.Lives);
        Assert.Equal(refillOpens, game.UI.RefillLifePopup!.IsVisible);
    }

    [Fact]
    public void SettingsFromHomeShowOnlyTheSwitchesAndTheirRestartAndHomePayNothing()
    {
        var game = new PopupGame(lives: 3);
        SettingPopup settings = game.Open(game.UI.HomePanel!.settingButton, game.UI.SettingPopup!);

        Assert.Equal(SettingPopupMode.Home, settings.Mode);
        Assert.False(settings.restartButton!.Node.ActiveSelf);
        Assert.False(settings.homeButton!.Node.ActiveSelf);
        Assert.False(settings.policyButton!.Node.ActiveSelf);
        Assert.False(settings.restoreButton!.Node.ActiveSelf);
        // The handlers are called directly because their buttons are inactive here. Both must
        // return false and leave the three lives alone, so a call that arrives outside a level
        // cannot charge the player.
        Assert.False(game.Do(() => game.Manager.HandleSettingRestartRequested()));
        Assert.False(game.Do(() => game.Manager.HandleSettingHomeRequested()));
        Assert.Equal(3, game.Lives);
        Assert.Equal(GameFlowState.IN_HOME, game.Flow);
    }

    [Fact]
    public void AnEmptyBoosterButtonPausesTheLevelForTheBuyPopupAndBuyingOrClosingResumesIt()
    {
        var game = new PopupGame(coins: 250);
        // A stock of zero on an unlocked booster is what turns its button into the MoreBooster
        // state.
        game.Boosters.SetBoosterAmount(BoosterType.Shuffle, 0);
        game.Play();
        BoosterButton shuffle = game.UI.BoosterPanel!.ButtonOf(BoosterType.Shuffle)!;
        Assert.Equal(BoosterButtonState.MoreBooster, shuffle.CurrentState);

        MoreBoosterPopup more = game.Open(shuffle.button, game.UI.MoreBoosterPopup!);
        Assert.Equal(GameFlowState.PAUSED, game.Flow);
        Assert.Equal(BoosterType.Shuffle, more.currentBoosterType);
        Assert.Equal(Engine.UI.UiIcon.Shuffle, UiIconOf(more));
        game.Press(more.buyByCoinsButton);

        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
        // One shuffle costs 200 of the 250 coins, which leaves 50 and a stock of 1, and so the
        // button returns to Show.
        Assert.Equal(50, game.Coins);
        Assert.Equal(1, game.Boosters.GetBoosterAmount(BoosterType.Shuffle));
        Assert.Equal(BoosterButtonState.Show, shuffle.CurrentState);

        // The stock is emptied again so that the same button leads to the popup a second time, now
        // to be closed without buying.
        game.Boosters.SetBoosterAmount(BoosterType.Shuffle, 0);
        game.Press(shuffle.button);
        game.WaitShown(more);
        game.Press(more.closeButton);
        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
    }

    [Fact]
    public void ABoosterTooDearOpensTheShopAndTheLevelStaysPausedUntilTheShopCloses()
    {
        // Ten coins do not cover the price, so the buy button leads to the shop and takes nothing.
        var game = new PopupGame(coins: 10);
        game.Boosters.SetBoosterAmount(BoosterType.Magnet, 0);
        game.Play();
        MoreBoosterPopup more = game.Open(game.UI.BoosterPanel!.ButtonOf(BoosterType.Magnet)!.button, game.UI.MoreBoosterPopup!);

        ShopPanel shop = game.Open(more.buyByCoinsButton, game.UI.ShopPanel!);
        // A whole second passes so that a resume set off late by the change of popup would be
        // caught here.
        game.Seconds(1f);
        Assert.Equal(GameFlowState.PAUSED, game.Flow);
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        Assert.Equal(10, game.Coins);

        game.Press(shop.buttonClose);
        game.Seconds(0.5f);
        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
    }

    [Fact]
    public void UnderAnOpeningPopupThePauseAndBoosterButtonsTakeNoPress()
    {
        var game = new PopupGame();
        game.Boosters.SetBoosterAmount(BoosterType.Magnet, 0);
        game.Play();
        game.Press(game.UI.GamePanel!.pauseButton);

        // During the settings' bounce-in, the booster button under the scrim is clicked.
        game.Click(game.UI.BoosterPanel!.ButtonOf(BoosterType.Magnet)!.button!);
        game.Seconds(0.5f);
        Assert.True(game.UI.SettingPopup!.IsVisible);
        Assert.False(game.UI.MoreBoosterPopup!.IsVisible);
        // The pattern is false for a null popup as well, so this holds whether or not the popup
        // exists yet.
        Assert.False(game.UI.MoreBoosterPopup is { IsOpen: true });

        game.Press(game.UI.SettingPopup.closeButton);
        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
    }

    [Fact]
    public void TheLevelResumesOnlyWhenTheLastPopupThatHoldsItCloses()
    {
        var game = new PopupGame();
        game.Boosters.SetBoosterAmount(BoosterType.Magnet, 0);
        game.Play();
        MoreBoosterPopup more = game.Open(game.UI.BoosterPanel!.ButtonOf(BoosterType.Magnet)!.button, game.UI.MoreBoosterPopup!);
        // A second popup over the paused level, opened by code (nothing the player can press does it).
        game.Do(() => game.UI.ShowSettingPopup(SettingPopupMode.Game));
        SettingPopup settings = game.UI.SettingPopup!;
        game.WaitShown(settings);

        game.Press(settings.closeButton);
        // Two popups hold the level at this point. Closing the settings releases one hold, and the
        // flow must stay PAUSED until the booster popup releases the other.
        Assert.Equal(GameFlowState.PAUSED, game.Flow);
        game.Press(more.closeButton);
        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpeningTheShopHidesNoOtherPanelAndClosingItLeavesTheScreenAsItWas(bool inLevel)
    {
        // Having no coins makes the buy button in the level branch lead to the shop.
        var game = new PopupGame(coins: 0);
        game.Boosters.SetBoosterAmount(BoosterType.Magnet, 0);
        ShopPanel shop = game.UI.ShopPanel!;
        BasePanel[] under;
        if (inLevel)
        {
            game.Play();
            MoreBoosterPopup more = game.Open(game.UI.BoosterPanel!.ButtonOf(BoosterType.Magnet)!.button, game.UI.MoreBoosterPopup!);
            game.Open(more.buyByCoinsButton, shop);
            under = [game.UI.GamePanel!, game.UI.BoosterPanel!];
        }
        else
        {
            // The home panels need time to fade in before they can be checked for staying visible.
            game.Seconds(0.5f);
            game.Open(game.UI.ResourcePanel!.moreCoinsButton, shop);
            under = [game.UI.HomePanel!, game.UI.ResourcePanel!];
        }
        // The panel's name goes into the message, because Assert.All alone would not say which
        // panel vanished.
        Assert.All(under, p => Assert.True(p.IsVisible, $"{p.Node.Name} was hidden by the shop"));

        game.Press(shop.buttonClose);
        game.Seconds(0.5f);
        Assert.All(under, p => Assert.True(p.IsVisible, $"{p.Node.Name} is gone after the shop closed"));
    }

    [Fact]
    public void EscClosesTheTopPopupOrPausesTheLevel()
    {
        var game = new PopupGame();
        // On the home screen Escape has nothing to close and no level to pause, so the settings
        // must stay shut.
        game.Key(Key.Escape);
        game.Seconds(0.5f);
        Assert.False(game.UI.SettingPopup is { IsOpen: true });

        game.Play();
        game.Key(Key.Escape);
        game.WaitShown(game.UI.SettingPopup!);
        Assert.Equal(GameFlowState.PAUSED, game.Flow);

        game.Key(Key.Escape);
        game.Seconds(0.5f);
        Assert.False(game.UI.SettingPopup is { IsOpen: true });
        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 6)]
    [InlineData(true, 1)]
    [InlineData(true, 6)]
    public void EscWhileAPopupBouncesInIsMeantForItAndNeverLetsTheLevelRunUnderIt(bool boosterPopup, int gap)
    {
        // The two popup kinds are crossed with a short and a longer gap between key presses, so
        // that Escape lands at different points of the bounce.
        var game = new PopupGame();
        game.Boosters.SetBoosterAmount(BoosterType.Magnet, 0);
        game.Play();
        BasePopup popup = boosterPopup ? game.UI.MoreBoosterPopup! : game.UI.SettingPopup!;
        if (boosterPopup) game.Press(game.UI.BoosterPanel!.ButtonOf(BoosterType.Magnet)!.button);
        else game.Key(Key.Escape);
        Assert.True(popup is { IsOpen: true });
        Assert.False(popup.IsVisible);

        // Two more Escs while it bounces in (0.35 s): neither opens anything over it nor closes it half-open.
        int frame = 0;
        bool shownEarly = false;
        for (int esc = 0; esc < 2; esc++)
        {
            game.Host.RunFrames(gap);
            game.Key(Key.Escape);
            // A key press is counted as two frames on top of the gap. The two rounds therefore use
            // 6 frames with a gap of 1 and 16 with a gap of 6.
            frame += gap + 2;
            shownEarly |= popup.IsVisible;
        }
        Assert.False(shownEarly);
        Assert.True(popup is { IsOpen: true });
        if (boosterPopup) Assert.False(game.UI.SettingPopup is { IsOpen: true });
        // The bounce was not started again: it ends 0.35 s after the popup opened.
        Assert.True(game.Host.RunUntil(() => popup.IsVisible, 26 - frame));
        Assert.Equal(GameFlowState.PAUSED, game.Flow);
        Assert.Equal(0f, game.Scene.Time.TimeScale);

        // Open, Esc now closes it as its close button does, and the level goes on.
        game.Key(Key.Escape);
        Assert.False(popup is { IsOpen: true });
        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
    }

    [Fact]
    public void EscClosesTheShopDrawnOverAPopupBeforeThePopup()
    {
        var game = new PopupGame(coins: 0);
        // The refill popup is opened by code on the home screen, and the shop is then laid over it
        // in the same way.
        game.Do(() => game.UI.ShowRefillLifePopup());
        game.WaitShown(game.UI.RefillLifePopup!);
        game.Do(() => game.UI.ShowShopPanel());
        game.Key(Key.Escape);
        // Still fading in: Esc waits for it and leaves the popup under it alone.
        Assert.True(game.UI.ShopPanel is { IsOpen: true });
        game.WaitShown(game.UI.ShopPanel!);

        game.Key(Key.Escape);
        // One Escape closes one layer: the shop goes, and the popup below stays visible until it
        // gets a key press of its own.
        Assert.False(game.UI.ShopPanel is { IsOpen: true });
        Assert.True(game.UI.RefillLifePopup!.IsVisible);
    }

    [Fact]
    public void OutOfSpaceCloseSpendsALifeAndGoesHomeAndRetryPlaysAgain()
    {
        var game = new PopupGame(lives: 3);
        game.Play();
        game.Do(() => game.Manager.RequestGameOver());
        OutOfSpacePopup lost = game.UI.OutOfSpacePopup!;
        // The loss hides every panel and shows the popup in the same frame: it must still open and take presses.
        game.WaitShown(lost);
        game.Press(lost.retryButton);
        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
        // Each loss costs one life whichever button answers it: 3 becomes 2 after the retry and 1
        // after the close.
        Assert.Equal(2, game.Lives);

        game.Do(() => game.Manager.RequestGameOver());
        game.WaitShown(lost);
        game.Press(lost.closeButton);
        Assert.Equal(GameFlowState.IN_HOME, game.Flow);
        Assert.Equal(1, game.Lives);
    }

    private static Engine.UI.UiIcon UiIconOf(MoreBoosterPopup popup) => popup.iconImage!.Icon;
}
