using Beltshot.Engine.Audio;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Config;
using Beltshot.Game.Flow;

namespace Beltshot.Game.Audio;

/// <summary>
/// The game's one audio service: a looping music channel, a channel for short effects, the two stored
/// switches (effects, music) and the named sounds of the <see cref="SoundConfig"/>. Nothing else plays a
/// clip: callers use the named operations through <see cref="Instance"/> (skipping the call when there is
/// none), and each does nothing while its switch is off or its clip is missing.
/// </summary>
public sealed class SoundManager : Component
{
    public const string PrefsSoundEnabledKey = "settings_sound_enabled";
    public const string PrefsMusicEnabledKey = "settings_music_enabled";
    public const string MusicSourceName = "MusicSource";
    public const string SfxSourceName = "SfxSource";

    public SoundConfig? soundConfig;

    /// <summary>The music channel, looping; found or created as the child "MusicSource" when unset.</summary>
    public AudioSource? musicSource;

    /// <summary>The effects channel, not looping; found or created as the child "SfxSource" when unset.</summary>
    public AudioSource? sfxSource;

    /// <summary>The music that should be playing: kept while music is off, so switching it on starts the right track.</summary>
    public AudioClip? currentMusicClip;

    // Which of the set's tracks was asked for last, so that a set of sounds arriving later starts it.
    private enum MusicCue { None, Home, Game }

    private MusicCue musicCue;

    // A second sound manager of a scene destroys itself at creation and must not touch the channels.
    private bool isDuplicate;

    public static SoundManager? Instance => SceneInstance<SoundManager>.Current;

    public bool IsSoundEnabled { get; private set; } = true;

    public bool IsMusicEnabled { get; private set; } = true;

    /// <summary>Raised with the new value when the effects switch changes.</summary>
    public event Action<bool>? OnSoundEnabledChanged;

    /// <summary>Raised with the new value when the music switch changes.</summary>
    public event Action<bool>? OnMusicEnabledChanged;

    /// <summary>
    /// Adds a sound manager with <paramref name="config"/> on a node of its own under the scene's root;
    /// <paramref name="configure"/> sets its other fields (its channels) before it wakes.
    /// </summary>
    public static SoundManager AddTo(Scene scene, SoundConfig? config, Action<SoundManager>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var node = new Node("SoundManager");
        var manager = node.AddComponent<SoundManager>();
        manager.soundConfig = config;
        configure?.Invoke(manager);
        // Attached last, so that it wakes with its configuration in place.
        scene.Root.AddChild(node);
        return manager;
    }

    protected override void Awake()
    {
        if (!SceneInstance<SoundManager>.TryRegister(this))
        {
            isDuplicate = true;
            Node.Destroy();
            return;
        }
        // A scene here is the whole run of the game, so there is no later scene to survive into.
        EnsureChannels();
        LoadSettings();
        ApplySettings();
    }

    protected override void OnDestroy()
    {
        if (isDuplicate) return;
        SceneInstance<SoundManager>.Unregister(this);
    }

    public void SetSoundEnabled(bool enabled, bool saveToPrefs)
    {
        if (IsSoundEnabled == enabled) return;
        IsSoundEnabled = enabled;
        if (saveToPrefs) Save(PrefsSoundEnabledKey, enabled);
        if (sfxSource is { IsDestroyed: false } sfx) sfx.Mute = !enabled;
        OnSoundEnabledChanged?.Invoke(enabled);
    }

    public void SetMusicEnabled(bool enabled, bool saveToPrefs)
    {
        if (IsMusicEnabled == enabled) return;
        IsMusicEnabled = enabled;
        if (saveToPrefs) Save(PrefsMusicEnabledKey, enabled);
        if (musicSource is { IsDestroyed: false } music)
        {
            music.Mute = !enabled;
            if (enabled && currentMusicClip is not null)
            {
                if (!(music.IsPlaying && music.Clip == currentMusicClip))
                {
                    music.Clip = currentMusicClip;
                    music.Play();
                }
            }
            else if (!enabled && music.IsPlaying) music.Stop();
        }
        OnMusicEnabledChanged?.Invoke(enabled);
    }

    public void ToggleSound() => SetSoundEnabled(!IsSoundEnabled, saveToPrefs: true);

    public void ToggleMusic() => SetMusicEnabled(!IsMusicEnabled, saveToPrefs: true);

    /// <summary>
    /// Takes <paramref name="config"/> as the set of sounds from now on: a set made after the scene (the window's
    /// game starts while its sounds are still being made). The channels' levels follow it, and the home or level
    /// music asked for meanwhile starts.
    /// </summary>
    public void UseSounds(SoundConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        soundConfig = config;
        if (musicSource is { IsDestroyed: false } music) music.Volume = config.musicVolume;
        if (sfxSource is { IsDestroyed: false } sfx) sfx.Volume = config.sfxVolume;
        if (musicCue == MusicCue.Home) PlayHomePanelMusic();
        else if (musicCue == MusicCue.Game) PlayGameMusic();
    }

    /// <summary>Remembers <paramref name="clip"/> as the music that should play, and starts it unless music is off or it already plays.</summary>
    public void PlayMusic(AudioClip? clip)
    {
        musicCue = MusicCue.None;
        StartMusic(clip);
    }

    private void StartMusic(AudioClip? clip)
    {
        currentMusicClip = clip;
        if (musicSource is not { IsDestroyed: false } music || clip is null || !IsMusicEnabled) return;
        if (music.IsPlaying && music.Clip == clip) return;
        music.Clip = clip;
        music.Play();
    }

    public void StopMusic()
    {
        musicCue = MusicCue.None;
        currentMusicClip = null;
        if (musicSource is { IsDestroyed: false, IsPlaying: true } music) music.Stop();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at <paramref name="volumeScale"/> held to 0..1; nothing while sound is off.</summary>
    public void PlaySfx(AudioClip? clip, float volumeScale)
    {
        if (sfxSource is not { IsDestroyed: false } sfx || clip is null || !IsSoundEnabled) return;
        sfx.PlayOneShot(clip, float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f));
    }

    public void PlayHomePanelMusic()
    {
        musicCue = MusicCue.Home;
        StartMusic(soundConfig?.homePanelBackgroundMusic);
    }

    public void PlayGameMusic()
    {
        musicCue = MusicCue.Game;
        StartMusic(soundConfig?.gameBackgroundMusic);
    }

    public void PlayButtonClickSound() => PlaySfx(soundConfig?.buttonClickSound, 1f);

    public void PlayFlyCoinSound() => PlaySfx(soundConfig?.flyCoinSound, 1f);

    public void PlayOutOfSpaceSound() => PlaySfx(soundConfig?.outOfSpaceSound, 1f);

    public void PlayLevelCompleteSound() => PlaySfx(soundConfig?.levelCompleteSound, 1f);

    public void PlayPixelCubeDestroySound() => PlaySfx(soundConfig?.pixelCubeDestroySound, 1f);

    /// <summary>A tap that sends a shooter on its way.</summary>
    public void PlayTapSound() => PlaySfx(soundConfig?.tapSound, 1f);

    /// <summary>A tap the game turns down.</summary>
    public void PlayRefusedTapSound() => PlaySfx(soundConfig?.refusedTapSound, 1f);

    /// <summary>A booster is used.</summary>
    public void PlayBoosterSound() => PlaySfx(soundConfig?.boosterSound, 1f);

    /// <summary>The waiting row's last free slot: a short warning as it is reached.</summary>
    public void PlaySlotWarningSound() => PlaySfx(soundConfig?.slotWarningSound, 1f);

    private void EnsureChannels()
    {
        musicSource = EnsureChannel(musicSource, MusicSourceName, loop: true);
        sfxSource = EnsureChannel(sfxSource, SfxSourceName, loop: false);
        if (soundConfig is not null)
        {
            musicSource.Volume = soundConfig.musicVolume;
            sfxSource.Volume = soundConfig.sfxVolume;
        }
    }

    // A set source is kept; else the child of that name (or a node of that name elsewhere, moved under this
    // manager), given a source if it has none; else a new child. Either way it never plays on its own.
    private AudioSource EnsureChannel(AudioSource? source, string name, bool loop)
    {
        if (source is not { IsDestroyed: false })
        {
            Node? node = Node.FindChild(name) ?? Scene?.Root.FindDeep(name);
            // A node above this manager (or the manager's own) cannot move under it: the channel gets a child of its own.
            if (node is null || node.IsDestroyed || IsThisOrAbove(node)) node = Node.CreateChild(name);
            else if (node.Parent != Node) node.SetParent(Node);
            source = node.GetComponent<AudioSource>() ?? node.AddComponent<AudioSource>();
        }
        source.Loop = loop;
        source.PlayOnAwake = false;
        return source;
    }

    private bool IsThisOrAbove(Node candidate)
    {
        for (Node? n = Node; n is not null; n = n.Parent)
            if (n == candidate) return true;
        return false;
    }

    private void LoadSettings()
    {
        if (Scene is not { } scene) return;
        IsSoundEnabled = scene.Services.Store.GetInt(PrefsSoundEnabledKey, 1) != 0;
        IsMusicEnabled = scene.Services.Store.GetInt(PrefsMusicEnabledKey, 1) != 0;
    }

    private void ApplySettings()
    {
        if (sfxSource is { } sfx) sfx.Mute = !IsSoundEnabled;
        if (musicSource is not { } music) return;
        music.Mute = !IsMusicEnabled;
        if (!IsMusicEnabled)
        {
            if (music.IsPlaying) music.Stop();
        }
        else if (currentMusicClip is not null && !music.IsPlaying)
        {
            music.Clip = currentMusicClip;
            music.Play();
        }
    }

    private void Save(string key, bool enabled)
    {
        if (Scene is not { } scene) return;
        scene.Services.Store.SetInt(key, enabled ? 1 : 0);
        scene.Services.Store.Flush();
    }
}
