using Beltshot.Engine.Audio;
using Beltshot.Game.Kernel;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Tests.Boosters;

namespace Beltshot.Game.Tests.Shooters;

/// <summary>
/// Play tells the rooms above what happened and the scene builder hooks them up: every sound of play, the tutorial's
/// end and the boosters' toasts reach the player in the game's own scene.
/// </summary>
public class PlayCueTests
{
    private static readonly AudioClip Tap = AudioClip.CreateTone("tap", 440f, 0.05f, sampleRate: 8000);
    private static readonly AudioClip Refused = AudioClip.CreateTone("refused", 220f, 0.05f, sampleRate: 8000);
    private static readonly AudioClip Pop = AudioClip.CreateTone("pop", 660f, 0.05f, sampleRate: 8000);
    private static readonly AudioClip Warning = AudioClip.CreateTone("warning", 990f, 0.05f, sampleRate: 8000);

    [Fact]
    public void TapsRefusalsPopsAndTheLastFreeSlotSoundAndTheTutorialAndToastsShow()
    {
        // A blue shooter that pops a blue cube with its one shot, in front of five red ones walled off from their cubes,
        // which ride round without a shot and park: the fourth of them leaves one free slot of five.
        var game = new BoosterGame(
            [BoosterGame.WalledRedRow(5, (BoosterGame.Blue, 1), (BoosterGame.Red, 9), (BoosterGame.Red, 9), (BoosterGame.Red, 9),
                (BoosterGame.Red, 9), (BoosterGame.Red, 9))],
            sounds: new SoundConfig { tapSound = Tap, refusedTapSound = Refused, pixelCubeDestroySound = Pop, slotWarningSound = Warning });
        game.StartLevel();
        Assert.True(game.Host.RunUntil(() => game.Game.UI.GamePanel!.IsTutorialVisible, 120));
        List<Follower> shooters = [.. game.Queue.Select(f => f!)];

        // Behind the blue one, so not at the front of its column: refused, and the tutorial's hand has been followed.
        game.ClickOn(shooters[3]);
        Assert.Equal([Refused], Effects(game));
        Assert.False(game.Game.UI.GamePanel!.IsTutorialVisible);

        game.ClickOn(shooters[0]);
        Assert.Equal([Refused, Tap], Effects(game));
        Assert.True(game.Host.RunUntil(() => Effects(game).Contains(Pop), 600));

        foreach (int red in new[] { 1, 2, 3, 4 })
        {
            game.ClickOn(shooters[red]);
            Assert.True(game.Host.RunUntil(() => shooters[red].State == FollowerState.IN_WAITING, 600), $"red {red} is {shooters[red].State}");
            game.Host.Step();
        }
        Assert.Equal([Refused, Tap, Pop, Tap, Tap, Tap, Tap, Warning], Effects(game));

        Assert.True(game.Do(b => b.UseBooster(BoosterType.Magnet)));
        game.Host.RunFrames(20);
        Assert.True(game.Game.UI.ToastPanel!.IsVisible);
        Assert.Equal(BoosterManager.MagnetUseToastMessage, game.Game.UI.ToastPanel.messageText!.Text);
    }

    // The one-shots started on the effects channel, in order: the cues this test gave clips to.
    private static List<AudioClip> Effects(BoosterGame game) =>
        [.. game.Audio.Played.Select(p => p.Clip).Where(c => c == Tap || c == Refused || c == Pop || c == Warning)];
}
