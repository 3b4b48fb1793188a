/*
 * Checks that a sound build which has already failed costs a windowed game only its sound. The
 * level is registered as text, the session is created over a temporary folder that Dispose
 * removes, and one headless step has to be enough for the failure to reach the log as an error.
 */
using Beltshot.Desktop.Hosting;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Config;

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
}
