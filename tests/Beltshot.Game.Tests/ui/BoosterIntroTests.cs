/*
 * Tests how newly unlocked boosters are introduced and how a locked one refuses a press. A config
 * built by Unlocks sets the levels at which shuffle and fever open, and WinLevelOne carries a game
 * from level 1 to level 2, where an introduction can fall due. The tests then read the flow state,
 * the intro popup and the store. Stocks are set before play starts, because the popup's sample
 * text and the locked button are checked against them.
 */
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>A booster that unlocks is introduced once, the level waiting meanwhile; a locked one answers a press with its level.</summary>
public sealed class BoosterIntroTests
{
    /// <summary>
    /// Magnet opens at level 1 here, so only shuffle and fever can fall due on reaching level 2.
    /// </summary>
    private static GameConfig Unlocks(int shuffle, int fever) => new()
    {
        magnetUnlockLevel = 1, shuffleUnlockLevel = shuffle, feverUnlockLevel = fever, followerQueueToConveyorMoveSpeed = 0f,
        minSecondsBetweenFollowerConveyorBoard = 0f,
    };

    // Wins level 1 and goes on to level 2 by the win screen's button.
    private static void WinLevelOne(PopupGame game)
    {
        game.Play();
        Assert.False(game.UI.BoosterIntroPopup!.IsOpen);
        // Reports the board as cleared directly, so no shooter has to be played out.
        game.Do(() => game.Manager.NotifyBoardHasNoPixelCubesRemaining());
        game.Press(game.UI.LevelCompletePanel!.nextLevelButton);
        // Waits only for the win state to end, because level 2 may begin either paused by an
        // introduction or in play.
        Assert.True(game.Host.RunUntil(() => game.Manager.ActiveLevelIndex == 2 && game.Flow != GameFlowState.LEVEL_COMPLETE, 300));
    }

    [Fact]
    public void EachBoosterThatUnlocksIsIntroducedOnceWithItsStockWhileTheLevelWaits()
    {
        var game = new PopupGame(config: Unlocks(shuffle: 2, fever: 2));
        game.Do(() => game.Boosters.SetBoosterAmount(BoosterType.Shuffle, 3));
        game.Do(() => game.Boosters.SetBoosterAmount(BoosterType.Fever, 0));
        BoosterIntroPopup intro = game.UI.BoosterIntroPopup!;

        WinLevelOne(game);
        game.WaitShown(intro);
        Assert.Equal(GameFlowState.PAUSED, game.Flow);
        Assert.Equal(BoosterType.Shuffle, intro.CurrentBoosterType);
        Assert.Equal(BoosterIntroPopup.Sample(3), intro.sampleText!.Text);
        // The introduction is recorded while the popup is still open, before its button is
        // pressed.
        Assert.Equal(1, game.Store.GetInt(BoosterIntroductions.KeyOf(BoosterType.Shuffle), 0));

        // The second one due follows the first; then play goes on.
        game.Press(intro.gotItButton);
        // The same popup object serves both boosters, so visibility alone would not tell the
        // second introduction from the first; the type must have changed too.
        Assert.True(game.Host.RunUntil(() => intro.IsVisible && intro.CurrentBoosterType == BoosterType.Fever, 120));
        Assert.Equal(BoosterIntroPopup.Sample(0), intro.sampleText!.Text);
        game.Press(intro.gotItButton);
        Assert.True(game.Host.RunUntil(() => game.Flow == GameFlowState.IN_GAME, 120));

        // Lost and retried: the level starts again without an introduction.
        game.Do(() => game.Manager.RequestGameOver());
        game.Press(game.UI.OutOfSpacePopup!.retryButton);
        game.Seconds(0.5f);
        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
        Assert.False(intro.IsOpen);
    }

    [Fact]
    public void ABoosterOpenFromTheFirstLevelNeedsNoIntroduction()
    {
        var game = new PopupGame(config: Unlocks(shuffle: 1, fever: 1));
        // Level 1 is checked inside this helper and level 2 below, so neither level introduces a
        // booster that unlocks at 1.
        WinLevelOne(game);
        game.Seconds(0.5f);

        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
        Assert.False(game.UI.BoosterIntroPopup!.IsOpen);
    }

    [Fact]
    public void ALockedBoosterAnswersAPressWithTheLevelItUnlocksAtAndSpendsNothing()
    {
        // Fever gets a stock of 3 but opens at level 3, so on level 1 the lock must win over the
        // stock.
        var game = new PopupGame(config: Unlocks(shuffle: 2, fever: 3));
        game.Do(() => game.Boosters.SetBoosterAmount(BoosterType.Fever, 3));
        game.Play();
        BoosterButton fever = game.UI.BoosterPanel!.ButtonOf(BoosterType.Fever)!;
        game.WaitShown(game.UI.BoosterPanel!);
        Assert.Equal(Beltshot.Game.UI.BoosterButtonState.Lock, fever.CurrentState);

        game.Press(fever.button);

        Assert.True(game.UI.ToastPanel!.IsOpen);
        Assert.Equal("Unlocks at level 3", game.UI.ToastPanel.messageText!.Text);
        Assert.Equal(3, game.Do(() => game.Boosters.GetBoosterAmount(BoosterType.Fever)));
        Assert.Equal(GameFlowState.IN_GAME, game.Flow);
    }
}
