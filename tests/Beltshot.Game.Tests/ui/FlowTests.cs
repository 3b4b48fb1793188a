/*
 * Runs whole screen sequences, from the home screen through a level and its win screen to the next
 * level, and checks what happens between the steps. Levels are passed to InterfaceGame as JSON:
 * Empty is won on being built, which leads straight to the win screen, while Ring has to be played
 * and so keeps the flow in IN_GAME. The tests cover payment of the reward, panel fades, what
 * reaches the save file, clicks shared between buttons and the board, and the bot.
 */
using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;
using Beltshot.Engine.UI;
using Beltshot.Game.Bot;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Tests.Setup;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>The screens driven as a player drives them, by clicking buttons where they are drawn.</summary>
public sealed class FlowTests
{
    // A level with no cubes is won as soon as it is built.
    private const string Empty = """{"width":3,"height":3,"ColumnLimit":1,"cells":[],"followers":[]}""";

    /// <summary>
    /// Built by calls into LevelPlayTests, so it cannot be a constant like Empty. Its queue holds a
    /// red shooter with 8 and a blue one with 1.
    /// </summary>
    private static readonly string Ring = LevelPlayTests.RingLevel(LevelPlayTests.Red, LevelPlayTests.Blue,
        $"{LevelPlayTests.Shooter(LevelPlayTests.Red, 8)},{LevelPlayTests.Shooter(LevelPlayTests.Blue, 1)}");

    [Fact]
    public void HomePlayWinAndNextLevelWithTheCoinFly()
    {
        var game = new InterfaceGame(540, 960, Empty, Ring);
        Assert.True(game.RunUntil(() => game.UI.HomePanel!.IsVisible, 1));
        Assert.Equal("Level 1", game.UI.HomePanel!.currentLevelText!.Text);
        Assert.Equal(["2", "3", "4"], [game.UI.HomePanel.object1!.levelText!.Text, game.UI.HomePanel.object2!.levelText!.Text, game.UI.HomePanel.object3!.levelText!.Text]);
        // Read before the win, so that the reward shows up below as exactly 50 more.
        int coins = game.Coins;

        game.Press(game.UI.HomePanel.playButton!);
        // The empty level is won at once: the win screen replaces the game panel.
        Assert.Equal(GameFlowState.LEVEL_COMPLETE, game.Manager.FlowState);
        var panel = game.UI.LevelCompletePanel!;
        game.Press(panel.nextLevelButton!);
        // The lock is taken by the first press and covers the time the coins fly, in which the
        // button is still on screen.
        Assert.True(panel.IsChoiceLocked);
        // A second press while the coins fly pays nothing more and skips no level.
        game.Host.Click(InterfaceGame.Centre(panel.nextLevelButton!));
        Assert.True(game.RunUntil(() => game.Manager.FlowState == GameFlowState.IN_GAME, 3));
        Assert.Equal(coins + 50, game.Coins);
        // Level 2 and not 3: a second press that got through would have moved on once more.
        Assert.Equal(2, game.Manager.ActiveLevelIndex);
        Assert.Equal("Level 2", game.UI.GamePanel!.currentText!.Text);
        Assert.True(game.RunUntil(() => game.UI.GamePanel.IsVisible, 1));
        Assert.False(game.UI.LevelCompletePanel!.IsVisible);
        Assert.False(game.UI.GamePanel.IsTutorialVisible);
    }

    [Fact]
    public void FromHomeToALevelTheHomeScreenAndTheBarFadeOutBeforeTheLevelsTitleAndBoostersFadeIn()
    {
        var game = new InterfaceGame(540, 960, Ring);
        UIManager ui = game.UI;
        game.Press(ui.HomePanel!.playButton!);
        Assert.Equal(GameFlowState.IN_GAME, game.Manager.FlowState);

        float Alpha(BasePanel p) => p.canvasGroup!.Alpha;
        bool overlapped = false;
        for (int frame = 0; frame < 60 && !ui.GamePanel!.IsVisible; frame++)
        {
            // The larger alpha of each pair is taken, so one lingering panel is enough to count as
            // still showing.
            float before = MathF.Max(Alpha(ui.HomePanel), Alpha(ui.ResourcePanel!));
            float after = MathF.Max(Alpha(ui.GamePanel), Alpha(ui.BoosterPanel!));
            // Both sides must exceed 0.02 in the same frame to count as an overlap. Alphas of 0.5
            // and 0.1 would fail, while 0.01 against 0.5 passes as the unseen tail of a fade.
            if (before > 0.02f && after > 0.02f) overlapped = true;
            game.Host.Step();
        }
        Assert.False(overlapped, "the home screen and the level's title showed on top of each other");
        // The loop also ends after 60 frames, so this makes sure that the level's panels really
        // arrived and the check above did not pass on a screen that never changed.
        Assert.True(game.RunUntil(() => ui.GamePanel!.IsVisible && ui.BoosterPanel!.IsVisible, 1));
        Assert.Equal(0f, Alpha(ui.HomePanel));
    }

    [Fact]
    public void WhileTheRewardFliesInTheSaveNeverHoldsTheRewardWithoutTheNextLevel()
    {
        string folder = Directory.CreateTempSubdirectory("beltshot-fly-").FullName;
        try
        {
            string save = Path.Combine(folder, "save.json");
            var store = new KeyValueStore(save, new Logger());
            var written = new List<(int Level, int Coins)>();
            // Takes over the store's file writing, so it must still write the bytes to the given
            // path. It also reads a copy back through a second store, which records the level and
            // coins a restart would load from that write.
            store.WriteTemporaryFile = (path, bytes) =>
            {
                File.WriteAllBytes(path, bytes);
                string copy = Path.Combine(folder, "written.json");
                File.WriteAllBytes(copy, bytes);
                var read = new KeyValueStore(copy, new Logger());
                written.Add((read.GetInt(GameManager.CurrentLevelIndexKey, 1), read.GetInt(GameManager.PlayerCoinsKey)));
            };
            var game = new InterfaceGame(store, 540, 960, Empty, Ring);
            game.Press(game.UI.HomePanel!.playButton!);
            // Taken after the win but before the button is pressed, so the reward is not yet in
            // it.
            int before = game.Coins;
            game.Press(game.UI.LevelCompletePanel!.nextLevelButton!);
            Assert.True(game.RunUntil(() => game.Manager.FlowState == GameFlowState.IN_GAME, 3));

            // A kill after any of these writes must not find the reward paid on the level it was paid for.
            Assert.Contains((2, before + 50), written);
            // Level 1 with the coins paid would let the player win the same level and be paid
            // again. A write with level 2 and the old coins is not rejected here.
            Assert.DoesNotContain((1, before + 50), written);
        }
        finally
        {
            // Runs when an assertion throws as well, so a failing test leaves no folder behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AWinPaidAtOnceThatWinsTheNextLevelAtOnceLeavesAFreshPanelThatTakesPresses()
    {
        // No sprites and no counter: the reward is credited inside the press, the next (empty) level is won inside it
        // too, and the win screen is shown again before the press returns.
        var game = new InterfaceGame(540, 960, Empty, Empty, Ring);
        game.UI.ResourcePanel!.flyCoinObjects.Clear();
        game.UI.ResourcePanel.coinText = null;
        game.Press(game.UI.HomePanel!.playButton!);
        var panel = game.UI.LevelCompletePanel!;
        game.Press(panel.nextLevelButton!);
        Assert.Equal(2, game.Manager.ActiveLevelIndex);
        Assert.Equal(GameFlowState.LEVEL_COMPLETE, game.Manager.FlowState);
        // The panel is shown again while its own first press is still being handled. A lock left
        // over from that press would make the next one do nothing and strand the player on level
        // 2.
        Assert.False(panel.IsChoiceLocked);

        game.Press(panel.nextLevelButton!);
        Assert.Equal(3, game.Manager.ActiveLevelIndex);
        Assert.Equal(GameFlowState.IN_GAME, game.Manager.FlowState);
    }

    [Fact]
    public void WithoutATuningConfigurationTheWinScreenRefusesThePressAndStaysUsable()
    {
        var game = new InterfaceGame(540, 960, Empty, Ring);
        game.Press(game.UI.HomePanel!.playButton!);
        // Removed only after the win, so the level starts normally and just the press on the win
        // screen meets the missing configuration.
        game.Manager.gameConfig = null;
        var panel = game.UI.LevelCompletePanel!;
        game.Press(panel.nextLevelButton!);
        Assert.Equal(GameFlowState.LEVEL_COMPLETE, game.Manager.FlowState);
        Assert.False(panel.IsChoiceLocked);
        Assert.True(game.IsPressable(panel.nextLevelButton!));
    }

    [Theory]
    [InlineData(0, GameFlowState.IN_HOME)]
    [InlineData(1, GameFlowState.IN_GAME)]
    public void PlayFromHomeNeedsALifeAndPaysNone(int lives, GameFlowState after)
    {
        var game = new InterfaceGame(540, 960, Ring);
        // Spends whatever exceeds the wanted number; for 0 that is the whole stock, for 1 all but
        // one.
        game.Do(() => game.Manager.TryConsumeLife(game.Manager.GetCurrentLife() - lives));
        game.Press(game.UI.HomePanel!.playButton!);
        Assert.Equal(after, game.Manager.FlowState);
        Assert.Equal(lives, game.Manager.GetCurrentLife());
        game.Run(0.5f);
        Assert.Equal(lives == 0, game.UI.RefillLifePopup!.IsVisible);
    }

    [Fact]
    public void APressOnAButtonOverAShooterTapsOnlyTheButtonAndTheTutorialHandTakesNoTouch()
    {
        var game = new InterfaceGame(540, 960, Ring);
        game.Press(game.UI.HomePanel!.playButton!);
        game.Run(0.5f);
        Follower front = game.Game.Queue.Followers[0]!;
        // Aims 0.4 above the shooter's node and projects that point to the screen, where the click
        // will land.
        Vector3 s = game.Game.Camera.WorldToScreenPoint(front.Node.Position + new Vector3(0f, 0.4f, 0f));
        var point = new Vector2(s.X, s.Y);
        Assert.True(game.UI.GamePanel!.IsTutorialVisible);

        // A button of the game panel laid over the shooter.
        int clicks = 0;
        UiButton over = null!;
        game.Do(() =>
        {
            over = Ui.Button(game.UI.GamePanel.Node, "Over", UiPalette.Primary, UiPalette.PrimaryDepth, "Over")
                .At(UiRect.Anchor.TopLeft, Vector2.Zero, new Vector2(200f, 200f), new Vector2(0.5f, 0.5f));
            over.OnClick.AddListener(() => clicks++);
        });
        game.Host.Step();
        // Puts the button exactly on the shooter's screen point, so a single click could reach
        // both.
        over.Node.GetComponent<UiRect>()!.ScreenPosition = point;
        game.Host.Step();
        game.Host.Click(point);
        game.Run(0.5f);
        Assert.Equal(1, clicks);
        // The click was counted once by the button and the shooter has not left the queue, so the
        // press did not pass through to the board.
        Assert.Equal(FollowerState.IN_QUEUE, front.State);

        // Without it, the same click sends the shooter, through the tutorial's hand, and the hand goes.
        game.Do(() => over.Node.Destroy());
        // A frame runs after the destroy so that the button is gone before the same point is
        // clicked again.
        game.Host.Step();
        game.Host.Click(point);
        game.Run(0.5f);
        Assert.NotEqual(FollowerState.IN_QUEUE, front.State);
        Assert.False(game.UI.GamePanel.IsTutorialVisible);
    }

    [Fact]
    public void TheBotInTheWindowPressesPlayAndNextLevel()
    {
        var game = new InterfaceGame(540, 960, Empty, Empty, Ring);
        game.Do(() => game.Scene.CreateNode("Bot").AddComponent<BotDriver>().Drive(game.Game));
        // Two empty levels are won on being built, so reaching level 3 takes one press on play and
        // two on the next-level button. Ring then holds the flow in IN_GAME, which gives the wait
        // a stable end.
        Assert.True(game.RunUntil(() => game.Manager.ActiveLevelIndex == 3 && game.Manager.FlowState == GameFlowState.IN_GAME, 10));
    }
}
