/*
 * Walks one built game through home, start, loss, home, start and win, and checks which clips
 * reach the audio device at each step. GameSceneBuilder connects the session to the sound, the
 * steps call the game manager and not the sound manager, and a silent device records the plays.
 * The steps share that game and device, so each one starts from the state the one before it left.
 */
using Beltshot.Engine.Audio;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Setup;
using Beltshot.Game.Tests.Boosters;

namespace Beltshot.Game.Tests.Audio;

/// <summary>The session's cues reach the sound through the game manager's events, in a game put together by the scene builder.</summary>
public sealed class SessionCueTests
{
    /// <summary>
    /// The clips are told apart by name: the names given here are the ones in the expected list at
    /// the end.
    /// </summary>
    private static readonly AudioClip HomeTrack = AudioClip.CreateTone("home", 220f, 2f, sampleRate: 8000);
    private static readonly AudioClip GameTrack = AudioClip.CreateTone("game", 330f, 2f, sampleRate: 8000);
    private static readonly AudioClip Won = AudioClip.CreateTone("won", 660f, 0.5f, sampleRate: 8000);
    private static readonly AudioClip Lost = AudioClip.CreateTone("lost", 110f, 0.5f, sampleRate: 8000);

    [Fact]
    public void HomeALevelsStartItsLossAndItsWinEachPlayTheirSoundOnce()
    {
        var device = new SilentAudioBackend();
        var store = new KeyValueStore();
        // Stored before the scene is built, so the game finds the first-login reward already
        // claimed.
        store.SetInt(GameManager.FirstLoginRewardClaimedKey, 1);
        var services = new SceneServices { Audio = device, Store = store, Log = new Logger(new MemoryLogSink()) };
        // A level that lasts: red cubes walled in by blue ones.
        services.Resources.RegisterText("levels/1", BoosterGame.WalledRedRow(4, (BoosterGame.Red, 2), (BoosterGame.Blue, 2)));
        // With catching off, an exception thrown in a component fails the test instead of passing
        // unnoticed.
        var scene = new Scene(services) { CatchComponentExceptions = false };
        var host = new HeadlessHost(scene);
        // Just the four cues under test get a clip. A cue without one plays nothing, so other
        // sounds cannot turn up in the list.
        var sounds = new SoundConfig
        {
            homePanelBackgroundMusic = HomeTrack, gameBackgroundMusic = GameTrack, levelCompleteSound = Won, outOfSpaceSound = Lost,
        };
        GameScene game;
        using (scene.MakeCurrent()) game = GameSceneBuilder.Build(scene, BoosterGame.QuickConfig(), sounds: sounds);
        GameManager manager = game.GameManager;
        // The order matters: the loss needs a running level, and the second start needs the return
        // home.
        var steps = new (string Step, Action Act)[]
        {
            ("first frame", host.Step),
            ("level started", manager.StartGameplay),
            ("level lost", manager.RequestGameOver),
            ("home after the loss", manager.ExitToHomeAfterOutOfSpace),
            ("level started again", manager.StartGameplay),
            ("level won", manager.NotifyBoardHasNoPixelCubesRemaining),
        };
        var heard = new List<string>();
        // The number of plays already credited to earlier steps. It starts at 0, so a sound played
        // while the scene was built counts towards the first frame.
        int before = 0;
        foreach ((string step, Action act) in steps)
        {
            using (scene.MakeCurrent()) act();
            // Skipping the earlier plays leaves this step's own. A cue played twice would read
            // "level lost: lost, lost" and fail.
            heard.Add(step + ": " + string.Join(", ", device.Played.Skip(before).Select(p => p.Clip.Name)));
            before = device.Played.Count;
        }

        Assert.Equal(
            ["first frame: home", "level started: game", "level lost: lost", "home after the loss: home", "level started again: game", "level won: won"],
            heard);
    }
}
