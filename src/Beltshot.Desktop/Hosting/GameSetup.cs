using Beltshot.Desktop.Diagnostics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Audio;
using Beltshot.Game.Bot;
using Beltshot.Game.Kernel;
using Beltshot.Game.Levels;
using Beltshot.Game.Commerce.Payments;
using Beltshot.Game.Records;
using Beltshot.Game.Setup;
using Beltshot.Game.Commerce.Store;

namespace Beltshot.Desktop.Hosting;

/// <summary>The one place that decides what the host runs: the game's scene, started at the saved level or at --level.</summary>
public static class GameSetup
{
    /// <param name="payments">The payment settings; read from the data folder and the environment when not given.</param>
    /// <remarks>A window's game starts making its sounds once its first frame is shown (they are not needed before,
    /// and the making would take the processor from the opening window); a headless run makes them at once.</remarks>
    public static GameSession Create(HostOptions options, string dataDirectory, SceneServices services, PaymentSettings? payments = null)
        => Create(options, dataDirectory, services, payments, options.Headless ? GameSounds.MakeShared : () => FirstFrame.Then(GameSounds.MakeShared));

    /// <param name="makeSounds">Starts making the game's sounds (or gives them being made).</param>
    internal static GameSession Create(HostOptions options, string dataDirectory, SceneServices services, PaymentSettings? payments,
        Func<Task<SoundConfig>> makeSounds)
    {
        if (options.StressBoardSize is { } boardSize) return StressScene.Create(services, boardSize);
        if (options.UnpaidSample)
        {
            services = UnpaidSample.Services(services);
            payments = UnpaidSample.Settings();
        }
        if (LevelRemixer.MissingShippedLevels(services.Resources) is { Count: > 0 } missing)
            services.Log.Error($"GameSetup: the shipped levels 1 to {LevelRemixer.LastShippedLevel(services.Resources)} lack the files of level {string.Join(", ", missing)}; the game's files are incomplete (reinstall the game).");
        var scene = new Scene(services);
        GameScene game;
        using (scene.MakeCurrent())
        {
            // A window's game starts while its sounds are still being made (they join it when done); a headless
            // run, a tool or a test, waits for them and starts with every sound in place. A set that failed is
            // handed over like one still being made, which says so in the log and leaves the window's game silent.
            Task<SoundConfig> sounds = makeSounds();
            bool soundsNow = options.Headless || sounds.IsCompletedSuccessfully;
            game = GameSceneBuilder.Build(scene, sounds: soundsNow ? sounds.GetAwaiter().GetResult() : null);
            if (!soundsNow) SoundArrival.Await(game.Sound, sounds);
            PlayRecorder.AddTo(game, new PlayRecordFile(Path.Combine(dataDirectory, PlayRecordFile.FileName), services.Log));
            if (options.Level is { } level)
            {
                // A chosen level is play-testing: it does not move the player's saved progress.
                game.GameManager.isTestMode = true;
                game.GameManager.levelTestIndex = level;
            }
            // A screenshot never shows a card's number, expiry or CVC.
            StoreSetup.StoreObjects store = StoreSetup.AddTo(scene, payments ?? PaymentSettings.Load(dataDirectory, services.Log),
                maskCardFields: options.ScreenshotPath is not null, game: game);
            if (options.CardPanel) CardPanelSample.Open(store.CreditCard, store.CardView);
            if (options.UnpaidSample) UnpaidSample.Play(store, game.UI);
            if (options.Bot) scene.CreateNode("Bot").AddComponent<BotDriver>().Drive(game);
        }
        return new GameSession(scene) { Screens = game.UI, Sound = game.Sound, Game = game.GameManager };
    }
}
