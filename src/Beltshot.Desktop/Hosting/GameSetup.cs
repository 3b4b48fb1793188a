using Beltshot.Desktop.Diagnostics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Audio;
using Beltshot.Game.Bot;
using Beltshot.Game.Payments;
using Beltshot.Game.Setup;
using Beltshot.Game.Store;

namespace Beltshot.Desktop.Hosting;

/// <summary>The one place that decides what the host runs: the game's scene, started at the saved level or at --level.</summary>
public static class GameSetup
{
    /// <param name="payments">The payment settings; read from the data folder and the environment when not given.</param>
    public static GameSession Create(HostOptions options, string dataDirectory, SceneServices services, PaymentSettings? payments = null)
    {
        if (options.StressBoardSize is { } boardSize) return StressScene.Create(services, boardSize);
        var scene = new Scene(services);
        using (scene.MakeCurrent())
        {
            GameScene game = GameSceneBuilder.Build(scene, sounds: GameSounds.Shared);
            if (options.Level is { } level)
            {
                // A chosen level is play-testing: it does not move the player's saved progress.
                game.GameManager.isTestMode = true;
                game.GameManager.levelTestIndex = level;
            }
            StoreSetup.AddTo(scene, payments ?? PaymentSettings.Load(dataDirectory, services.Log));
            if (options.Bot) scene.CreateNode("Bot").AddComponent<BotDriver>().Drive(game);
        }
        return new GameSession(scene);
    }
}
