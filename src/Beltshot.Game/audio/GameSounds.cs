using Beltshot.Engine.Audio;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Audio;

/// <summary>
/// The game's sounds, made by our own synthesiser when first asked for (once per run): two music loops
/// and the effects of every cue. Music is stereo, effects are mono, all at 44.1 kHz. The loops are eight
/// bars at tempos whose beat is a whole number of frames, so they are exactly as long as their bars.
/// </summary>
public static partial class GameSounds
{
    public const int SampleRate = AudioMixer.DefaultSampleRate;

    /// <summary>Home music: beats per minute (26,460 frames a beat) and bars of four beats.</summary>
    public const int HomeTempo = 100;

    /// <summary>Level music: beats per minute (22,050 frames a beat).</summary>
    public const int GameTempo = 120;

    public const int LoopBars = 8;
    public const int BeatsPerBar = 4;

    /// <summary>Loudest sample of the music and of the effects: the music sits under the effects.</summary>
    public const float MusicPeak = 0.5f;

    public const float EffectPeak = 0.8f;

    private static readonly Lazy<SoundConfig> shared = new(Create);

    /// <summary>The game's clips, made on first use and shared by every scene (clips never change).</summary>
    public static SoundConfig Shared => shared.Value;

    private static Task<SoundConfig>? making;

    /// <summary>Starts making <see cref="Shared"/> on a worker thread (once); the task gives the clips when they are done.</summary>
    public static Task<SoundConfig> MakeShared() => LazyInitializer.EnsureInitialized(ref making, static () => Task.Run(() => Shared));

    /// <summary>
    /// Makes every clip afresh. The clips share nothing, so they are made side by side on the machine's
    /// cores, and the call returns when all are done, after the longest, the home music. A headless run
    /// waits for them; a window's game starts without them and takes them when they come.
    /// </summary>
    public static SoundConfig Create()
    {
        var config = new SoundConfig { musicVolume = 0.8f, sfxVolume = 1f };
        Parallel.Invoke(
            () => config.homePanelBackgroundMusic = HomeMusic(),
            () => config.gameBackgroundMusic = GameMusic(),
            () =>
            {
                config.buttonClickSound = ButtonClick();
                config.flyCoinSound = FlyCoin();
                config.outOfSpaceSound = OutOfSpace();
                config.levelCompleteSound = LevelComplete();
                config.pixelCubeDestroySound = CubePop();
                config.tapSound = Tap();
                config.refusedTapSound = RefusedTap();
                config.boosterSound = Booster();
                config.slotWarningSound = SlotWarning();
            });
        return config;
    }

    /// <summary>Frames of one loop of music at <paramref name="tempo"/>.</summary>
    public static int LoopFrames(int tempo) => SampleRate * 60 / tempo * BeatsPerBar * LoopBars;
}
