using Beltshot.Engine.Input;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Setup;

/// <summary>What a player keeps when the game is closed and opened again: the save file is all that carries over.</summary>
public sealed class RestartTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-restart-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private KeyValueStore OpenSave() => new(Path.Combine(folder, "save.json"), new Logger());

    [Fact]
    public void BoosterStockLivesAndCoinsSurviveARestart()
    {
        // A red centre behind a blue ring: the red shooter cannot reach it and comes back to park.
        string shielded = LevelPlayTests.RingLevel(LevelPlayTests.Blue, LevelPlayTests.Red,
            $"{LevelPlayTests.Shooter(LevelPlayTests.Red, 1)},{LevelPlayTests.Shooter(LevelPlayTests.Blue, 8)}", columns: 1);
        var first = new PlayedGame(OpenSave(), shielded);
        int coins = first.Coins;
        first.Host.PressKey(Key.M);
        Assert.Equal(2, first.Game.BoosterManager.GetBoosterAmount(BoosterType.Magnet));

        // Out of space for want of slots: the retry pays a life.
        first.Game.WaitingSlots.BuildSlots(0);
        first.ClickOn(first.Queue[0]!);
        Assert.True(first.RunUntil(() => first.Manager.FlowState == GameFlowState.OUT_OF_SPACE, 30));
        using (first.Scene.MakeCurrent()) first.Manager.RetryCurrentLevelAfterOutOfSpace();
        Assert.Equal(4, first.Manager.GetCurrentLife());

        var second = new PlayedGame(OpenSave(), shielded);
        Assert.Equal(2, second.Game.BoosterManager.GetBoosterAmount(BoosterType.Magnet));
        Assert.Equal(3, second.Game.BoosterManager.GetBoosterAmount(BoosterType.Shuffle));
        Assert.Equal(4, second.Manager.GetCurrentLife());
        Assert.Equal(coins, second.Coins);
        Assert.InRange(second.Manager.GetSecondsUntilNextLife(), 290f, 300f);
        Assert.Equal(FollowerState.IN_QUEUE, second.Queue[0]!.State);
    }
}
