/*
 * Checks how GameManager moves between home, play, pause, win and loss, and what those moves do to
 * the clock, the coins, the saved level and the board. xUnit builds a new instance for each test
 * case, so each starts from its own LevelScene with handlers already recording flow changes and
 * game overs. A test usually gives the scene level JSON, calls StartGameplay, drives the game with
 * WinByPop, RequestGameOver or the pause calls, and compares the recorded states in order. Tests
 * that need another configuration or save build a second LevelScene, whose events do not reach the
 * recorded list.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Tests.Board;

namespace Beltshot.Game.Tests.Flow;

public class GameFlowTests
{
    /// <summary>
    /// The smallest level that has to be played: one opaque cell, so StartGameplay stays in IN_GAME
    /// until that cube is popped.
    /// </summary>
    private const string OneCube = """{"cells":[{"row":0,"col":0,"color":"#FF0000FF"}]}""";

    private readonly LevelScene level;
    /// <summary>
    /// States in the order they were announced since the fixture subscribed; nothing raised while
    /// LevelScene was being built is in it.
    /// </summary>
    private readonly List<GameFlowState> flow = [];
    private int gameOvers;

    /// <summary>
    /// xUnit accepts a single public constructor on a test class, so this one builds the scene and
    /// the private one subscribes to its manager.
    /// </summary>
    public GameFlowTests() : this(new LevelScene(withGame: true))
    {
    }

    private GameFlowTests(LevelScene level)
    {
        this.level = level;
        Game.OnFlowStateChanged += flow.Add;
        Game.OnGameOver += () => gameOvers++;
    }

    private GameManager Game => level.GameManager;
    private float TimeScale => level.Scene.Time.TimeScale;

    /// <summary>
    /// Pops the cubes and steps frames until the manager reports the win, since the pop needs
    /// frames to finish. Fails if LEVEL_COMPLETE has not come within 60 frames, so callers can rely
    /// on the level being won afterwards.
    /// </summary>
    private void WinByPop()
    {
        foreach (var cube in level.Cubes()) cube.PlayDestroyPopThenDestroy();
        Assert.True(level.Host.RunUntil(() => Game.FlowState == GameFlowState.LEVEL_COMPLETE, maxFrames: 60));
    }

    [Fact]
    public void CreationRegistersTheManagerAndTheFirstFrameShowsHomeWithoutAnEvent()
    {
        using (level.Scene.MakeCurrent()) Assert.Same(Game, GameManager.Instance);
        Assert.Same(level.Board, Game.boardManager);
        Assert.Equal(60, level.Scene.Time.TargetFrameRate);
        Assert.Equal(GameFlowState.IN_HOME, Game.FlowState);
        Assert.Empty(flow);
    }

    [Fact]
    public void ASecondGameManagerLeavesSilentlyWithoutTouchingTheRunningGame()
    {
        level.Level(1, OneCube);
        Game.StartGameplay();
        // Pausing first puts the clock at 0, a value that a second manager setting up its own
        // clock or flow state would visibly overwrite.
        Game.PauseGameplay();
        Node second = level.Scene.CreateNode("Second");
        second.AddComponent<GameManager>().gameConfig = new GameConfig();
        // The second manager removes itself and its node by the end of this frame, so the step
        // must come before the check on IsDestroyed.
        level.Host.Step();

        Assert.True(second.IsDestroyed);
        using (level.Scene.MakeCurrent()) Assert.Same(Game, GameManager.Instance);
        Assert.Equal(0f, TimeScale);
        Assert.Equal(GameFlowState.PAUSED, Game.FlowState);
        Assert.Empty(level.Log.Entries);
    }

    [Theory]
    [InlineData("""{"width":5,"height":5,"cells":[]}""", null)]
    [InlineData(null, "BoardManager: failed to load Resources/levels/1")]
    [InlineData("""{"width":2,"height":2,"cells":[{"row":0,"col":0,"color":"#FF000000"}]}""", null)]
    public void ALevelWithoutCubesIsWonInsideStartGameplay(string? json, string? error)
    {
        // The null row registers no file at all, so loading fails with one logged error. The third
        // row has a cell whose colour ends in 00, which yields no cube, where the FF in OneCube
        // does.
        if (json is not null) level.Level(1, json);

        Game.StartGameplay();

        // No frame has been stepped, so both states were announced within the StartGameplay call
        // itself. The board still counts as initialised, even after the failed load.
        Assert.Equal([GameFlowState.IN_GAME, GameFlowState.LEVEL_COMPLETE], flow);
        Assert.True(level.Board.IsGameBoardInitialized);
        Assert.Equal(error is null ? [] : [error], level.Messages(LogLevel.Error));
    }

    [Fact]
    public void ASecondWinNoticeIsIgnored()
    {
        level.Level(1, OneCube);
        Game.StartGameplay();
        WinByPop();

        Game.NotifyBoardHasNoPixelCubesRemaining();

        Assert.Equal([GameFlowState.IN_GAME, GameFlowState.LEVEL_COMPLETE], flow);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void AWonLevelCannotBeLostAndALostOneNeitherWonNorLostAgain()
    {
        level.Level(1, OneCube);
        Game.StartGameplay();
        WinByPop();
        // Only a running or paused level can be lost: after the win this request raises no event,
        // sets no flag and logs no warning.
        Game.RequestGameOver();
        Assert.Equal(0, gameOvers);
        Assert.False(Game.IsGameOver);
        Assert.False(level.Logged("Game Over", LogLevel.Warning));

        // The index was not advanced after the win, so this plays level 1 again. The loss then
        // arrives while paused, which must be accepted and must set the clock running again, hence
        // the time scale of 1 below.
        Game.StartGameplay();
        Game.PauseGameplay();
        Game.RequestGameOver();
        Game.RequestGameOver();
        Game.NotifyBoardHasNoPixelCubesRemaining();

        Assert.Equal(1, gameOvers);
        Assert.True(Game.IsGameOver);
        Assert.Equal(GameFlowState.OUT_OF_SPACE, Game.FlowState);
        Assert.Equal(1f, TimeScale);
        Assert.Equal(["Game Over"], level.Messages(LogLevel.Warning));
    }

    [Fact]
    public void PauseAndResumeOnlyActFromTheirOwnStateAndTheEventSeesTheClockRunning()
    {
        var scalesSeen = new List<float>();
        // Reads the clock inside the handler, so each entry shows the time scale at the moment of
        // the announcement and not after the call has finished.
        Game.OnFlowStateChanged += _ => scalesSeen.Add(TimeScale);

        Game.PauseGameplay();
        Assert.Equal(GameFlowState.IN_HOME, Game.FlowState);
        Assert.Equal(1f, TimeScale);

        level.Level(1, OneCube);
        Game.StartGameplay();
        // Resuming while playing and pausing while paused are both ignored, which is why these
        // five calls leave just three entries in flow.
        Game.ResumeGameplay();
        Game.PauseGameplay();
        Assert.Equal(0f, TimeScale);
        Game.PauseGameplay();
        Game.ResumeGameplay();

        Assert.Equal([GameFlowState.IN_GAME, GameFlowState.PAUSED, GameFlowState.IN_GAME], flow);
        // Paused is announced before the clock stops; play again after it runs again.
        Assert.Equal([1f, 1f, 1f], scalesSeen);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void NextLevelPaysTheRewardRunsTheCallbackBeforeTheTeardownAndStartsTheNextLevel()
    {
        // The fixture's store is lent to a second scene, whose manager then starts at level 7 as a
        // returning player would.
        level.Store.SetInt(GameManager.CurrentLevelIndexKey, 7);
        var fresh = new LevelScene(withGame: true, store: level.Store);
        fresh.Level(7, OneCube);
        fresh.Level(8, """{"cells":[{"row":0,"col":0},{"row":0,"col":1}]}""");
        GameManager game = fresh.GameManager;
        game.StartGameplay();
        foreach (var cube in fresh.Cubes()) cube.PlayDestroyPopThenDestroy();
        fresh.Host.RunFrames(20);
        Assert.Equal(GameFlowState.LEVEL_COMPLETE, game.FlowState);
        // Taken after the win and before the payout, so the difference of 50 below is the level
        // reward alone, whatever the balance held before.
        int coins = game.GetPlayerCoins();
        bool liveDuringCallback = false;

        // The callback notes whether the board is still initialised. True shows that it ran before
        // the old level was torn down, so a caller may still use the board there.
        bool done = game.TryCompleteLevelAndGoToNext(false, () => liveDuringCallback = fresh.Board.IsGameBoardInitialized);

        Assert.True(done);
        Assert.True(liveDuringCallback);
        Assert.Equal(8, game.CurrentLevelIndex);
        Assert.Equal(8, level.Store.GetInt(GameManager.CurrentLevelIndexKey));
        // The new index and the coins must already be flushed when the call returns, not left
        // waiting for a later save.
        Assert.False(level.Store.HasUnsavedChanges);
        Assert.Equal(coins + 50, game.GetPlayerCoins());
        Assert.Equal(GameFlowState.IN_GAME, game.FlowState);
        Assert.Equal(2, fresh.Cubes().Count);
    }

    [Theory]
    [InlineData(50, false, 50)]
    [InlineData(50, true, 100)]
    [InlineData(0, true, 0)]
    [InlineData(-20, false, 0)]
    [InlineData(int.MaxValue, true, int.MaxValue)]
    public void TheRewardIsPaidOnceAndDoubledOnRequest(int reward, bool doubled, int paid)
    {
        // The first-login reward is set to 0 so that the balance equals the level reward. A
        // negative reward pays nothing, and int.MaxValue doubled stays at int.MaxValue instead of
        // wrapping round.
        var rich = new LevelScene(withGame: true, config: new GameConfig { levelCompleteCoinReward = reward, firstTimeLoginCoinReward = 0 });
        rich.GameManager.StartGameplay(); // no level file: won at once
        int callbacks = 0;

        Assert.True(rich.GameManager.TryCompleteLevelAndGoToNext(doubled, () => callbacks++));

        Assert.Equal(paid, rich.GameManager.GetPlayerCoins());
        Assert.Equal(1, callbacks);
        Assert.Equal(2, rich.GameManager.CurrentLevelIndex);
        // The advert is asked for only when doubling was requested, and its log line is the trace
        // of that request.
        Assert.Equal(doubled, rich.Logged("GameManager: rewarded video (stub) — coi như xem xong.", LogLevel.Info));
    }

    [Fact]
    public void OnlyAWonLevelIsLeftForTheNextAndOnlyOnce()
    {
        level.Level(1, OneCube);
        level.Level(2, OneCube);
        Game.StartGameplay();
        // Both ways of completing must refuse while the level is still running, and leave the
        // index at 1 and the coins as they were.
        int coins = Game.GetPlayerCoins();

        Assert.False(Game.TryCompleteLevelAndGoToNext(false, null));
        Assert.False(Game.TryCompleteLevelWithDoubleCoinsAfterRewardedAdWatched(null));
        Assert.Equal((1, coins), (Game.CurrentLevelIndex, Game.GetPlayerCoins()));

        WinByPop();
        // The second press arrives while the first is still paying out, as a double click on the button would.
        bool second = true;
        Assert.True(Game.TryCompleteLevelAndGoToNext(false, () => second = Game.TryCompleteLevelAndGoToNext(true, null)));

        Assert.False(second);
        Assert.Equal((2, coins + 50), (Game.CurrentLevelIndex, Game.GetPlayerCoins()));
        // Level 2 is now in play and not won, so a late press is refused as well.
        Assert.False(Game.TryCompleteLevelAndGoToNext(false, null));
    }

    [Fact]
    public void TheAdvertWatchedElsewherePaysDoubleWithoutAskingForIt()
    {
        Game.StartGameplay();
        Assert.True(Game.TryCompleteLevelWithDoubleCoinsAfterRewardedAdWatched(null));

        // 50 coins come from the first login and 100 are the level reward of 50 paid twice. The
        // empty info log shows that no advert was requested on this path.
        Assert.Equal(50 + 100, Game.GetPlayerCoins());
        Assert.Empty(level.Messages(LogLevel.Info));
    }

    [Fact]
    public void WithoutATuningConfigurationTheLevelCannotBeLeftForTheNext()
    {
        // The configuration is removed while the manager is being set up. A refused completion
        // must not run its callback, move the index or pay coins.
        var bare = new LevelScene(withGame: true, configureGame: g => g.gameConfig = null);
        int callbacks = 0;

        Assert.False(bare.GameManager.TryCompleteLevelAndGoToNext(false, () => callbacks++));
        Assert.False(bare.GameManager.TryCompleteLevelWithDoubleCoinsAfterRewardedAdWatched(() => callbacks++));

        Assert.Equal(0, callbacks);
        Assert.Equal(1, bare.GameManager.CurrentLevelIndex);
        Assert.Equal(0, bare.GameManager.GetPlayerCoins());
    }

    [Fact]
    public void RetryAfterOutOfSpacePlaysTheSameLevelAgainFromAFreshBoard()
    {
        level.Level(1, OneCube);
        Game.StartGameplay();
        // Both boards hold one cube, so this reference is what tells a rebuilt board from the old
        // one left standing.
        var oldCube = level.Cubes()[0];
        Game.RequestGameOver();

        Game.RetryCurrentLevelAfterOutOfSpace();
        level.Host.Step();

        Assert.True(oldCube.IsDestroyed);
        Assert.Single(level.Cubes());
        Assert.False(Game.IsGameOver);
        Assert.Equal(GameFlowState.IN_GAME, Game.FlowState);
        Assert.Equal(1, Game.CurrentLevelIndex);
    }

    [Fact]
    public void LeavingALostLevelForHomeEmptiesTheBoard()
    {
        level.Level(1, OneCube);
        Game.StartGameplay();
        Game.RequestGameOver();

        Game.ExitToHomeAfterOutOfSpace();
        level.Host.Step();

        // Going home must clear the cubes, the board's initialised flag and the game-over flag
        // together, so that the next start finds nothing of the lost level.
        Assert.Empty(level.Cubes());
        Assert.False(level.Board.IsGameBoardInitialized);
        Assert.False(Game.IsGameOver);
        Assert.Equal(
            [GameFlowState.IN_GAME, GameFlowState.OUT_OF_SPACE, GameFlowState.IN_HOME], flow);
    }

    [Fact]
    public void TestModePlaysAndAdvancesTheTestLevelWithoutSavingIt()
    {
        // The saved index and the test index both start at 3, so the move to 4 shows which of them
        // was advanced: the test index goes on and the saved one stays.
        level.Store.SetInt(GameManager.CurrentLevelIndexKey, 3);
        var testing = new LevelScene(withGame: true, store: level.Store, configureGame: g =>
        {
            g.isTestMode = true;
            g.levelTestIndex = 3;
        });
        testing.Level(3, OneCube);
        GameManager game = testing.GameManager;
        game.StartGameplay();
        Assert.Single(testing.Cubes());
        foreach (var cube in testing.Cubes()) cube.PlayDestroyPopThenDestroy();
        testing.Host.RunFrames(20);

        Assert.True(game.TryCompleteLevelAndGoToNext(false, null));

        Assert.Equal(4, game.levelTestIndex);
        Assert.Equal(4, game.ActiveLevelIndex);
        Assert.Equal("levels/4", game.GetCurrentLevelResourcePath());
        Assert.Equal(3, level.Store.GetInt(GameManager.CurrentLevelIndexKey));
        // Level 3 is the last level file here, so 4 is a remix of a shipped picture, not a failed load.
        Assert.False(testing.Logged("BoardManager: failed to load Resources/levels/4", LogLevel.Error));
        Assert.NotEmpty(testing.Cubes());
    }
}
