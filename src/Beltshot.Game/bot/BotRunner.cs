using Beltshot.Engine.Hosting;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Session;
using Beltshot.Game.Setup;

namespace Beltshot.Game.Bot;

/// <summary>
/// Plays single levels headless with the bot, each in a fresh scene, as fast as the machine allows. Scenes share
/// nothing, so several levels may be played at once on different threads.
/// </summary>
public static class BotRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>A level still running after this much game time counts as lost (the bot went round in circles).</summary>
    public const double GiveUpAfterSeconds = 900;

    /// <summary>
    /// Plays <paramref name="level"/> in a scene made from <paramref name="services"/> (resources with the level files):
    /// the bot, or with <paramref name="naiveSeed"/> the naive player of that seed, or with <paramref name="human"/> the
    /// player model in that seat.
    /// </summary>
    /// <param name="prepare">Called with the built scene before the level starts (a play record's writer joins it there).</param>
    public static BotResult PlayLevel(int level, SceneServices services, ulong? naiveSeed = null, float frameSeconds = FrameSeconds,
        HumanSeat? human = null, Action<GameScene>? prepare = null)
    {
        var scene = new Scene(services);
        try
        {
            return Play(scene, level, naiveSeed, frameSeconds, human, prepare);
        }
        finally
        {
            End(scene);
        }
    }

    /// <summary>
    /// Destroys everything in a finished game's scene, so that each component's disabling and destruction run: the
    /// shop, for one, leaves the store's static notification there, and a scene left standing stays reachable from it.
    /// </summary>
    private static void End(Scene scene)
    {
        using (scene.MakeCurrent())
        {
            for (int i = scene.Root.Children.Count - 1; i >= 0; i--) scene.Destroy(scene.Root.Children[i]);
            scene.FlushDestroyed();
        }
    }

    private static BotResult Play(Scene scene, int level, ulong? naiveSeed, float frameSeconds, HumanSeat? human, Action<GameScene>? prepare)
    {
        var host = new HeadlessHost(scene, frameSeconds);
        // The bot plays the level, not a first visit: the boosters' introductions count as seen (its store is its own).
        Beltshot.Game.Play.Boosters.BoosterIntroductions.MarkAllShown(scene.Services.Store);
        GameScene game;
        using (scene.MakeCurrent())
        {
            game = GameSceneBuilder.Build(scene);
            // Test mode plays the chosen level and leaves the player's saved progress alone.
            game.GameManager.isTestMode = true;
            game.GameManager.levelTestIndex = level;
            prepare?.Invoke(game);
        }
        host.Step();
        // The level starts as a player starts it, from the home screen's play button once it takes input.
        UiButton? play = game.UI.HomePanel?.playButton;
        for (int frame = 0; frame < 120 && play is not null && !InterfaceBot.IsPressable(scene, play); frame++) host.Step();
        if (play is not null && InterfaceBot.IsPressable(scene, play)) host.Click(play.Node.GetComponent<UiRect>()!.ScreenBox.Center);
        // Still at home (no button to press): started as the button would have.
        if (game.GameManager.FlowState == GameFlowState.IN_HOME)
            using (scene.MakeCurrent()) game.GameManager.StartGameplay();
        // The game plays a level it cannot build as won at once; the bot says what really happened.
        if (game.BoardManager.LevelProblem is { } problem) return new BotResult(level, false, 0, 0, Problem: problem);
        double start = scene.Time.GameTime;
        var watch = scene.CreateNode("Slot Watch").AddComponent(new WaitingSlotWatch { slots = game.WaitingSlots });
        var bot = scene.CreateNode("Bot").AddComponent<BotDriver>();
        // One level each: the result is read at the win, before the win screen's button would be pressed.
        int cubes = LiveCubes(game);
        if (human is { } seat) bot.DriveHuman(game, seat);
        else if (naiveSeed is { } seed) bot.DriveNaive(game, seed);
        else bot.Drive(game, pressButtons: false);
        while (game.GameManager.FlowState == GameFlowState.IN_GAME && scene.Time.GameTime - start < GiveUpAfterSeconds)
            host.Step();
        // The finishing pop of the last cube is part of the level; the win arrives when it ends.
        bool won = game.GameManager.FlowState == GameFlowState.LEVEL_COMPLETE;
        return new BotResult(level, won, bot.Taps, scene.Time.GameTime - start, watch.MostHeld, game.WaitingSlots.SlotCount,
            Cubes: cubes, CubesLeft: won ? 0 : LiveCubes(game));
    }

    private static int LiveCubes(GameScene game)
    {
        int n = 0;
        foreach (var node in game.BoardManager.SpawnedCubes)
            if (node is { IsDestroyed: false }) n++;
        return n;
    }
}
