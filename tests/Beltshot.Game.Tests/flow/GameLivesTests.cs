/*
 * Checks the lives as GameManager offers them: limits taken from the configuration, paying for a
 * retry, and refilling by coins or adverts. Start builds a LevelScene on the shared store and
 * manual clock, with or without a configuration and a LifeManager. Tests seed the store first,
 * because saved lives and coins are picked up from it, then act through the manager and check both
 * its answers and the saved values. Time passes only when a test sets the clock.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Tests.Board;

namespace Beltshot.Game.Tests.Flow;

public class GameLivesTests
{
    private const string OneCube = """{"cells":[{"row":0,"col":0,"color":"#FF0000FF"}]}""";
    private const long T = ManualClock.T;

    /// <summary>
    /// Shared by the scenes that Start builds, so what is seeded here before the call is the
    /// player's save, and what the game writes can be read back.
    /// </summary>
    private readonly KeyValueStore store = new();
    private readonly ManualClock clock = new();

    /// <summary>
    /// The default configuration pays no first-login reward, so the balance is what the test
    /// stored. With withConfig false the manager gets null and config is ignored.
    /// </summary>
    private LevelScene Start(GameConfig? config = null, bool withConfig = true, bool withLives = true) =>
        new(withGame: true, store: store, clock: clock.Clock, withLives: withLives,
            configureGame: g => g.gameConfig = withConfig ? config ?? new GameConfig { firstTimeLoginCoinReward = 0 } : null);

    /// <summary>
    /// The due time is kept as text in Unix seconds, written with the invariant culture so that the
    /// machine's locale cannot change it. A due time of 0 means that no countdown is running.
    /// </summary>
    private void StoredLives(int life, long due)
    {
        store.SetInt(LifeManager.PlayerLifePrefsKey, life);
        store.SetString(LifeManager.NextLifeRecoveryUnixSecondsPrefsKey, due.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void CreationSetsTheLivesUpWithTheConfiguredLimitsAndCountsThoseThatCameBack()
    {
        StoredLives(1, T - 650);

        GameManager game = Start(new GameConfig { maxLife = 7, lifeRecoverySecondsPerLife = 100f }).GameManager;

        // Due at T - 650, then every 100 s: seven periods have passed, so the stock of 7 is full again.
        Assert.Equal(7, game.GetMaxLife());
        Assert.Equal(7, game.GetCurrentLife());
        Assert.True(game.IsLifeFull());
        Assert.Equal(7, store.GetInt(LifeManager.PlayerLifePrefsKey));
        // One life and seven recoveries make 8, cut to 7. The full stock stopped the countdown, so
        // this payment starts a whole period of 100 s; had the old phase gone on, the next life
        // would be due in 50 s.
        Assert.True(game.TryConsumeLife(1));
        Assert.Equal(100f, game.GetSecondsUntilNextLife());
    }

    [Fact]
    public void WithoutAConfigurationTheLivesUseFiveAndFiveMinutes()
    {
        StoredLives(4, T + 10);
        GameManager game = Start(withConfig: false).GameManager;

        // By now recoveries were due at T + 10 and T + 310. The first brings 4 lives to 5, and the
        // stock stays at that maximum.
        clock.UnixSeconds = T + 310;

        Assert.Equal(5, game.GetMaxLife());
        Assert.Equal(5, game.GetCurrentLife());
    }

    [Fact]
    public void WithoutALifeManagerNoLevelCanBePaidForAndNothingIsSold()
    {
        // 5000 coins rule out a lack of money as the reason for the refused purchase below.
        LevelScene level = Start(new GameConfig { maxLife = 3, firstTimeLoginCoinReward = 5000 }, withLives: false);
        GameManager game = level.GameManager;

        Assert.Equal(0, game.GetCurrentLife());
        Assert.Equal(3, game.GetMaxLife());
        Assert.Equal(0f, game.GetSecondsUntilNextLife());
        // No lives and yet a full stock: with nothing to refill, the refill calls turn the player
        // away and take no coins.
        Assert.True(game.IsLifeFull());
        Assert.False(game.TryConsumeLife(1));
        Assert.False(game.TryRefillOneLifeByCoins());
        Assert.False(game.TryRefillOneLifeByAds());
        Assert.False(game.GrantOneLifeAfterRewardedAdWatched());
        game.AddLife(1);
        game.RestoreFullLife();
        Assert.Equal(5000, game.GetPlayerCoins());
        Assert.False(store.HasKey(LifeManager.PlayerLifePrefsKey));
        Assert.Empty(level.Messages(LogLevel.Info));
    }

    [Fact]
    public void LivesHandedLaterGetTheConfiguredLimitsAtFirstUse()
    {
        LevelScene level = Start(new GameConfig { maxLife = 2 }, withLives: false);
        // The manager was already set up when it receives these lives, so the maximum of 2 has to
        // be passed on by the first query.
        level.GameManager.lifeManager = level.Scene.CreateNode("Lives").AddComponent(new LifeManager { Clock = clock.Clock });

        Assert.Equal(2, level.GameManager.GetCurrentLife());
        Assert.Equal(2, level.GameManager.GetMaxLife());
    }

    [Fact]
    public void RetryAfterOutOfSpacePaysALifeAndWithNoneLeftSendsThePlayerHome()
    {
        StoredLives(1, T + 200);
        LevelScene level = Start();
        level.Level(1, OneCube);
        GameManager game = level.GameManager;
        game.StartGameplay();
        game.RetryCurrentLevelAfterOutOfSpace(); // still playing: nothing to retry, no life paid
        Assert.Equal(1, game.GetCurrentLife());
        game.RequestGameOver();

        game.RetryCurrentLevelAfterOutOfSpace();
        game.RetryCurrentLevelAfterOutOfSpace(); // a second press once the level runs again
        level.Host.Step();

        Assert.Equal(0, game.GetCurrentLife());
        // The fallback of -1 tells a saved 0 from a missing entry. One life was paid although
        // retry was pressed twice, because the second press found the level already running.
        Assert.Equal(0, store.GetInt(LifeManager.PlayerLifePrefsKey, -1));
        Assert.Equal(GameFlowState.IN_GAME, game.FlowState);
        Assert.Single(level.Cubes());

        game.RequestGameOver();
        // With no life left the retry cannot be paid, so the lost level is cleared and the player
        // goes home instead of playing for free.
        game.RetryCurrentLevelAfterOutOfSpace();
        level.Host.Step();

        Assert.Equal(GameFlowState.IN_HOME, game.FlowState);
        Assert.False(game.IsGameOver);
        Assert.Empty(level.Cubes());
        Assert.False(level.Board.IsGameBoardInitialized);
        Assert.Equal(0, game.GetCurrentLife());
        Assert.Equal(1f, level.Scene.Time.TimeScale);

        // The life that was counting down comes back on time, and the level can be played again.
        clock.UnixSeconds = T + 200;
        Assert.Equal(1, game.GetCurrentLife());
    }

    [Theory]
    [InlineData(899, 900, 4, false, 899, 4)]
    [InlineData(900, 900, 4, true, 0, 5)]
    [InlineData(5000, 900, 5, false, 5000, 5)]
    [InlineData(10, -50, 3, true, 10, 4)]
    [InlineData(0, 0, 3, true, 0, 4)]
    public void ALifeCanBeBoughtWithCoinsOnlyWhenOneIsMissingAndTheCoinsSuffice(
        int coins, int cost, int lives, bool bought, int coinsAfter, int livesAfter)
    {
        StoredLives(lives, T + 100);
        store.SetInt(GameManager.PlayerCoinsKey, coins);
        // At a cost of 900, 899 coins are too few and 900 are just enough. A full stock refuses
        // the sale and keeps the coins, and a negative cost counts as free: the row with -50
        // leaves the 10 coins untouched.
        GameManager game = Start(new GameConfig { refillOneLifeCoinCost = cost, firstTimeLoginCoinReward = 0 }).GameManager;

        Assert.Equal(bought, game.TryRefillOneLifeByCoins());

        Assert.Equal(coinsAfter, game.GetPlayerCoins());
        Assert.Equal(livesAfter, game.GetCurrentLife());
        Assert.False(store.HasUnsavedChanges);
    }

    [Theory]
    [InlineData(899, false)]
    [InlineData(900, true)]
    public void WithoutAConfigurationALifeCostsNineHundredCoins(int coins, bool bought)
    {
        StoredLives(2, T + 100);
        store.SetInt(GameManager.PlayerCoinsKey, coins);
        GameManager game = Start(withConfig: false).GameManager;

        Assert.Equal(bought, game.TryRefillOneLifeByCoins());
        // The default price of 900 takes the whole balance of 900, while the refused purchase
        // leaves the 899 as they were.
        Assert.Equal(bought ? 0 : 899, game.GetPlayerCoins());
    }

    [Theory]
    [InlineData(5, false, false)]
    [InlineData(0, true, true)]
    [InlineData(4, true, true)]
    public void TheLifeAdvertCountsAsWatchedAndIsOnlyOfferedWhenALifeIsMissing(int lives, bool granted, bool logged)
    {
        // A full stock is stored with a due time of 0, as LifeManager itself writes it.
        StoredLives(lives, lives < 5 ? T + 100 : 0);
        LevelScene level = Start();
        GameManager game = level.GameManager;

        Assert.Equal(granted, game.TryRefillOneLifeByAds());

        Assert.Equal(granted ? lives + 1 : lives, game.GetCurrentLife());
        Assert.Equal(logged ? [GameManager.RewardedLifeAdLog] : [], level.Messages(LogLevel.Info));
        // Pins the exact text, since the comparison above uses the same constant as the game and
        // would follow any change to it.
        Assert.Equal("GameManager: rewarded life ad (stub) — coi như xem xong.", GameManager.RewardedLifeAdLog);
    }

    [Fact]
    public void ALifeForAnAdvertWatchedElsewhereIsGrantedWithoutAskingForIt()
    {
        StoredLives(3, T + 100);
        LevelScene level = Start();

        // Starting from 3 of 5, two grants fill the stock and the third is refused. This path
        // writes no advert line to the log.
        Assert.True(level.GameManager.GrantOneLifeAfterRewardedAdWatched());
        Assert.True(level.GameManager.GrantOneLifeAfterRewardedAdWatched());
        Assert.False(level.GameManager.GrantOneLifeAfterRewardedAdWatched());

        Assert.Equal(5, level.GameManager.GetCurrentLife());
        Assert.Empty(level.Messages(LogLevel.Info));
    }
}
