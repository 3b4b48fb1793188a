using Beltshot.Engine.Audio;

namespace Beltshot.Game.Kernel;

/// <summary>
/// The game's set of sounds, one clip per cue; any may be left empty, and its cue is then silent. The two
/// volumes are the channels' levels (0..1), applied when the sound manager is created.
/// </summary>
public sealed class SoundConfig
{
    /// <summary>Music while the home screen is shown.</summary>
    public AudioClip? homePanelBackgroundMusic;

    /// <summary>Music while a level is played.</summary>
    public AudioClip? gameBackgroundMusic;

    /// <summary>Presses of the home screen's buttons, the pause button and the settings popup.</summary>
    public AudioClip? buttonClickSound;

    /// <summary>Once at the start of each coin fly.</summary>
    public AudioClip? flyCoinSound;

    /// <summary>The level is lost: every waiting slot is taken.</summary>
    public AudioClip? outOfSpaceSound;

    /// <summary>The board is cleared.</summary>
    public AudioClip? levelCompleteSound;

    /// <summary>A cube is destroyed.</summary>
    public AudioClip? pixelCubeDestroySound;

    /// <summary>A tap that sends a shooter onto the belt.</summary>
    public AudioClip? tapSound;

    /// <summary>A tap the game turns down: the belt is full, the shooter cannot move yet, a booster is locked or spent.</summary>
    public AudioClip? refusedTapSound;

    /// <summary>A booster is used.</summary>
    public AudioClip? boosterSound;

    /// <summary>The waiting row is down to its last free slot: one more parked shooter and the next lap ends the level.</summary>
    public AudioClip? slotWarningSound;

    /// <summary>Level of the music channel.</summary>
    public float musicVolume = 1f;

    /// <summary>Level of the effects channel.</summary>
    public float sfxVolume = 1f;

    /// <summary>Every clip with the name of its field, the empty ones left out.</summary>
    public IEnumerable<(string Field, AudioClip Clip)> Clips()
    {
        (string, AudioClip?)[] all =
        [
            (nameof(homePanelBackgroundMusic), homePanelBackgroundMusic),
            (nameof(gameBackgroundMusic), gameBackgroundMusic),
            (nameof(buttonClickSound), buttonClickSound),
            (nameof(flyCoinSound), flyCoinSound),
            (nameof(outOfSpaceSound), outOfSpaceSound),
            (nameof(levelCompleteSound), levelCompleteSound),
            (nameof(pixelCubeDestroySound), pixelCubeDestroySound),
            (nameof(tapSound), tapSound),
            (nameof(refusedTapSound), refusedTapSound),
            (nameof(boosterSound), boosterSound),
            (nameof(slotWarningSound), slotWarningSound),
        ];
        foreach ((string field, AudioClip? clip) in all)
            if (clip is not null) yield return (field, clip);
    }
}
