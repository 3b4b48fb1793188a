/*
 * Drives the popups, booster buttons and settings switches through a PopupGame and checks what
 * they show, store and spend. A test acts with Do, Press or Key, lets simulated time pass with
 * Seconds or a single Host.Step, then reads the widgets' public fields, the game's lives, coins
 * and booster stock, or the key-value store. The waits are chosen around the 0.35 s opening and
 * 0.25 s closing that the first test pins down, so changing those durations means revisiting the
 * waits. Tests that need a game build their own, so each can set its own lives, coins or config.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.UI;
using Beltshot.Game.Audio;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>What the popups and booster buttons show and store, and how long they take to open and close.</summary>
public class PopupWidgetTests
{
    [Fact]
    public void APopupOpensIn035SecondsAndClosesIn025()
    {
        var game = new PopupGame();
        OnlyLifePopup popup = game.UI.OnlyLifePopup!;
        game.Do(() => popup.Show());

        // The two waits sit on either side of the 0.35 s opening: at 0.3 s the popup is neither
        // visible nor pressable, at 0.4 s it is both.
        game.Seconds(0.3f);
        Assert.False(popup.IsVisible);
        Assert.False(game.IsPressable(popup.closeButton!));
        game.Seconds(0.1f);
        Assert.True(popup.IsVisible);
        Assert.True(game.IsPressable(popup.closeButton!));

        game.Do(() => popup.Hide());
        // One frame after the hide the button is already dead, though the fade goes on. The alpha
        // is still above zero some 0.2 s in and exactly zero about 0.27 s in, on either side of
        // 0.25 s.
        game.Host.Step();
        Assert.False(game.IsPressable(popup.closeButton!));
        game.Seconds(0.2f);
        Assert.True(popup.canvasGroup!.Alpha > 0f);
        game.Seconds(0.07f);
        Assert.Equal(0f, popup.canvasGroup.Alpha);
        Assert.Equal(0f, popup.rootContent!.Node.LocalScale.X);
    }

    [Fact]
    public void APopupHiddenDuringItsShowNeverReportsShownAndEndsDeadToInput()
    {
        var game = new PopupGame();
        LostLifePopup popup = game.UI.LostLifePopup!;
        game.Do(() => popup.Show(LostLifePopupMode.Restart));
        // The hide comes at 0.1 s of a 0.35 s opening. The full second after it outlasts what was
        // left of the opening as well as the closing, so a show completion that still fired would
        // be caught by the IsVisible check.
        game.Seconds(0.1f);

        game.Do(() => popup.Hide());
        game.Seconds(1f);

        Assert.False(popup.IsVisible);
        Assert.Equal(0f, popup.canvasGroup!.Alpha);
        // Checked apart from the alpha, because a group that is fully transparent can still block
        // presses meant for what lies under it.
        Assert.False(popup.canvasGroup.BlocksRaycasts);
        Assert.False(game.IsPressable(popup.restartButton!));
    }

    [Fact]
    public void APopupListensToEachButtonOnceAndNotWhileDisabled()
    {
        var game = new PopupGame();
        SettingPopup popup = game.UI.SettingPopup!;
        UiButton[] buttons = [popup.closeButton!, popup.homeButton!, popup.soundToggle!.button!];
        // A count of exactly one catches a missing listener as well as a doubled one. Over the
        // disable and enable below it must go 1, 0, 1; a popup that added its listeners again
        // without removing them would end at 2.
        Assert.All(buttons, b => Assert.Equal(1, b.OnClick.ListenerCount));

        game.Do(() => popup.Enabled = false);
        Assert.All(buttons, b => Assert.Equal(0, b.OnClick.ListenerCount));

        game.Do(() => popup.Enabled = true);
        Assert.All(buttons, b => Assert.Equal(1, b.OnClick.ListenerCount));
    }

    /// <summary>
    /// 59.01 s rounds up to 60 whole seconds and reads 01:00. Minutes do not roll over into hours,
    /// so 6000 s is 100:00, and negative time reads as zero. The full flag wins over the time
    /// given: 120 s reads MAX.
    /// </summary>
    [Theory]
    [InlineData(59.01f, false, "01:00")]
    [InlineData(61f, false, "01:01")]
    [InlineData(6000f, false, "100:00")]
    [InlineData(0f, false, "00:00")]
    [InlineData(-3f, false, "00:00")]
    [InlineData(120f, true, "MAX")]
    public void TheLifeTimerReadsMinutesAndSecondsRoundedUp(float seconds, bool full, string expected) =>
        Assert.Equal(expected, RefillLifePopup.FormatTimer(seconds, full));

    /// <summary>
    /// Five lives is the full count here, so the timer gives way to MAX and the coin offer goes.
    /// Four and zero lives both run the timer and offer a life for coins, and differ only in the
    /// title. The ads button stays hidden in all three rows.
    /// </summary>
    [Theory]
    [InlineData(5, RefillLifePopup.TitleMaxLife, "MAX", false)]
    [InlineData(4, RefillLifePopup.TitleMoreLife, "05:00", true)]
    [InlineData(0, RefillLifePopup.TitleOutOfLife, "05:00", true)]
    public void TheRefillPopupFollowsTheLives(int lives, string title, string timer, bool offersCoins)
    {
        var game = new PopupGame(lives: lives);
        RefillLifePopup popup = game.UI.RefillLifePopup!;
        game.Do(() => popup.Show());
        game.Seconds(0.5f);

        Assert.Equal(title, popup.titleText!.Text);
        Assert.Equal(timer, popup.timerText!.Text);
        Assert.Equal(offersCoins, popup.moreLifeByCoinsButton!.Node.ActiveSelf);
        Assert.False(popup.moreLifeByAdsButton!.Node.ActiveSelf);
    }

    [Fact]
    public void ALifeThatComesBackWhileTheRefillPopupIsOpenChangesItsTitle()
    {
        var game = new PopupGame(lives: 0);
        RefillLifePopup popup = game.UI.RefillLifePopup!;
        game.Do(() => popup.Show());
        game.Seconds(0.5f);
        Assert.Equal(RefillLifePopup.TitleOutOfLife, popup.titleText!.Text);

        // A life takes 300 s. After 301 s one has come back, which changes the title, and 1 s of
        // the next is spent: 300 - 1 = 299 s, shown as 04:59.
        game.Clock.UnixSeconds += 301;
        game.Seconds(0.1f);

        Assert.Equal(RefillLifePopup.TitleMoreLife, popup.titleText.Text);
        Assert.Equal("04:59", popup.timerText!.Text);
    }

    /// <summary>
    /// The price is 900, so the rows are one coin short and the exact amount. With 900 the life is
    /// bought and the balance ends at 0; with 899 neither lives nor coins change.
    /// </summary>
    [Theory]
    [InlineData(899, false)]
    [InlineData(900, true)]
    public void BuyingALifeNeedsItsPriceAndTooFewCoinsSaySoAndOpenTheShopOverThePopup(int coins, bool bought)
    {
        var game = new PopupGame(lives: 3, coins: coins);
        RefillLifePopup popup = game.UI.RefillLifePopup!;
        game.Do(() => popup.Show());

        game.Press(popup.moreLifeByCoinsButton);
        game.Seconds(0.5f);

        Assert.Equal(bought ? 4 : 3, game.Lives);
        Assert.Equal(bought ? 0 : 899, game.Coins);
        // A purchase closes the popup. A refusal keeps it open with the shop over it and logs the
        // warning exactly once.
        Assert.Equal(!bought, popup.IsVisible);
        Assert.Equal(bought ? 0 : 1, game.Messages(LogLevel.Warning).Count(m => m == RefillLifePopup.NotEnoughCoinsWarning));
        Assert.Equal(!bought, game.UI.ShopPanel!.IsVisible);
        // The rest concerns only the refused purchase, where the toast and the shop are open.
        if (bought) return;
        Assert.True(game.UI.ToastPanel!.IsOpen);
        Assert.Equal(RefillLifePopup.NotEnoughCoinsToast(900), game.UI.ToastPanel.messageText!.Text);
        // Under the shop the popup's close button does not show through beside the shop's.
        Assert.False(popup.closeButton!.Node.ActiveInHierarchy);
        // Back from the shop, the popup is there and takes the press again.
        game.Press(game.UI.ShopPanel.buttonClose);
        game.Seconds(0.5f);
        Assert.True(game.IsPressable(popup.moreLifeByCoinsButton!));
        Assert.True(game.IsPressable(popup.closeButton));
    }

    /// <summary>
    /// The lock wins over the stock: a forced lock or a booster not yet unlocked is Lock even with
    /// 3 in hand. An empty stock gives the plus only when moreWhenEmpty is set, else Lock.
    /// Out-of-range input is raised to the lowest sensible value: a stock of -2 shows 0 and an
    /// unlock level of 0 shows LV.1.
    /// </summary>
    [Theory]
    // unlocked, stock, unlock level → state, count, lock text
    [InlineData(false, 3, 6, false, true, BoosterButtonState.Lock, "3", "LV.6")]
    [InlineData(true, 3, 1, false, true, BoosterButtonState.Show, "3", "LV.1")]
    [InlineData(true, 0, 1, false, true, BoosterButtonState.MoreBooster, "0", "LV.1")]
    [InlineData(true, 0, 1, false, false, BoosterButtonState.Lock, "0", "LV.1")]
    [InlineData(true, -2, 0, false, true, BoosterButtonState.MoreBooster, "0", "LV.1")]
    [InlineData(true, 3, 1, true, true, BoosterButtonState.Lock, "3", "LV.1")]
    public void ABoosterButtonShowsItsLockCountOrPlus(bool unlocked, int amount, int unlockLevel, bool forceLock, bool moreWhenEmpty,
        BoosterButtonState state, string count, string lockText)
    {
        var game = new PopupGame();
        BoosterButton b = game.UI.BoosterPanel!.ButtonOf(BoosterType.Fever)!;
        // Both switches are set before RefreshVisual so that the refresh works out the state with
        // them.
        b.forceLockState = forceLock;
        b.useMoreBoosterStateWhenEmpty = moreWhenEmpty;

        b.RefreshVisual(amount, unlocked, unlockLevel);

        Assert.Equal(state, b.CurrentState);
        Assert.Equal(count, b.valueText!.Text);
        Assert.Equal(lockText, b.levelLockText!.Text);
        // The parts follow from the one state: the icon shows in both unlocked states, the count
        // only in Show, the plus only in MoreBooster.
        Assert.Equal(state == BoosterButtonState.Lock, b.lockObject!.ActiveSelf);
        Assert.Equal(state != BoosterButtonState.Lock, b.boosterIconObject!.ActiveSelf);
        Assert.Equal(state == BoosterButtonState.Show, b.valueObject!.ActiveSelf);
        Assert.Equal(state == BoosterButtonState.MoreBooster, b.plusObject!.ActiveSelf);
        // A locked one still takes the press, to answer with its level, on a grey face.
        Assert.True(b.button!.Interactable);
        // Comparing two booleans tests both directions: a locked button must be grey, and an
        // unlocked one must not be.
        Assert.Equal(state == BoosterButtonState.Lock, b.button.NormalColor == UiPalette.Disabled);
    }

    [Fact]
    public void TheBoosterButtonsShowTheStockAndLocksOfTheLevelAndAPressUsesOne()
    {
        // With Fever unlocking at level 3, the level started by Play has one usable booster,
        // Magnet, and one locked one to compare.
        var game = new PopupGame(config: new Kernel.GameConfig { feverUnlockLevel = 3, shuffleUnlockLevel = 2, followerQueueToConveyorMoveSpeed = 0f });
        game.Play();
        BoosterPanel panel = game.UI.BoosterPanel!;
        game.WaitShown(panel);
        Assert.Equal(BoosterButtonState.Show, panel.ButtonOf(BoosterType.Magnet)!.CurrentState);
        Assert.Equal(BoosterButtonState.Lock, panel.ButtonOf(BoosterType.Fever)!.CurrentState);
        Assert.Equal("LV.3", panel.ButtonOf(BoosterType.Fever)!.levelLockText!.Text);

        game.Press(panel.ButtonOf(BoosterType.Magnet)!.button);
        // The stock starts at 3, so one press leaves 2, in the booster store as well as on the
        // button.
        Assert.Equal(2, game.Boosters.GetBoosterAmount(BoosterType.Magnet));
        Assert.Equal("2", panel.ButtonOf(BoosterType.Magnet)!.valueText!.Text);
        Assert.Equal(BoosterState.In_Magnet, game.Boosters.CurrentBoosterState);

        // A quick second tap while the magnet lasts spends nothing.
        game.Press(panel.ButtonOf(BoosterType.Magnet)!.button);
        Assert.Equal(2, game.Boosters.GetBoosterAmount(BoosterType.Magnet));
    }

    [Fact]
    public void ABoosterButtonPressedOutsidePlayDoesNothing()
    {
        var game = new PopupGame();
        game.Play();
        BoosterButton magnet = game.UI.BoosterPanel!.ButtonOf(BoosterType.Magnet)!;
        game.Do(() => game.Manager.PauseGameplay());

        // The handler is called directly, so the refusal has to come from the button itself and
        // not from input being blocked. The M key then tries the keyboard route, and the stock
        // must still be 3 after both.
        game.Do(() => magnet.OnPressed());
        game.Key(Engine.Input.Key.M);

        Assert.Equal(3, game.Boosters.GetBoosterAmount(BoosterType.Magnet));
        Assert.Equal(BoosterState.None_Booster, game.Boosters.CurrentBoosterState);
    }

    [Fact]
    public void AFreshInstallShowsEverySwitchOnAndTheSwitchesAreStored()
    {
        var game = new PopupGame();
        SettingPopup settings = game.UI.SettingPopup!;
        game.Do(() => settings.Show(SettingPopupMode.Home));
        game.Seconds(0.5f);
        Assert.True(settings.soundToggle!.onObject!.ActiveSelf);
        Assert.True(settings.musicToggle!.onObject!.ActiveSelf);
        Assert.True(settings.vibrationToggle!.onObject!.ActiveSelf);
        Assert.False(settings.vibrationToggle.offObject!.ActiveSelf);
        Assert.True(settings.recordsToggle!.onObject!.ActiveSelf);

        game.Press(settings.soundToggle.button);
        game.Press(settings.vibrationToggle.button);
        game.Press(settings.recordsToggle.button);

        Assert.False(game.Do(() => SoundManager.Instance!.IsSoundEnabled));
        // The fallback passed to GetInt is the opposite of the expected value here and below, so a
        // switch that never wrote its key fails: a missing sound key would read 1, not 0.
        Assert.Equal(0, game.Store.GetInt(SoundManager.PrefsSoundEnabledKey, 1));
        Assert.Equal(0, game.Store.GetInt(SettingPopup.PrefsVibrationKey, 1));
        Assert.True(settings.soundToggle.offObject!.ActiveSelf);
        Assert.True(settings.vibrationToggle.offObject.ActiveSelf);
        Assert.Equal(0, game.Store.GetInt(Beltshot.Game.Records.PlayRecorder.PrefsRecordsEnabledKey, 1));
        Assert.True(settings.recordsToggle.offObject!.ActiveSelf);

        // A second press has to write 1 again; the fallback is now 0, so deleting the key would
        // not pass.
        game.Press(settings.vibrationToggle.button);
        Assert.Equal(1, game.Store.GetInt(SettingPopup.PrefsVibrationKey, 0));
        Assert.True(settings.vibrationToggle.onObject.ActiveSelf);
    }

    [Fact]
    public void TheColourSymbolsSwitchStartsOffAndTurnsTheAidOnAndOff()
    {
        var game = new PopupGame();
        SettingPopup settings = game.UI.SettingPopup!;
        game.Do(() => settings.Show(SettingPopupMode.Home));
        game.Seconds(0.5f);
        // Unlike the switches in the test above, this one is off before anything is pressed.
        Assert.True(settings.colorBlindToggle!.offObject!.ActiveSelf);

        game.Press(settings.colorBlindToggle.button);
        Assert.Equal(1, game.Store.GetInt(Beltshot.Game.Play.Board.ColorBlindAid.PrefsColorBlindEnabledKey, 0));
        Assert.True(game.Do(() => Beltshot.Game.Play.Board.ColorBlindAid.Instance?.IsEnabled ?? true));
        Assert.True(settings.colorBlindToggle.onObject!.ActiveSelf);

        game.Press(settings.colorBlindToggle.button);
        // The fallback of 1 means that switching off must store a 0 rather than leave the key out.
        Assert.Equal(0, game.Store.GetInt(Beltshot.Game.Play.Board.ColorBlindAid.PrefsColorBlindEnabledKey, 1));
        Assert.True(settings.colorBlindToggle.offObject.ActiveSelf);
    }
}
