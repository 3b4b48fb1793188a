/*
 * Checks the remembered window placement through real saves and loads in a temporary folder, and
 * drives FocusPause by hand against a started level. The file tests put text or a stray file where
 * WindowPlacement keeps its own, then expect Load to give null. The focus tests take a level from
 * StartedLevel and pass Update one focus state at a time, so the order of those calls is what is
 * being tested. Calls into the game run while its scene is current. xUnit makes a new instance for
 * each case, so no placement file carries over to the next.
 */
using Beltshot.Desktop.Hosting;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tests.Storage;
using Beltshot.Game.Session;
using Beltshot.Game.Setup;
using Beltshot.Game.UI;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>The window's remembered placement in the data folder, and the pause while the window is in the background.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(120, 80, 540, 960, false)]
    [InlineData(-1800, 40, 1080, 2340, true)]   // on a monitor left of the main one, full screen
    public void APlacementSavedIsReadBackAsItWas(int x, int y, int width, int height, bool fullscreen)
    {
        var placement = new WindowPlacement(x, y, width, height, fullscreen);
        placement.Save(folder);
        Assert.Equal(placement, WindowPlacement.Load(folder));
        // Save must leave no temporary file beside the placement.
        Assert.False(File.Exists(Path.Combine(folder, WindowPlacement.FileName + ".tmp")));
    }

    [Theory]
    [InlineData(null)]                                                                          // never saved
    [InlineData("")]
    [InlineData("{\"x\": 10, \"y\": 10, \"width\": 540")]                                       // cut short
    [InlineData("{\"x\": 10, \"y\": 10, \"width\": 540, \"height\": 960}")]                     // a field missing
    [InlineData("{\"x\": 10, \"y\": 10, \"width\": \"wide\", \"height\": 960, \"fullscreen\": false}")]
    [InlineData("{\"x\": 10, \"y\": 10, \"width\": 3, \"height\": 960, \"fullscreen\": false}")]   // no window is that small
    [InlineData("{\"x\": 10, \"y\": 10, \"width\": 540, \"height\": 99999, \"fullscreen\": false}")]
    [InlineData("{\"x\": 99999999, \"y\": 10, \"width\": 540, \"height\": 960, \"fullscreen\": false}")]
    [InlineData("[1, 2, 3]")]
    public void AMissingDamagedOrImpossiblePlacementReadsAsNothingRemembered(string? text)
    {
        // The null case writes nothing, so Load meets a folder without the file; the other cases
        // write their text exactly as given.
        if (text is not null) File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), text);
        var sink = new MemoryLogSink();
        Assert.Null(WindowPlacement.Load(folder, new Logger(sink)));
    }

    [Theory]
    [MemberData(nameof(StrayFiles.Kinds), MemberType = typeof(StrayFiles))]
    public async Task APlacementFileThatIsNoFileOrFarTooLargeIsNotRead(string kind)
    {
        // On other systems the test returns here and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        // The text is a complete placement with values in range, so a refusal comes from the kind
        // or size of the file, not from its fields.
        StrayFiles.Make(kind, Path.Combine(folder, WindowPlacement.FileName), WindowPlacement.MaxFileBytes,
            "{\"x\": 10, \"y\": 10, \"width\": 540, \"height\": 960, \"fullscreen\": false}");
        var sink = new MemoryLogSink();

        WindowPlacement? placement = await StrayFiles.ReadWithin(() => WindowPlacement.Load(folder, new Logger(sink)));

        Assert.Null(placement);
        // Exactly one entry may be logged, and its wording has to match the kind: only "too large"
        // is reported by size.
        Assert.Contains(kind == "too large" ? "is larger than" : "not a file", Assert.Single(sink.Entries).Message);
        // The next close writes its placement over whatever stood there.
        new WindowPlacement(10, 20, 540, 960, false).Save(folder);
        Assert.Equal(new WindowPlacement(10, 20, 540, 960, false), WindowPlacement.Load(folder));
    }

    [Fact]
    public void OnlyARunWithoutASizeOnTheCommandLineOpensAtTheRememberedSize()
    {
        Assert.True(HostOptions.TryParse([], out HostOptions plain, out _));
        Assert.False(plain.WindowSizeGiven);
        // One dimension is enough: --height without --width already counts as a size given.
        Assert.True(HostOptions.TryParse(["--height", "700"], out HostOptions sized, out _));
        Assert.True(sized.WindowSizeGiven);
    }

    [Fact]
    public void LosingTheFocusPausesTheLevelAndComingBackOpensTheSettings()
    {
        (Scene scene, GameManager game, UIManager ui) = StartedLevel();
        var pause = new FocusPause();
        using (scene.MakeCurrent())
        {
            // A window that never had the focus (no window manager) is never paused.
            pause.Update(false, game);
            Assert.Equal(GameFlowState.IN_GAME, game.FlowState);

            // The focus has to be held once before losing it counts, so true followed by false is
            // the shortest sequence that pauses.
            pause.Update(true, game);
            pause.Update(false, game);
            Assert.Equal(GameFlowState.PAUSED, game.FlowState);
            Assert.Equal(0f, scene.Time.TimeScale);
            // A second false while already paused must change nothing, and the true after it must
            // still be taken as the return.
            pause.Update(false, game);
            pause.Update(true, game);
            // Back with the settings open over the paused level: the player resumes from them.
            Assert.Equal(GameFlowState.PAUSED, game.FlowState);
            // The flag is cleared although the level stays paused. From here the pause counts as
            // the player's own, which the steps below rely on.
            Assert.False(pause.PausedByFocus);
            Assert.True(ui.SettingPopup!.Node.ActiveInHierarchy);

            // A game the player paused (the settings open) is left alone when the focus goes and comes back.
            int shown = 0;
            // Set only now, so the return above ran the default action that opened the settings;
            // the counter sees later returns only.
            pause.OnReturn = _ => shown++;
            pause.Update(false, game);
            pause.Update(true, game);
            Assert.Equal(0, shown);
        }
    }

    [Fact]
    public void TheReturnCanOpenSomethingElseThanPlay()
    {
        (Scene scene, GameManager game, _) = StartedLevel();
        var returned = new List<GameManager>();
        // The handler takes the place of the default action and receives the game that was paused.
        var pause = new FocusPause { OnReturn = returned.Add };
        using (scene.MakeCurrent())
        {
            pause.Update(true, game);
            pause.Update(false, game);
            pause.Update(true, game);
        }
        // One loss and one return make exactly one call. The level is still paused afterwards, so
        // resuming is left to the handler.
        Assert.Equal([game], returned);
        Assert.Equal(GameFlowState.PAUSED, game.FlowState);
    }

    /// <summary>
    /// Builds the game scene with a level of one cell and one follower, and hands it over already
    /// in play. The order matters: the level text is registered before the build, one frame runs
    /// before StartGameplay, and two more run before the state is checked.
    /// </summary>
    private static (Scene, GameManager, UIManager) StartedLevel()
    {
        var services = new SceneServices { Log = new Logger(new MemoryLogSink()) };
        services.Resources.RegisterText("levels/1",
            """{"width":1,"height":1,"ColumnLimit":1,"cells":[{"row":0,"col":0,"color":"#E8334AFF"}],"followers":[{"color":"#2E86DEFF","num":1}]}""");
        // With catching off, an exception in a component fails the test instead of being
        // swallowed.
        var scene = new Scene(services) { CatchComponentExceptions = false };
        GameScene game;
        using (scene.MakeCurrent()) game = GameSceneBuilder.Build(scene);
        var host = new HeadlessHost(scene);
        host.Step();
        using (scene.MakeCurrent()) game.GameManager.StartGameplay();
        host.RunFrames(2);
        Assert.Equal(GameFlowState.IN_GAME, game.GameManager.FlowState);
        return (scene, game.GameManager, game.UI);
    }
}
