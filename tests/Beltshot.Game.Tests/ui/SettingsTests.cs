using Beltshot.Engine.Logging;
using Beltshot.Engine.Storage;
using Beltshot.Engine.UI;
using Beltshot.Game.Audio;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Session;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>The settings a desktop player expects: the volumes, reduced motion and the silence in the background.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private KeyValueStore SaveFile() => new(Path.Combine(folder, "save.json"), new Logger());

    private static SettingPopup OpenSettings(PopupGame game)
    {
        SettingPopup settings = game.UI.SettingPopup!;
        game.Seconds(0.5f);
        game.Do(() => game.Manager.ShowSettingsPopup());
        game.WaitShown(settings);
        return settings;
    }

    private static int Lit(VolumeStepper stepper) => stepper.bars.Count(b => b.Color == UiPalette.Primary);

    [Fact]
    public void AFreshInstallPlaysAtFullVolumeWithMotionAndFallsSilentInTheBackground()
    {
        var game = new PopupGame(store: SaveFile());
        SettingPopup settings = OpenSettings(game);
        Assert.Equal(5, Lit(settings.soundVolume!));
        Assert.Equal(5, Lit(settings.musicVolume!));
        Assert.True(settings.reducedMotionToggle!.offObject!.ActiveSelf);
        Assert.True(settings.backgroundMuteToggle!.onObject!.ActiveSelf);
        Assert.False(MotionSetting.Of(game.Scene)!.IsReduced);
    }

    [Fact]
    public void TheVolumesReducedMotionAndBackgroundMuteSurviveARestart()
    {
        var first = new PopupGame(store: SaveFile());
        SettingPopup settings = OpenSettings(first);
        first.Press(settings.soundVolume!.quieter);
        first.Press(settings.soundVolume.quieter);
        for (int i = 0; i < 6; i++) first.Press(settings.musicVolume!.quieter);
        first.Press(settings.musicVolume!.louder);
        first.Press(settings.reducedMotionToggle!.button);
        first.Press(settings.backgroundMuteToggle!.button);
        Assert.Equal(3, Lit(settings.soundVolume));
        Assert.Equal(1, Lit(settings.musicVolume));

        // A new start reads the save file from the disk.
        var second = new PopupGame(store: SaveFile());
        Assert.Equal(60, second.Store.GetInt(SoundManager.PrefsSoundVolumeKey, -1));
        Assert.Equal(20, second.Store.GetInt(SoundManager.PrefsMusicVolumeKey, -1));
        Assert.Equal(1, second.Store.GetInt(MotionSetting.PrefsReducedMotionKey, -1));
        Assert.Equal(0, second.Store.GetInt(SoundManager.PrefsMuteInBackgroundKey, -1));
        SoundManager sound = second.Do(() => SoundManager.Instance!);
        Assert.Equal(0.6f, sound.SoundVolume, 3);
        Assert.Equal(0.2f, sound.MusicVolume, 3);
        Assert.False(sound.MuteInBackground);
        Assert.True(MotionSetting.Of(second.Scene)!.IsReduced);
        // The channels play at the sound set's level times the player's.
        Assert.Equal(sound.soundConfig!.sfxVolume * 0.6f, sound.sfxSource!.Volume, 3);
        Assert.Equal(sound.soundConfig.musicVolume * 0.2f, sound.musicSource!.Volume, 3);

        SettingPopup shown = OpenSettings(second);
        Assert.Equal(3, Lit(shown.soundVolume!));
        Assert.Equal(1, Lit(shown.musicVolume!));
        Assert.True(shown.reducedMotionToggle!.onObject!.ActiveSelf);
        Assert.True(shown.backgroundMuteToggle!.offObject!.ActiveSelf);
    }

    [Theory]
    // mute in background, focus the window had and has → both channels muted
    [InlineData(true, new[] { true, false }, true)]
    [InlineData(true, new[] { true, false, true }, false)]
    [InlineData(false, new[] { true, false }, false)]
    // A window that never had the focus (a virtual screen without a window manager) is not in the background.
    [InlineData(true, new[] { false, false }, false)]
    public void TheGameFallsSilentWhileTheWindowIsInTheBackground(bool muteInBackground, bool[] focus, bool muted)
    {
        var game = new PopupGame();
        SoundManager sound = game.Do(() => SoundManager.Instance!);
        sound.SetMuteInBackground(muteInBackground, saveToPrefs: true);
        foreach (bool f in focus) sound.SetWindowFocused(f);
        Assert.Equal(muted, sound.sfxSource!.Mute);
        Assert.Equal(muted, sound.musicSource!.Mute);
        Assert.Equal(muted, sound.IsInBackground && sound.MuteInBackground);
        // The switches themselves are untouched: back in front, sound and music play as they were set.
        Assert.True(sound.IsSoundEnabled && sound.IsMusicEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReducedMotionCalmsTheWinsConfettiAndThePopupsBounce(bool reduced)
    {
        var game = new PopupGame();
        game.Do(() => MotionSetting.Of(game.Scene)!.SetReduced(reduced));
        BoardEffects effects = game.Do(() => BoardEffects.Of(game.Scene)!);
        game.Do(effects.Celebrate);
        Assert.Equal(reduced ? BoardEffects.CalmConfettiCount : BoardEffects.ConfettiCount, effects.Flying.Confetti);

        // With reduced motion a popup's card grows a little into place; else it bounces in from nothing.
        SettingPopup settings = game.UI.SettingPopup!;
        game.Do(() => settings.Show(SettingPopupMode.Home));
        float smallest = float.MaxValue;
        for (int frame = 0; frame < 30; frame++)
        {
            game.Host.Step();
            smallest = MathF.Min(smallest, settings.rootContent!.Node.LocalScale.X);
        }
        Assert.Equal(reduced, smallest >= BasePopup.CalmStartScale - 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReducedMotionShowsTheCoinsAtOnceInsteadOfCountingUp(bool reduced)
    {
        var game = new PopupGame(coins: 100);
        game.Do(() => MotionSetting.Of(game.Scene)!.SetReduced(reduced));
        ResourcePanel bar = game.UI.ResourcePanel!;
        game.Seconds(0.5f);
        bool done = false;
        game.Do(() => bar.PlayCoinFlyAnimationAndAddCoins(400, () => done = true));
        // The coins are credited at once; the frame the last one lands the counter either shows them or starts counting.
        Assert.Equal(500, game.Coins);
        Assert.True(game.Host.RunUntil(() => !bar.IsCoinFlyAnimating, 300));
        Assert.Equal(reduced, done);
        Assert.Equal(reduced, bar.coinText!.Text == "500");
    }
}
