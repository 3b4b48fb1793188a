using Beltshot.Engine.Audio;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;

namespace Beltshot.Game.Audio;

/// <summary>
/// The game's one audio service: a looping music channel, a channel for short effects, the two stored
/// switches (effects, music), their two stored volumes, the silence while the window is in the background, and the named sounds of the <see cref="SoundConfig"/>. Nothing else plays a
/// clip: the screens are handed it and use its named operations, the session's cues come through the game
/// manager's events (<see cref="FollowSession"/>), and each does nothing while its switch is off or its clip is missing.
/// </summary>
public sealed class SoundManager : Component
{
    public const string PrefsSoundEnabledKey = "settings_sound_enabled";
    public const string PrefsMusicEnabledKey = "settings_music_enabled";
    /// <summary>The effects' and the music's volume, stored as a percentage (0 to 100; missing = 100).</summary>
    public const string PrefsSoundVolumeKey = "settings_sound_volume";
    public const string PrefsMusicVolumeKey = "settings_music_volume";
    /// <summary>Whether the game falls silent while its window is in the background (1 or 0; missing = on).</summary>
    public const string PrefsMuteInBackgroundKey = "settings_mute_in_background_enabled";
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

    // The design's name for the scene's sound manager; game code is handed it, tests may read it here.
    public static SoundManager? Instance => SceneInstance<SoundManager>.Current;

    // The session whose cues it follows.
    private GameManager? followed;

    public bool IsSoundEnabled { get; private set; } = true;

    public bool IsMusicEnabled { get; private set; } = true;

    /// <summary>The player's effects volume, 0 to 1, over the sound set's own level.</summary>
    public float SoundVolume { get; private set; } = 1f;

    /// <summary>The player's music volume, 0 to 1, over the sound set's own level.</summary>
    public float MusicVolume { get; private set; } = 1f;

    /// <summary>Whether the game falls silent while its window is in the background.</summary>
    public bool MuteInBackground { get; private set; } = true;

    /// <summary>Whether the window is in the background now, as the host last said (never before it first had the focus).</summary>
    public bool IsInBackground { get; private set; }

    private bool hadFocus;

    // Both channels are held silent while the window is away and the player asked for it.
    private bool BackgroundMuted => IsInBackground && MuteInBackground;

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
        Unfollow();
        SceneInstance<SoundManager>.Unregister(this);
    }

    /// <summary>
    /// Plays the session's cues as they happen: home's music when home shows, the level's music as a level starts,
    /// the win's and the loss's sounds.
    /// </summary>
    public void FollowSession(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Unfollow();
        game.HomeShown += PlayHomePanelMusic;
        game.OnLevelStarted += PlayGameMusic;
        game.LevelWon += PlayLevelCompleteSound;
        game.OnGameOver += PlayOutOfSpaceSound;
        followed = game;
    }

    private void Unfollow()
    {
        if (followed is not { } game) return;
        game.HomeShown -= PlayHomePanelMusic;
        game.OnLevelStarted -= PlayGameMusic;
        game.LevelWon -= PlayLevelCompleteSound;
        game.OnGameOver -= PlayOutOfSpaceSound;
        followed = null;
    }

    public void SetSoundEnabled(bool enabled, bool saveToPrefs)
    {
        if (IsSoundEnabled == enabled) return;
        IsSoundEnabled = enabled;
        if (saveToPrefs) Save(PrefsSoundEnabledKey, enabled);
        ApplyMutes();
        OnSoundEnabledChanged?.Invoke(enabled);
    }

    public void SetMusicEnabled(bool enabled, bool saveToPrefs)
    {
        if (IsMusicEnabled == enabled) return;
        IsMusicEnabled = enabled;
        if (saveToPrefs) Save(PrefsMusicEnabledKey, enabled);
        ApplyMutes();
        if (musicSource is { IsDestroyed: false } music)
        {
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

    /// <summary>Sets the effects volume (held to 0..1); the channel follows at once, a sound already playing too.</summary>
    public void SetSoundVolume(float volume, bool saveToPrefs)
    {
        SoundVolume = Level(volume);
        if (saveToPrefs) SavePercent(PrefsSoundVolumeKey, SoundVolume);
        ApplyVolumes();
    }

    /// <summary>Sets the music volume (held to 0..1); the playing track follows at once.</summary>
    public void SetMusicVolume(float volume, bool saveToPrefs)
    {
        MusicVolume = Level(volume);
        if (saveToPrefs) SavePercent(PrefsMusicVolumeKey, MusicVolume);
        ApplyVolumes();
    }

    public void SetMuteInBackground(bool mute, bool saveToPrefs)
    {
        MuteInBackground = mute;
        if (saveToPrefs) Save(PrefsMuteInBackgroundKey, mute);
        ApplyMutes();
    }

    /// <summary>
    /// Called by the host each frame with the window's focus. Only a change counts: a window that never had the
    /// focus (a virtual screen with no window manager) is never taken for one in the background.
    /// </summary>
    public void SetWindowFocused(bool focused)
    {
        if (focused) hadFocus = true;
        bool away = hadFocus && !focused;
        if (away == IsInBackground) return;
        IsInBackground = away;
        ApplyMutes();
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
        ApplyVolumes();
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
    }

    // Each channel plays at the sound set's level times the player's; without a set, at the player's alone.
    private void ApplyVolumes()
    {
        if (musicSource is { IsDestroyed: false } music) music.Volume = (soundConfig?.musicVolume ?? 1f) * MusicVolume;
        if (sfxSource is { IsDestroyed: false } sfx) sfx.Volume = (soundConfig?.sfxVolume ?? 1f) * SoundVolume;
    }

    // A channel is silent while switched off or held silent in the background; music keeps its place when only held.
    private void ApplyMutes()
    {
        if (sfxSource is { IsDestroyed: false } sfx) sfx.Mute = !IsSoundEnabled || BackgroundMuted;
        if (musicSource is { IsDestroyed: false } music) music.Mute = !IsMusicEnabled || BackgroundMuted;
    }

    private static float Level(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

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
        SoundVolume = Math.Clamp(scene.Services.Store.GetInt(PrefsSoundVolumeKey, 100), 0, 100) / 100f;
        MusicVolume = Math.Clamp(scene.Services.Store.GetInt(PrefsMusicVolumeKey, 100), 0, 100) / 100f;
        MuteInBackground = scene.Services.Store.GetInt(PrefsMuteInBackgroundKey, 1) != 0;
    }

    private void ApplySettings()
    {
        ApplyVolumes();
        ApplyMutes();
        if (musicSource is not { } music) return;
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

    private void SavePercent(string key, float level)
    {
        if (Scene is not { } scene) return;
        scene.Services.Store.SetInt(key, (int)MathF.Round(level * 100f));
        scene.Services.Store.Flush();
    }

    private void Save(string key, bool enabled)
    {
        if (Scene is not { } scene) return;
        scene.Services.Store.SetInt(key, enabled ? 1 : 0);
        scene.Services.Store.Flush();
    }
}
