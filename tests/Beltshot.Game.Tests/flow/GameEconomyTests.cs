/*
 * Checks the player's coins, the saved level number and the buying of boosters through the
 * GameManager, with a key-value store in memory. Starting a second game on the same store stands
 * for a restart, so what the first one saved decides what the second one does. Several tests also
 * check that no change is left unsaved, since a value that is only set could be lost when the game
 * closes.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Tests.Board;

namespace Beltshot.Game.Tests.Flow;

public class GameEconomyTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so games share this
    /// store within one test but not between tests.
    /// </summary>
    private readonly KeyValueStore store = new();

    /// <summary>
    /// No config means a default one; only withConfig: false starts the game with none at all.
    /// </summary>
    private GameManager StartGame(GameConfig? config = null, bool withConfig = true) =>
        new LevelScene(withGame: true, store: store, configureGame: g => g.gameConfig = withConfig ? config ?? new GameConfig() : null)
            .GameManager;

    [Fact]
    public void TheFirstStartGivesItsCoinsOnceAndSavesThatItDid()
    {
        GameManager first = StartGame();
        Assert.Equal(50, first.GetPlayerCoins());
        Assert.Equal(1, store.GetInt(GameManager.FirstLoginRewardClaimedKey));
        Assert.False(store.HasUnsavedChanges);

        GameManager second = StartGame();
        // Still 50, not 100: the claimed mark in the store stops the second gift.
        Assert.Equal(50, second.GetPlayerCoins());
    }

    [Fact]
    public void WithoutAConfigurationTheGiftWaitsForAStartThatHasOne()
    {
        StartGame(withConfig: false);
        // The mark must stay unset as well as the coins; if it were set now, the later start with
        // a configuration would give nothing.
        Assert.False(store.HasKey(GameManager.FirstLoginRewardClaimedKey));
        Assert.False(store.HasKey(GameManager.PlayerCoinsKey));

        Assert.Equal(80, StartGame(new GameConfig { firstTimeLoginCoinReward = 80 }).GetPlayerCoins());
    }

    /// <summary>
    /// A stored -40 counts as 0 before the change, so adding 10 gives 10 and not 0. Near
    /// int.MaxValue the sum stops at the limit, where plain int addition would turn negative.
    /// </summary>
    [Theory]
    [InlineData(120, -300, 0)]
    [InlineData(120, 30, 150)]
    [InlineData(-40, 10, 10)]
    [InlineData(int.MaxValue - 10, 50, int.MaxValue)]
    [InlineData(5, int.MinValue, 0)]
    public void TheBalanceNeverGoesBelowZeroNorWrapsRound(int stored, int delta, int expected)
    {
        // The gift is set to 0 so that it cannot mix with the balance, which is written straight
        // to the store after the start and read from there by the next call.
        GameManager game = StartGame(new GameConfig { firstTimeLoginCoinReward = 0 });
        store.SetInt(GameManager.PlayerCoinsKey, stored);

        game.AddPlayerCoins(delta);

        Assert.Equal(expected, game.GetPlayerCoins());
        Assert.Equal(expected, store.GetInt(GameManager.PlayerCoinsKey));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void CoinsWithTheirFlyAreAddedBeforeTheCallbackAndNothingChangesForNone()
    {
        GameManager game = StartGame();
        int seen = -1;
        // The callback reads the balance itself, so 75 (50 + 25) shows that the coins were booked
        // before it ran.
        game.AddPlayerCoinsWithFlyAnimation(25, () => seen = game.GetPlayerCoins());
        Assert.Equal(75, seen);

        int calls = 0;
        game.AddPlayerCoinsWithFlyAnimation(0, () => calls++);
        game.AddPlayerCoinsWithFlyAnimation(-5, () => calls++);
        // Zero and negative amounts still run the callback, so a caller waiting for it to carry on
        // is not left hanging.
        Assert.Equal(2, calls);
        Assert.Equal(75, game.GetPlayerCoins());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(12, 12)]
    public void TheStoredLevelNumberLoadsAsAtLeastOne(int stored, int loaded)
    {
        // Written before the start, because the game reads its level number while starting.
        store.SetInt(GameManager.CurrentLevelIndexKey, stored);
        GameManager game = StartGame();

        Assert.Equal(loaded, game.CurrentLevelIndex);
        Assert.Equal($"levels/{loaded}", game.GetCurrentLevelResourcePath());
    }

    [Fact]
    public void StartingAChosenLevelSavesItAndNumbersBelowOneMeanLevelOne()
    {
        GameManager game = StartGame();
        game.StartGameplayAtLevel(12);
        Assert.Equal(12, store.GetInt(GameManager.CurrentLevelIndexKey));
        Assert.Equal(GameFlowState.LEVEL_COMPLETE, game.FlowState);

        game.SetCurrentLevelIndex(-4);
        Assert.Equal(1, store.GetInt(GameManager.CurrentLevelIndexKey));
        Assert.False(store.HasUnsavedChanges);

        game.SetCurrentLevelIndex(int.MaxValue);
        // The next number after int.MaxValue would wrap to a negative one, so the index stays
        // where it is.
        game.AdvanceToNextLevelIndex();
        Assert.Equal(int.MaxValue, game.CurrentLevelIndex);
    }

    [Theory]
    [InlineData(199)]
    [InlineData(200)]
    public void WithoutABoosterStockNoBoosterCanBeBoughtAndNoCoinsAreTaken(int coins)
    {
        GameManager game = StartGame(new GameConfig { firstTimeLoginCoinReward = 0 });
        store.SetInt(GameManager.PlayerCoinsKey, coins);

        // All three ways to a booster, by coins, by advert and as a reward, must report failure,
        // and the balance is compared afterwards to show that a refused purchase costs nothing.
        Assert.False(game.TryBuyOneBoosterByCoins(BoosterType.Magnet));
        Assert.False(game.TryBuyOneBoosterByAds(BoosterType.Shuffle));
        Assert.False(game.GrantOneBoosterAfterRewardedAdWatched(BoosterType.Fever));

        Assert.Equal(coins, game.GetPlayerCoins());
    }

    [Fact]
    public void AdvertsCountAsWatchedAtOnceAndSaySo()
    {
        var level = new LevelScene(withGame: true);

        // Both requests return true within the call, with no frame run in between, and each writes
        // one line to the log in the order of the calls.
        Assert.True(level.GameManager.TryRequestRewardedAdForDoubleCoins());
        Assert.True(level.GameManager.TryRequestRewardedAdForBooster());

        Assert.Equal(
            ["GameManager: rewarded video (stub) — coi như xem xong.", "GameManager: rewarded booster ad (stub) — coi như xem xong."],
            level.Messages(LogLevel.Info));
    }
}
