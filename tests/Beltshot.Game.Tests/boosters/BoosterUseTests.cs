/*
 * Plays walled levels and checks what using a booster does to the stock, the state, the events and
 * the shooters. Playing builds the game with every booster unlocked, starts level 1 and clears the
 * event record, so the lists asserted hold what the test itself caused. Red shooters find no
 * target on that board, so a clicked one laps the belt and parks, which is how tests get somebody
 * waiting for Fever. QueueAmmo reads the queue's order back, to tell a shuffled queue from an
 * untouched one.
 */
using Beltshot.Engine.Input;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Boosters;

/// <summary>Spending boosters in a level being played: their events, the shuffle, the magnet, locks and empty stock.</summary>
public class BoosterUseTests
{
    /// <summary>
    /// Each shooter's ammunition differs, so the numbers 1 to 6 serve as names and show the queue's
    /// order. With three columns, indices 0 to 2 stand in front and 3 to 5 behind them.
    /// </summary>
    private static readonly (string, int)[] sixReds =
        [(BoosterGame.Red, 1), (BoosterGame.Red, 2), (BoosterGame.Red, 3), (BoosterGame.Red, 4), (BoosterGame.Red, 5), (BoosterGame.Red, 6)];

    private static BoosterGame Playing(GameConfig? config = null, KeyValueStore? store = null)
    {
        var game = new BoosterGame([BoosterGame.WalledRedRow(5, sixReds)], config, store);
        game.StartLevel();
        game.Events.Clear();
        return game;
    }

    private static List<int> QueueAmmo(BoosterGame game)
    {
        var ammo = new List<int>();
        // An empty place is kept as -1, so positions still line up with the queue's indices.
        foreach (Follower? shooter in game.Queue) ammo.Add(shooter?.AmmoCount ?? -1);
        return ammo;
    }

    [Fact]
    public void AShuffleAnnouncesItsStockItsStateItsUseAndItsEndInThatOrder()
    {
        BoosterGame game = Playing();
        List<int> before = QueueAmmo(game);
        List<int>? atEnd = null;
        // Takes the queue's order at the moment the state goes back; a look after UseBooster has
        // returned could not tell whether the shuffle came before that event or after it.
        game.Manager.OnBoosterStateChanged += state =>
        {
            if (state == BoosterState.None_Booster) atEnd = QueueAmmo(game);
        };

        Assert.True(game.Do(b => b.UseBooster(BoosterType.Shuffle)));

        Assert.Equal(["amount Shuffle 2", "state In_Shuffle", "used Shuffle", "state None_Booster"], game.Events);
        Assert.Equal(BoosterState.None_Booster, game.Manager.CurrentBoosterState);
        Assert.Equal(2, game.Store.GetInt("booster_amount_Shuffle"));
        Assert.False(game.Store.HasUnsavedChanges);
        Assert.Contains("Booster used: Shuffle", game.Messages(LogLevel.Info));
        // The queue was already shuffled when the state went back.
        Assert.NotNull(atEnd);
        // The order is sure to differ on each run because BoosterGame seeds ShuffleRandom; the
        // equal sorted lists show that no shooter was lost or doubled.
        Assert.NotEqual(before, atEnd);
        Assert.Equal(before.Order(), atEnd.Order());
    }

    [Fact]
    public void ASecondMagnetWhileOneLastsIsRefusedAndTheNextBoardingEndsIt()
    {
        BoosterGame game = Playing();
        Follower behind = game.Queue[3]!;
        game.Host.Step();
        Assert.False(behind.canTapToConveyorFromQueue);

        Assert.True(game.Do(b => b.UseBooster(BoosterType.Magnet)));
        // A quick double tap: the magnet already in effect is not spent again.
        Assert.False(game.Do(b => b.UseBooster(BoosterType.Magnet)));

        Assert.Equal(["amount Magnet 2", "state In_Magnet", "used Magnet"], game.Events);
        Assert.Equal(2, game.Manager.GetBoosterAmount(BoosterType.Magnet));
        Assert.Equal(
            ["Booster used: Magnet", BoosterManager.MagnetUseToastMessage],
            game.Messages(LogLevel.Info).FindAll(m => m.Contains("Magnet") || m == BoosterManager.MagnetUseToastMessage));

        game.Events.Clear();
        game.ClickOn(behind);
        Assert.NotEqual(FollowerState.IN_QUEUE, behind.State);
        Assert.Equal(["state None_Booster"], game.Events);

        // The magnet is spent: the next shooter from the back of a column is refused.
        Follower next = game.Queue[4]!;
        // Shooter 4 stands in another column than the one that left, so that boarding did not
        // bring it to the front; a tap would work only if the magnet still lasted.
        game.Host.RunFrames(15);
        Assert.False(next.canTapToConveyorFromQueue);
        game.ClickOn(next);
        Assert.Equal(FollowerState.IN_QUEUE, next.State);
    }

    [Fact]
    public void AMagnetAlsoEndsWhenAParkedShooterBoardsAgain()
    {
        BoosterGame game = Playing();
        Follower parked = game.Park(0);
        game.Events.Clear();
        Assert.True(game.Do(b => b.UseBooster(BoosterType.Magnet)));

        // This boarding starts from a waiting slot, not from the queue, and must end the magnet
        // all the same.
        game.ClickOn(parked);

        Assert.NotEqual(FollowerState.IN_WAITING, parked.State);
        Assert.Equal(["amount Magnet 2", "state In_Magnet", "used Magnet", "state None_Booster"], game.Events);
    }

    [Theory]
    [InlineData(2, BoosterType.Fever, 3)]   // locked until level 3, whatever the stock
    [InlineData(1, BoosterType.Shuffle, 3)] // locked until level 2
    [InlineData(3, BoosterType.Magnet, 0)]  // unlocked but none left
    public void ALockedOrEmptyBoosterIsNotUsedAndNothingHappens(int level, BoosterType type, int stock)
    {
        // A plain configuration keeps the unlock levels 1, 2 and 3 that QuickConfig would flatten;
        // the belt speed and boarding pace are set to keep parking quick. Three level files are
        // there because the level number picks the file.
        var game = new BoosterGame([BoosterGame.WalledRedRow(5, sixReds), BoosterGame.WalledRedRow(5, sixReds),
            BoosterGame.WalledRedRow(5, sixReds)], new GameConfig { conveyorMoveSpeed = 20f, minSecondsBetweenFollowerConveyorBoard = 0f });
        game.StartLevel(level);
        // With one shooter waiting, Fever has something to work on, so its row can fail by the
        // lock alone.
        game.Park(0);
        game.Manager.SetBoosterAmount(type, stock);
        game.Events.Clear();
        List<int> queue = QueueAmmo(game);

        Assert.False(game.Do(b => b.UseBooster(type)));

        Assert.Equal(stock, game.Manager.GetBoosterAmount(type));
        Assert.Empty(game.Events);
        Assert.Equal(BoosterState.None_Booster, game.Manager.CurrentBoosterState);
        Assert.Equal(queue, QueueAmmo(game));
        Assert.Empty(game.Bullets());
        Assert.DoesNotContain(game.Messages(LogLevel.Info), m => m.StartsWith("Booster used"));
    }

    [Fact]
    public void AFeverWithNobodyParkedShowsWhyAndSpendsNothing()
    {
        BoosterGame game = Playing();

        // Fever is unlocked and three are in stock, so the empty waiting slots alone explain the
        // refusal.
        Assert.False(game.Do(b => b.UseBooster(BoosterType.Fever)));

        Assert.Equal(3, game.Manager.GetBoosterAmount(BoosterType.Fever));
        Assert.Empty(game.Events);
        // This compares every info message since the game was built, so a new info line logged on
        // the way into the level would break it.
        Assert.Equal([BoosterManager.FeverNoWaitingSlotsToastMessage], game.Messages(LogLevel.Info));
    }

    [Fact]
    public void FeverForFreeIsRefusedWhileAMagnetLasts()
    {
        BoosterGame game = Playing();
        game.Park(0);
        game.Do(b => b.UseBooster(BoosterType.Magnet));
        game.Events.Clear();

        Assert.False(game.Do(b => b.TryEnterFeverWithoutConsuming()));

        Assert.Equal(BoosterState.In_Magnet, game.Manager.CurrentBoosterState);
        Assert.Empty(game.Events);
        Assert.Equal(3, game.Manager.GetBoosterAmount(BoosterType.Fever));
    }

    [Fact]
    public void TheStockOutlivesTheSceneButTheStateDoesNot()
    {
        var store = new KeyValueStore();
        BoosterGame first = Playing(store: store);
        first.Do(b => b.UseBooster(BoosterType.Magnet));
        Assert.Equal(BoosterState.In_Magnet, first.Manager.CurrentBoosterState);

        // A new scene over the same store reads back 3 - 1 = 2 and adds no second gift, while the
        // magnet in effect ends with the first scene.
        BoosterGame second = Playing(store: store);

        Assert.Equal(2, second.Manager.GetBoosterAmount(BoosterType.Magnet));
        Assert.Equal(BoosterState.None_Booster, second.Manager.CurrentBoosterState);
    }

    [Fact]
    public void KeyMUsesAMagnetOnlyWhenNoBoosterIsInEffect()
    {
        BoosterGame game = Playing();

        game.Host.PressKey(Key.M);
        Assert.Equal(BoosterState.In_Magnet, game.Manager.CurrentBoosterState);
        game.Host.PressKey(Key.M);

        Assert.Equal(2, game.Manager.GetBoosterAmount(BoosterType.Magnet));
    }

    [Theory]
    [InlineData(3, false, 2, true)] // a Shuffle from the stock
    [InlineData(0, true, 0, true)]  // none left, a developer build's keys on: the queue is shuffled for free
    [InlineData(0, false, 0, false)] // none left, as a player plays: nothing
    public void KeySShufflesTheQueue(int stock, bool overlay, int stockAfter, bool shuffled)
    {
        BoosterGame game = Playing();
        // In the second row the free shuffle takes nothing, so the empty stock stays at 0 and does
        // not fall to -1.
        game.Scene.Debug.DeveloperKeys = overlay;
        game.Manager.SetBoosterAmount(BoosterType.Shuffle, stock);
        List<int> before = QueueAmmo(game);

        game.Host.PressKey(Key.S);

        Assert.Equal(shuffled, !before.SequenceEqual(QueueAmmo(game)));
        Assert.Equal(stockAfter, game.Manager.GetBoosterAmount(BoosterType.Shuffle));
        Assert.Equal(BoosterState.None_Booster, game.Manager.CurrentBoosterState);
    }

    [Fact]
    public void TheShortcutsOfTheBoardRestWhileTheGameIsPaused()
    {
        BoosterGame game = Playing();
        // Without a waiting shooter F would be refused even in a running game, and the test would
        // say nothing about the pause.
        game.Park(0);
        List<int> before = QueueAmmo(game);
        using (game.Scene.MakeCurrent()) game.GameManager.PauseGameplay();

        game.Host.PressKey(Key.S);
        game.Host.PressKey(Key.F);

        Assert.Equal(before, QueueAmmo(game));
        Assert.Equal(3, game.Manager.GetBoosterAmount(BoosterType.Shuffle));
        Assert.Equal(3, game.Manager.GetBoosterAmount(BoosterType.Fever));
        Assert.Equal(BoosterState.None_Booster, game.Manager.CurrentBoosterState);
    }

    [Fact]
    public void ABoosterManagerThatReplacesAnotherIsHeardFromTheNextLevelOn()
    {
        var game = new BoosterGame([BoosterGame.WalledRedRow(5, sixReds), BoosterGame.WalledRedRow(5, sixReds)]);
        game.StartLevel();
        BoosterManager replacement;
        using (game.Scene.MakeCurrent())
        {
            game.Manager.Node.Destroy();
            // The old manager must be gone before the new one is added, since a second manager in
            // a scene is destroyed and the first kept.
            game.Scene.FlushDestroyed();
            replacement = game.Scene.CreateNode("BoosterManager").AddComponent(new BoosterManager
            {
                playFlow = game.GameManager, boardManager = game.Game.BoardManager,
            });
            // Whoever replaces the manager hands the board the new one.
            game.Game.BoardManager.boosterManager = replacement;
            game.GameManager.RequestGameOver();
            // The board subscribes to its booster manager at a level start, so the level is ended
            // and begun again to make it listen to the replacement.
            game.GameManager.RetryCurrentLevelAfterOutOfSpace();
        }
        // Read after the retry, because the new start fills the queue again; an earlier reading
        // could differ without any shuffle.
        List<int> before = QueueAmmo(game);

        // Called directly, because game.Do still acts on the manager stored when the game was
        // built, which is destroyed by now.
        Assert.True(replacement.UseBooster(BoosterType.Shuffle));

        Assert.NotEqual(before, QueueAmmo(game));
        Assert.Equal(BoosterState.None_Booster, replacement.CurrentBoosterState);
    }
}
