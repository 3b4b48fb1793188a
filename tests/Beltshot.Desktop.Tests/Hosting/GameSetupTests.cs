using Beltshot.Desktop.Hosting;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Input;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>The game the host sets up, with its sounds made beside it.</summary>
public sealed class GameSetupTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-setup-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AWindowsGameStartsSilentWhenItsSoundsFailedBeforeItWasMade()
    {
        Assert.True(HostOptions.TryParse([], out HostOptions options, out string error), error);
        var log = new MemoryLogSink();
        var services = new SceneServices { Log = new Logger(log) };
        services.Resources.RegisterText("levels/1",
            """{"width":1,"height":1,"ColumnLimit":1,"cells":[{"row":0,"col":0,"color":"#E8334AFF"}],"followers":[{"color":"#2E86DEFF","num":1}]}""");

        // Task.FromException gives a task that has faulted before anything can wait for it; its
        // message, "no room", must turn up inside the logged line.
        GameSession game = GameSetup.Create(options, folder, services, null,
            () => Task.FromException<SoundConfig>(new InvalidOperationException("no room")));
        new HeadlessHost(game.Scene).Step();

        Assert.True(log.Contains("the game's sounds could not be made (no room); the game plays without sound", LogLevel.Error));
    }

    [SkippableFact]
    public void APlayersBuildGrantsNothingForAnyKeyWithTheOverlayOn()
    {
        Skip.If(DeveloperBuild.IsOn, "a developer build has the play-testing keys");
        Assert.True(HostOptions.TryParse(["--overlay"], out HostOptions options, out string error), error);
        var services = new SceneServices { Log = new Logger(new MemoryLogSink()) };
        services.Resources.RegisterText("levels/1",
            """{"width":2,"height":1,"ColumnLimit":1,"cells":[{"row":0,"col":0,"color":"#E8334AFF"},{"row":0,"col":1,"color":"#2E86DEFF"}],"followers":[{"color":"#2E86DEFF","num":1}]}""");
        GameSession session = GameSetup.Create(options, folder, services, null, () => Task.FromResult(new SoundConfig()));
        Scene scene = session.Scene;
        var host = new HeadlessHost(scene);
        // As the window does for --overlay, and again at every F3.
        DeveloperBuild.SetOverlay(scene, true);
        host.RunFrames(30);
        GameManager game = scene.FindFirst<GameManager>()!;
        BoosterManager boosters = scene.FindFirst<BoosterManager>()!;
        int coins;
        using (scene.MakeCurrent()) coins = game.GetPlayerCoins();

        // On the home screen, then in a level with no booster left: every key, F3 and C among them.
        PressEveryKey(host);
        using (scene.MakeCurrent())
        {
            game.StartGameplay();
            foreach (BoosterType type in Enum.GetValues<BoosterType>()) boosters.SetBoosterAmount(type, 0);
        }
        host.RunFrames(30);
        PressEveryKey(host);

        using (scene.MakeCurrent())
        {
            Assert.Equal(coins, game.GetPlayerCoins());
            Assert.Equal(GameFlowState.IN_GAME, game.FlowState);
            Assert.Equal(BoosterState.None_Booster, boosters.CurrentBoosterState);
            foreach (BoosterType type in Enum.GetValues<BoosterType>()) Assert.Equal(0, boosters.GetBoosterAmount(type));
        }
    }

    // F3 first, as a player hunting for the overlay's keys would. Esc is left out: it opens the settings, which
    // grants nothing and would pause the level; so are Enter and Space, which press the button the keyboard's ring
    // stands on (the pause button, say).
    private static void PressEveryKey(HeadlessHost host)
    {
        host.PressKey(Key.F3);
        foreach (Key key in Enum.GetValues<Key>())
        {
            if (key is Key.Escape or Key.F3 or Key.Enter or Key.Space) continue;
            host.PressKey(key);
            host.RunFrames(3);
        }
        host.RunFrames(120);
    }
}
