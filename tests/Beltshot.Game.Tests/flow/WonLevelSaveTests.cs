/*
 * Checks that the coins for a won level and the move to the next level reach the disk together. A
 * save is seeded, a level is won, and the chosen flush throws in place of writing its file; a
 * fresh store then reads what a restarted game would find.
 */
using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Tests.Board;

namespace Beltshot.Game.Tests.Flow;

public sealed class WonLevelSaveTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "beltshot-won-" + Guid.NewGuid().ToString("N"));

    public WonLevelSaveTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SavePath => Path.Combine(folder, "save.json");

    /// <summary>
    /// A type of its own, so that the catch below swallows only the simulated kill and lets other
    /// exceptions fail the test.
    /// </summary>
    private sealed class Killed : Exception;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AKillAtAnyFlushOfAWonLevelLeavesTheRewardAndTheNextLevelTogetherOrNeither(int killedAtFlush)
    {
        var seed = new KeyValueStore(SavePath, new Logger());
        seed.SetInt(GameManager.CurrentLevelIndexKey, 6);
        seed.SetInt(GameManager.PlayerCoinsKey, 400);
        // Marked as claimed so that the first-login reward cannot change the 400 coins.
        seed.SetInt(GameManager.FirstLoginRewardClaimedKey, 1);
        seed.Flush();

        var store = new KeyValueStore(SavePath, new Logger());
        var level = new LevelScene(withGame: true, store: store, config: new GameConfig { levelCompleteCoinReward = 50 });
        level.GameManager.StartGameplay(); // no level file: won at once
        int flushes = 0;
        // Set after the win, so flush 1 is the first one of the payout.
        store.WriteTemporaryFile = (path, bytes) =>
        {
            // The process dies while this flush writes: its file never replaces the save.
            if (++flushes == killedAtFlush) throw new Killed();
            File.WriteAllBytes(path, bytes);
        };

        try
        {
            level.GameManager.TryCompleteLevelAndGoToNext(false, null);
        }
        catch (Killed)
        {
        }

        var restarted = new KeyValueStore(SavePath, new Logger());
        var state = (restarted.GetInt(GameManager.CurrentLevelIndexKey), restarted.GetInt(GameManager.PlayerCoinsKey));
        Assert.True(state is (6, 400) or (7, 450), $"after a kill at flush {killedAtFlush} the save holds level {state.Item1} with {state.Item2} coins");
    }
}
