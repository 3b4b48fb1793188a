/*
 * Checks how booster stocks are given, loaded, changed, bought and saved, and from which level
 * each booster opens. Start builds a whole game over the store field, so two calls in one test act
 * as two launches on the same saved data, while xUnit's new instance for each case keeps cases
 * apart. What a test writes to the store before Start is what the manager finds on waking. Two
 * tests build a bare scene instead, to leave out the game manager or to add a button.
 */
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Tests.Board;

namespace Beltshot.Game.Tests.Boosters;

public class BoosterStockTests
{
    private static readonly string[] emptyLevel = [];
    private readonly KeyValueStore store = new();

    /// <summary>
    /// Passes a plain GameConfig instead of null, because BoosterGame would then take its
    /// QuickConfig, where every booster opens at level 1 and the unlock tests would prove nothing.
    /// </summary>
    private BoosterGame Start(GameConfig? config = null, Action<GameManager>? configureGame = null,
        Action<BoosterManager>? configureBoosters = null) =>
        new(emptyLevel, config ?? new GameConfig(), store, configureGame, configureBoosters);

    private static int[] Stock(BoosterManager boosters) =>
        [boosters.GetBoosterAmount(BoosterType.Magnet), boosters.GetBoosterAmount(BoosterType.Shuffle), boosters.GetBoosterAmount(BoosterType.Fever)];

    [Fact]
    public void TheFirstStartGivesThreeOfEachOnceAndSavesIt()
    {
        BoosterGame first = Start();
        Assert.Equal([3, 3, 3], Stock(first.Manager));
        Assert.Equal(3, store.GetInt("booster_amount_Magnet"));
        Assert.Equal(3, store.GetInt("booster_amount_Shuffle"));
        Assert.Equal(3, store.GetInt("booster_amount_Fever"));
        Assert.Equal(1, store.GetInt("first_time_booster_reward_claimed"));
        // Nothing may be left unsaved once the first frame has run, or a game closed at that point
        // would lose the gift and its mark.
        Assert.False(store.HasUnsavedChanges);

        BoosterGame second = Start();
        // Still 3 and not 6: the stored mark keeps the gift from being added again.
        Assert.Equal([3, 3, 3], Stock(second.Manager));
    }

    [Fact]
    public void AGiftOfNothingIsStillMarkedAsGiven()
    {
        Start(new GameConfig { firstTimeBoosterRewardEachType = 0 });
        Assert.Equal(1, store.GetInt(BoosterManager.FirstTimeBoosterRewardClaimedPrefKey));

        // This start has a plain configuration that would give three, so the zeros show that the
        // mark alone decides.
        Assert.Equal([0, 0, 0], Stock(Start().Manager));
    }

    [Fact]
    public void WithoutAConfigurationTheGiftWaitsForAStartThatHasOneAndEveryBoosterIsUnlocked()
    {
        // Without a configuration the size of the gift is unknown, so no mark may be written; a
        // mark here would cost the player the gift at the later start.
        BoosterGame bare = Start(configureGame: game => game.gameConfig = null);
        Assert.Equal([0, 0, 0], Stock(bare.Manager));
        Assert.False(store.HasKey(BoosterManager.FirstTimeBoosterRewardClaimedPrefKey));
        foreach (BoosterType type in Enum.GetValues<BoosterType>())
        {
            Assert.Equal(1, bare.Manager.GetBoosterUnlockLevel(type));
            Assert.True(bare.Manager.IsBoosterUnlocked(type));
        }

        Assert.Equal([3, 3, 3], Stock(Start().Manager));
    }

    [Fact]
    public void AManagerAloneInItsSceneKeepsItsStockAndHasEverythingUnlocked()
    {
        var scene = new Scene(new SceneServices { Store = store });
        BoosterManager boosters;
        using (scene.MakeCurrent()) boosters = scene.CreateNode("BoosterManager").AddComponent(new BoosterManager { playFlow = new StandInSession() });

        Assert.Same(boosters, SceneInstance<BoosterManager>.Of(scene));
        Assert.Equal([0, 0, 0], Stock(boosters));
        Assert.True(boosters.IsBoosterUnlocked(BoosterType.Fever));
        boosters.AddBooster(BoosterType.Shuffle, 2);
        Assert.Equal(2, store.GetInt("booster_amount_Shuffle"));
    }

    [Theory]
    [InlineData(null, 0, 0)]    // nothing stored, nothing configured
    [InlineData(null, 2, 2)]    // the starting stock of the scene
    [InlineData(null, -3, 0)]   // a negative starting stock counts as 0
    [InlineData(-4, 0, 0)]      // a damaged stored stock reads as 0
    [InlineData(7, 2, 7)]       // the stored stock wins over the starting one
    public void AStockIsLoadedFromTheStoreWithTheStartingStockAsFallback(int? stored, int starting, int expected)
    {
        // Without this mark the first-start gift of three would be given too and hide where the
        // stock came from.
        store.SetInt(BoosterManager.FirstTimeBoosterRewardClaimedPrefKey, 1);
        if (stored is { } value) store.SetInt("booster_amount_Fever", value);

        BoosterGame game = Start(configureBoosters: b => b.defaultBoosterData = [new(BoosterType.Fever, starting)]);

        Assert.Equal(expected, game.Manager.GetBoosterAmount(BoosterType.Fever));
        Assert.Equal(0, game.Manager.GetBoosterAmount(BoosterType.Magnet));
    }

    [Fact]
    public void ALaterStartingStockOfTheSameBoosterOverridesAnEarlierOne()
    {
        store.SetInt(BoosterManager.FirstTimeBoosterRewardClaimedPrefKey, 1);
        // Of the two Magnet entries, 4 and then 1, the last stands. The cast makes a booster type
        // without a name, whose key would end in its number; it must leave nothing in the store.
        BoosterGame game = Start(configureBoosters: b => b.defaultBoosterData =
            [new(BoosterType.Magnet, 4), new(BoosterType.Magnet, 1), new((BoosterType)9, 5)]);

        Assert.Equal(1, game.Manager.GetBoosterAmount(BoosterType.Magnet));
        Assert.False(store.HasKey("booster_amount_9"));
    }

    [Theory]
    [InlineData(5, 0, 5, false)]
    [InlineData(5, -1, 5, false)]
    [InlineData(5, 2, 7, true)]
    [InlineData(int.MaxValue - 1, 15, int.MaxValue, true)]
    public void AddingChangesTheStockOnlyForAPositiveAmountAndNeverWrapsRound(int stock, int added, int expected, bool announced)
    {
        BoosterGame game = Start();
        game.Manager.SetBoosterAmount(BoosterType.Shuffle, stock);
        // Setting the stock raises an event of its own, which must not be counted as the adding's.
        game.Events.Clear();

        game.Manager.AddBooster(BoosterType.Shuffle, added);

        // In the last row 2147483646 + 15 would wrap to a negative int; the stock stops at
        // 2147483647 instead, and the event carries that capped value.
        Assert.Equal(expected, game.Manager.GetBoosterAmount(BoosterType.Shuffle));
        Assert.Equal(expected, store.GetInt("booster_amount_Shuffle"));
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(announced ? [$"amount Shuffle {expected}"] : [], game.Events);
    }

    [Fact]
    public void AStockIsNeverSetBelowZero()
    {
        BoosterGame game = Start();
        game.Manager.SetBoosterAmount(BoosterType.Magnet, -6);

        // The -6 becomes 0 before it is stored or announced, so the store and the listeners agree
        // with the manager.
        Assert.Equal(0, game.Manager.GetBoosterAmount(BoosterType.Magnet));
        Assert.Equal(0, store.GetInt("booster_amount_Magnet"));
        Assert.Equal(["amount Magnet 0"], game.Events);
    }

    [Theory]
    [InlineData(1, BoosterType.Magnet, true)]
    [InlineData(1, BoosterType.Shuffle, false)]
    [InlineData(2, BoosterType.Shuffle, true)]
    [InlineData(2, BoosterType.Fever, false)]
    [InlineData(3, BoosterType.Fever, true)]
    [InlineData(40, BoosterType.Fever, true)]
    public void BoostersUnlockByLevel(int level, BoosterType type, bool unlocked)
    {
        BoosterGame game = Start(configureGame: g => g.SetCurrentLevelIndex(level));

        Assert.Equal(unlocked, game.Manager.IsBoosterUnlocked(type));
        // With three of each in stock and no booster in effect, the lock is the one thing left
        // that can refuse.
        Assert.Equal(unlocked, game.Manager.CanUseBooster(type));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void AnUnlockLevelBelowOneMeansLevelOne(int configured)
    {
        BoosterGame game = Start(new GameConfig { feverUnlockLevel = configured });

        Assert.Equal(1, game.Manager.GetBoosterUnlockLevel(BoosterType.Fever));
        Assert.True(game.Manager.IsBoosterUnlocked(BoosterType.Fever));
    }

    [Theory]
    [InlineData(199, false, 199, 3)]
    [InlineData(200, true, 0, 4)]
    public void OneBoosterCostsTwoHundredCoins(int coins, bool bought, int coinsAfter, int stockAfter)
    {
        BoosterGame game = Start();
        // The coins go into the store after the game has started, so the test relies on the
        // balance being read from there when buying, not from a copy taken at the start.
        store.SetInt(GameManager.PlayerCoinsKey, coins);

        Assert.Equal(bought, game.GameManager.TryBuyOneBoosterByCoins(BoosterType.Fever));

        // 199 is one coin short: nothing is taken and the stock stays at the gift's 3. With 200
        // the purse ends at 0 and the stock at 4.
        Assert.Equal(coinsAfter, game.GameManager.GetPlayerCoins());
        Assert.Equal(stockAfter, game.Manager.GetBoosterAmount(BoosterType.Fever));
        Assert.Equal(stockAfter, store.GetInt("booster_amount_Fever"));
    }

    [Fact]
    public void AdvertBoostersAreGrantedAtOnce()
    {
        BoosterGame game = Start();

        Assert.True(game.GameManager.TryBuyOneBoosterByAds(BoosterType.Magnet));
        Assert.True(game.GameManager.GrantOneBoosterAfterRewardedAdWatched(BoosterType.Magnet));

        Assert.Equal(5, game.Manager.GetBoosterAmount(BoosterType.Magnet));
        Assert.Contains("GameManager: rewarded booster ad (stub) — coi như xem xong.", game.Messages(LogLevel.Info));
    }

    [Fact]
    public void ButtonsBelowTheManagerAreFoundAtTheFirstFrameAndShownEveryChange()
    {
        var scene = new Scene(new SceneServices { Store = store }) { CatchComponentExceptions = false };
        var host = new HeadlessHost(scene);
        TestButton button;
        BoosterManager boosters;
        using (scene.MakeCurrent())
        {
            GameManager game = Flow.QuietScreens.Wire(scene.CreateNode("GameManager").AddComponent(new GameManager { gameConfig = new GameConfig() }));
            // Built detached and attached whole, as a panel of buttons below the manager would be; the panel is hidden.
            var node = new Node("BoosterManager");
            Node panel = node.CreateChild("Panel");
            panel.SetActive(false);
            button = panel.AddComponent(new TestButton(BoosterType.Shuffle));
            boosters = node.AddComponent(new BoosterManager { playFlow = game });
            node.SetParent(scene.Root);
        }
        host.Step();
        // The button sits on an inactive panel, so the search must take in inactive nodes, or a
        // panel opened later would show no stock.
        Assert.Equal([button], boosters.boosterButtons);

        // The gift of three and this one make the 4 expected below.
        boosters.AddBooster(BoosterType.Shuffle, 1);

        // Level 1: Shuffle opens at level 2.
        Assert.Equal((4, false, 2), button.Shown);
    }

    [Fact]
    public void ASecondManagerGoesAndTheFirstKeepsTheStock()
    {
        BoosterGame game = Start();
        BoosterManager second;
        using (game.Scene.MakeCurrent()) second = game.Scene.CreateNode("Second").AddComponent<BoosterManager>();

        // The frame lets the extra manager's removal take effect. Magnet then falls from 3 to 2 in
        // the first manager, which shows that the newcomer's end took neither the scene's instance
        // nor the stock with it.
        game.Host.Step();
        game.Do(b => b.UseBooster(BoosterType.Magnet));

        Assert.True(second.IsDestroyed);
        Assert.Same(game.Manager, SceneInstance<BoosterManager>.Of(game.Scene));
        Assert.Equal(2, game.Manager.GetBoosterAmount(BoosterType.Magnet));
        Assert.Equal(2, store.GetInt("booster_amount_Magnet"));
    }

    private sealed class TestButton(BoosterType type) : Component, IBoosterButton
    {
        public BoosterType BoosterType { get; } = type;
        /// <summary>
        /// Null until the first refresh, then the latest values alone, so a test sees the last
        /// change and not how many there were.
        /// </summary>
        public (int Amount, bool Unlocked, int UnlockLevel)? Shown { get; private set; }

        public void RefreshVisual(int amount, bool isUnlocked, int unlockLevel) => Shown = (amount, isUnlocked, unlockLevel);
    }
}
