using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Setup;

/// <summary>Whole levels played headless in the game's own scene, by clicking shooters where the player sees them.</summary>
public class LevelPlayTests
{
    internal const string Red = "#E8334AFF";
    internal const string Blue = "#2E86DEFF";

    /// <summary>A 3 × 3 board: a ring of <paramref name="ring"/> round a centre of <paramref name="centre"/>.</summary>
    internal static string RingLevel(string ring, string centre, string followers, int columns = 2)
    {
        var cells = new List<string>();
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
            cells.Add($$"""{"row":{{row}},"col":{{col}},"color":"{{(row == 1 && col == 1 ? centre : ring)}}"}""");
        return $$"""{"width":3,"height":3,"ColumnLimit":{{columns}},"cells":[{{string.Join(",", cells)}}],"followers":[{{followers}}]}""";
    }

    internal static string Shooter(string colour, int ammo) => $$"""{"color":"{{colour}}","num":{{ammo}}}""";

    [Fact]
    public void ClearingTheBoardWinsPaysTheRewardAndStartsTheNextLevel()
    {
        var game = new PlayedGame(
            RingLevel(Red, Blue, $"{Shooter(Red, 8)},{Shooter(Blue, 1)}"),
            RingLevel(Blue, Blue, Shooter(Blue, 9)));
        Assert.Equal(GameFlowState.IN_GAME, game.Manager.FlowState);
        int coinsBefore = game.Coins;

        // The red shooter clears the ring in one lap; then the blue centre is open to the blue one.
        Follower red = game.Queue[0]!;
        game.ClickOn(red);
        Assert.True(game.RunUntil(() => red.IsDestroyed, 30), "the red shooter spends its eight shots in one lap");
        Follower blue = game.Queue[1]!;
        game.ClickOn(blue);
        bool won = game.RunUntil(() => game.Manager.FlowState == GameFlowState.LEVEL_COMPLETE, 30);
        Assert.True(won, $"blue {blue.State} ammo {blue.AmmoCount}, cubes left {game.Game.BoardManager.SpawnedCubes.Count}, flow {game.Manager.FlowState}");
        Assert.Equal(coinsBefore, game.Coins);

        // The next-level button credits the reward and flies it in; the next level starts once the coins have landed.
        game.Press(game.Game.UI.LevelCompletePanel!.nextLevelButton!);
        Assert.Equal(coinsBefore + 50, game.Coins);
        Assert.Equal(1, game.Manager.ActiveLevelIndex);
        Assert.True(game.RunUntil(() => game.Manager.FlowState == GameFlowState.IN_GAME, 5), "the next level starts after the coin fly");
        Assert.Equal(coinsBefore + 50, game.Coins);
        Assert.Equal(2, game.Manager.ActiveLevelIndex);
        Assert.Equal(9, game.Queue[0]!.AmmoCount);
    }

    [Fact]
    public void ShootersThatCannotReachTheirColourFillTheWaitingRowAndTheLevelIsLostThenRestarted()
    {
        // The red centre is shielded by the blue ring on every side: red shooters ride round and park.
        string reds = string.Join(",", Enumerable.Range(0, 6).Select(_ => Shooter(Red, 1)));
        var game = new PlayedGame(RingLevel(Blue, Red, $"{reds},{Shooter(Blue, 8)}", columns: 1));

        for (int sent = 0; sent < 6; sent++)
        {
            // One column: each departure moves the rest up, so the front is always the first place.
            Follower front = game.Queue[0]!;
            Assert.True(game.RunUntil(() => front.canTapToConveyorFromQueue && game.Game.Conveyor.AvailableSlots > 0, 30));
            game.ClickOn(front);
            Assert.True(game.RunUntil(() => front.State != FollowerState.IN_QUEUE, 2), $"shooter {sent} did not board");
        }
        Assert.True(game.RunUntil(() => game.Manager.FlowState == GameFlowState.OUT_OF_SPACE, 40));
        Assert.True(game.Manager.IsGameOver);
        Assert.Equal(5, game.Shooters(FollowerState.IN_WAITING).Count + game.Shooters(FollowerState.TRANSFER_CONVEYOR_TO_WAITING).Count);
        Assert.True(game.Log.Contains("Game Over"));

        // The out-of-space popup's retry: the same level, built afresh.
        using (game.Scene.MakeCurrent()) game.Manager.RetryCurrentLevelAfterOutOfSpace();
        Assert.Equal(GameFlowState.IN_GAME, game.Manager.FlowState);
        game.Host.Step();
        Assert.Equal(1, game.Manager.ActiveLevelIndex);
        Assert.Equal(7, game.Queue.Count(f => f is { IsDestroyed: false, State: FollowerState.IN_QUEUE }));
        Assert.Empty(game.Shooters(FollowerState.IN_WAITING));
    }
}
