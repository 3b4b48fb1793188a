using System.Globalization;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Board;
using Beltshot.Game.Bot;
using Beltshot.Game.Flow;
using Beltshot.Game.SceneSetup;

namespace Beltshot.LevelTool.Playing;

/// <summary>
/// Lets the game's bot play one level file headless, in a fresh scene whose resources hold only that file,
/// and watches the waiting row while it plays. Scenes share nothing, so several levels may be played at once
/// on different threads.
/// </summary>
public static class BotPlaythrough
{
    /// <param name="level">The level number the file is played as.</param>
    public static PlayResult Play(string json, int level)
    {
        var sink = new MemoryLogSink();
        var resources = new ResourceRegistry();
        resources.RegisterText(string.Format(CultureInfo.InvariantCulture, BoardManager.DefaultLevelResourceFormat, level), json);
        var scene = new Scene(new SceneServices { Log = new Logger(sink), Resources = resources });
        var host = new HeadlessHost(scene, BotRunner.FrameSeconds);
        GameScene game;
        using (scene.MakeCurrent())
        {
            game = GameSceneBuilder.Build(scene);
            // Test mode plays the chosen level and keeps no progress.
            game.GameManager.isTestMode = true;
            game.GameManager.levelTestIndex = level;
        }
        host.Step();
        using (scene.MakeCurrent()) game.GameManager.StartGameplay();
        double start = scene.Time.GameTime;
        var watch = scene.CreateNode("Slot Watch").AddComponent(new WaitingSlotWatch { slots = game.WaitingSlots });
        var bot = scene.CreateNode("Bot").AddComponent<BotDriver>();
        bot.Drive(game);
        while (game.GameManager.FlowState == GameFlowState.IN_GAME && scene.Time.GameTime - start < BotRunner.GiveUpAfterSeconds)
            host.Step();
        // The win arrives when the last cube's pop has finished.
        bool won = game.GameManager.FlowState == GameFlowState.LEVEL_COMPLETE;

        var errors = new List<string>();
        foreach (LogEntry entry in sink.Entries)
            if (entry.Level == LogLevel.Error) errors.Add(entry.Message);
        return new PlayResult(won, bot.Taps, scene.Time.GameTime - start, watch.MostHeld, game.WaitingSlots.SlotCount, errors);
    }
}
