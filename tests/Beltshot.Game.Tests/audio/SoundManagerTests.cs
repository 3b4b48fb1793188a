/*
 * Tests the sound manager against a recording audio device, and once against the real mixer. Start
 * builds a scene around the shared device, store and log and adds a manager to it; a test then
 * calls the manager and reads what the device played, what its two channels hold or what the store
 * kept. The cases cover the stored switches, the memory of the current track, volumes, a second
 * manager in the same scene, channels that exist beforehand, and sounds that arrive after the
 * scene has started.
 */
using Beltshot.Engine.Audio;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Storage;
using Beltshot.Game.Audio;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.Tests.Audio;

public sealed class SoundManagerTests
{
    private static readonly AudioClip HomeTrack = AudioClip.CreateTone("home", 220f, 2f, sampleRate: 8000);
    private static readonly AudioClip GameTrack = AudioClip.CreateTone("game", 330f, 2f, sampleRate: 8000);
    /// <summary>
    /// One clip serves the effects in Config, so tests that use it cannot tell one cue from
    /// another; EveryCuePlaysItsOwnClipAndNothingWithoutOne makes a clip for each.
    /// </summary>
    private static readonly AudioClip Click = AudioClip.CreateTone("click", 880f, 0.5f, sampleRate: 8000);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so these begin empty. Two Starts
    /// within one test share them, which is how a later start reads back what an earlier one
    /// stored.
    /// </summary>
    private readonly SilentAudioBackend device = new();
    private readonly MemoryLogSink log = new();
    private readonly KeyValueStore store = new();

    private static SoundConfig Config() => new()
    {
        homePanelBackgroundMusic = HomeTrack,
        gameBackgroundMusic = GameTrack,
        buttonClickSound = Click,
        flyCoinSound = Click,
        outOfSpaceSound = Click,
        levelCompleteSound = Click,
        pixelCubeDestroySound = Click,
        tapSound = Click,
        refusedTapSound = Click,
        boosterSound = Click,
        sfxVolume = 0.5f,
    };

    /// <summary>
    /// The manager is added while its scene is current, and no frame is run afterwards, so a test
    /// sees it as AddTo leaves it. Passing an audio backend replaces the recording device, whose
    /// list then stays empty.
    /// </summary>
    private (HeadlessHost Host, SoundManager Manager) Start(SoundConfig? config = null, IAudioBackend? audio = null, Action<Scene>? before = null)
    {
        var scene = new Scene(new SceneServices { Audio = audio ?? device, Store = store, Log = new Logger(log) }) { CatchComponentExceptions = false };
        var host = new HeadlessHost(scene);
        using (scene.MakeCurrent())
        {
            before?.Invoke(scene);
            SoundManager manager = SoundManager.AddTo(scene, config ?? Config());
            return (host, manager);
        }
    }

    /// <summary>
    /// Asserts that the clip was played exactly once and returns that play for further checks.
    /// </summary>
    private PlayedClip Only(AudioClip clip) => Assert.Single(device.Played, p => p.Clip == clip);

    [Fact]
    public void AFirstStartPlaysMusicAndEffectsOnTheirChannels()
    {
        (_, SoundManager sound) = Start();

        Assert.True(sound.IsSoundEnabled);
        Assert.True(sound.IsMusicEnabled);
        sound.PlayHomePanelMusic();
        sound.PlayButtonClickSound();

        PlayedClip music = Only(HomeTrack);
        Assert.True(music.Loop);
        Assert.False(music.Muted);
        PlayedClip click = Only(Click);
        Assert.False(click.Loop);
        // An effect played without a scale of its own gets the configured sfxVolume, 0.5.
        Assert.Equal(0.5f, click.Volume);
        Assert.Equal(SoundManager.MusicSourceName, sound.musicSource!.Node.Name);
        Assert.Same(sound.Node, sound.sfxSource!.Node.Parent);
        Assert.Same(sound, Beltshot.Game.Kernel.SceneInstance<SoundManager>.Of(sound.Scene));
    }

    /// <summary>
    /// A stored 0 is off; 1, 2, -1 and a missing key are on. The last row turns both off, and the
    /// rows with one 0 show that the switches do not affect each other.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, -1, true, true)]
    [InlineData(0, 0, false, false)]
    public void TheSwitchesAreReadFromTheStoreWithAMissingKeyOn(int? sound, int? music, bool soundOn, bool musicOn)
    {
        // A null leaves the key unwritten, which is the missing-key case. This has to come before
        // Start, because the manager reads the switches as it starts.
        if (sound is { } s) store.SetInt(SoundManager.PrefsSoundEnabledKey, s);
        if (music is { } m) store.SetInt(SoundManager.PrefsMusicEnabledKey, m);

        (_, SoundManager manager) = Start();

        Assert.Equal(soundOn, manager.IsSoundEnabled);
        Assert.Equal(musicOn, manager.IsMusicEnabled);
        Assert.Equal(!soundOn, manager.sfxSource!.Mute);
        Assert.Equal(!musicOn, manager.musicSource!.Mute);
    }

    [Fact]
    public void ToggledSwitchesAreStoredFlushedAndReadBackByTheNextStart()
    {
        (_, SoundManager first) = Start();
        var soundEvents = new List<bool>();
        first.OnSoundEnabledChanged += soundEvents.Add;

        first.ToggleSound();
        first.ToggleMusic();

        // The default of 9 tells a stored 0 from a key that was never written. The key names are
        // spelled out, so changing the value of a constant, which would lose stored settings,
        // fails here.
        Assert.Equal(0, store.GetInt("settings_sound_enabled", 9));
        Assert.Equal(0, store.GetInt("settings_music_enabled", 9));
        // Nothing is left unsaved, so toggling flushes the store as well as setting the value.
        Assert.False(store.HasUnsavedChanges);
        (_, SoundManager next) = Start();
        Assert.False(next.IsSoundEnabled);
        Assert.False(next.IsMusicEnabled);

        // A change without saving leaves the store alone; a "change" to the same value does nothing at all.
        first.SetSoundEnabled(true, saveToPrefs: false);
        // The switch is already on, so this call returns without saving although it asks to: the
        // store still holds the 0 from the toggle.
        first.SetSoundEnabled(true, saveToPrefs: true);
        Assert.Equal(0, store.GetInt("settings_sound_enabled", 9));
        // The toggle raised false and the first set raised true; the repeated set raised nothing.
        Assert.Equal([false, true], soundEvents);
    }

    [Fact]
    public void TurningSoundOffMutesAnEffectAlreadyPlayingAndPlaysNoNewOne()
    {
        (HeadlessHost host, SoundManager sound) = Start();
        sound.PlayLevelCompleteSound();
        // The voice number lets the test follow this one play on the device after the switch
        // changes.
        int voice = Only(Click).Voice;

        sound.SetSoundEnabled(false, saveToPrefs: true);
        sound.PlayPixelCubeDestroySound();
        host.Step();

        Assert.True(device.IsMuted(voice));
        // The effect asked for while sound was off was not played at all, rather than played
        // muted, so it cannot surface when sound comes back.
        Assert.Single(device.Played);
        sound.SetSoundEnabled(true, saveToPrefs: true);
        // The first effect was muted and not stopped, so turning sound on makes the same voice
        // audible again.
        Assert.False(device.IsMuted(voice));
    }

    [Fact]
    public void TurningSoundOffSilencesTheSamplesOfAnEffectAlreadyPlaying()
    {
        // A real mixer, because the recording device shows the mute flag but not the samples that
        // come out.
        var mixer = new AudioMixer(8000);
        (_, SoundManager sound) = Start(audio: mixer);
        var block = new float[2 * AudioMixer.GlideFrames];
        sound.PlayButtonClickSound();
        mixer.Mix(block);
        Assert.Contains(block, s => Math.Abs(s) > 0.01f);

        sound.ToggleSound();
        // Mixed twice into the same block: the first pass leaves room for the volume to glide
        // down, and the second overwrites it with what must be exact zeros.
        mixer.Mix(block);
        mixer.Mix(block);

        Assert.All(block, s => Assert.Equal(0f, s));
        // The voice is still active although it is silent: it was muted, not ended.
        Assert.Equal(1, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void TheSameMusicTwiceDoesNotRestartAndAnotherTrackReplacesIt()
    {
        (HeadlessHost host, SoundManager sound) = Start();
        sound.PlayGameMusic();
        host.RunFrames(30);

        sound.PlayGameMusic();
        Assert.Single(device.Played);
        // Thirty frames have carried the track past 0.4 s; a restart would have put the time back
        // near zero.
        Assert.True(sound.musicSource!.PlaybackTime > 0.4f);

        sound.PlayHomePanelMusic();
        Assert.Equal([GameTrack, HomeTrack], device.Played.Select(p => p.Clip));
        // Two plays but one active voice: the new track ended the old one instead of sounding over
        // it.
        Assert.Equal(1, device.ActiveVoiceCount);
    }

    [Fact]
    public void WithMusicOffTheTrackIsRememberedAndStartsWhenMusicComesOn()
    {
        store.SetInt(SoundManager.PrefsMusicEnabledKey, 0);
        (_, SoundManager sound) = Start();

        sound.PlayHomePanelMusic();
        Assert.Empty(device.Played);
        // The request is kept although nothing was played, and that is what ToggleMusic starts
        // below.
        Assert.Same(HomeTrack, sound.currentMusicClip);

        sound.ToggleMusic();
        Assert.True(Only(HomeTrack).Loop);
        Assert.True(sound.musicSource!.IsPlaying);
    }

    [Fact]
    public void MusicOffStopsTheTrackAndStopMusicForgetsIt()
    {
        (_, SoundManager sound) = Start();
        sound.PlayGameMusic();

        sound.SetMusicEnabled(false, saveToPrefs: false);
        Assert.False(sound.musicSource!.IsPlaying);
        sound.SetMusicEnabled(true, saveToPrefs: false);
        // Music off stops the track but keeps it as the current one, so turning music on plays it
        // again as a second play.
        Assert.Equal(2, device.Played.Count(p => p.Clip == GameTrack));

        sound.StopMusic();
        Assert.False(sound.musicSource.IsPlaying);
        Assert.Null(sound.currentMusicClip);
        sound.SetMusicEnabled(false, saveToPrefs: false);
        sound.SetMusicEnabled(true, saveToPrefs: false);
        // With the track forgotten, another off and on finds nothing to start, and the count stays
        // at two.
        Assert.Equal(2, device.Played.Count);
    }

    /// <summary>
    /// The scale is held to 0..1 and multiplied by the channel's 0.5: 2.5 counts as 1 and gives
    /// 0.5, while 0.5 gives 0.25. A negative scale or NaN gives 0, and the effect is still played,
    /// at zero volume.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(float.NaN, 0f)]
    public void AnEffectsVolumeIsHeldToZeroToOneTimesTheChannel(float scale, float played)
    {
        (_, SoundManager sound) = Start();

        sound.PlaySfx(Click, scale);

        Assert.Equal(played, Only(Click).Volume);
    }

    [Fact]
    public void EveryCuePlaysItsOwnClipAndNothingWithoutOne()
    {
        // The test keeps this object and fills it in after the start. The cues are heard then, so
        // the manager looks clips up when it plays them and not once at the start.
        var config = new SoundConfig();
        var cues = new (Action<SoundManager> Play, Action<AudioClip> Set)[]
        {
            (m => m.PlayButtonClickSound(), c => config.buttonClickSound = c),
            (m => m.PlayFlyCoinSound(), c => config.flyCoinSound = c),
            (m => m.PlayOutOfSpaceSound(), c => config.outOfSpaceSound = c),
            (m => m.PlayLevelCompleteSound(), c => config.levelCompleteSound = c),
            (m => m.PlayPixelCubeDestroySound(), c => config.pixelCubeDestroySound = c),
            (m => m.PlayTapSound(), c => config.tapSound = c),
            (m => m.PlayRefusedTapSound(), c => config.refusedTapSound = c),
            (m => m.PlayBoosterSound(), c => config.boosterSound = c),
            (m => m.PlaySlotWarningSound(), c => config.slotWarningSound = c),
            (m => m.PlayHomePanelMusic(), c => config.homePanelBackgroundMusic = c),
            (m => m.PlayGameMusic(), c => config.gameBackgroundMusic = c),
        };
        var clips = cues.Select((_, i) => AudioClip.CreateTone($"cue {i}", 200f + 50f * i, 0.1f, sampleRate: 8000)).ToArray();
        (_, SoundManager sound) = Start(config);

        foreach ((Action<SoundManager> play, _) in cues) play(sound);
        // The first round runs with no clip set: no play, no exception and, as the last line
        // checks, no log entry.
        Assert.Empty(device.Played);
        for (int i = 0; i < cues.Length; i++) cues[i].Set(clips[i]);
        foreach ((Action<SoundManager> play, _) in cues) play(sound);

        // The comparison is by order, so a cue that played its neighbour's clip would fail even
        // though both were heard.
        Assert.Equal(clips, device.Played.Select(p => p.Clip));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ASecondSoundManagerDestroysItselfAndTheFirstKeepsPlaying()
    {
        (HeadlessHost host, SoundManager first) = Start();
        first.PlayGameMusic();

        SoundManager second;
        using (host.Scene.MakeCurrent()) second = SoundManager.AddTo(host.Scene, Config());
        // The second manager is checked after a frame has run, and by then it must have removed
        // itself.
        host.Step();

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.True(first.musicSource!.IsPlaying);
        // One active voice: the second manager neither stopped the first one's track nor started
        // its own.
        Assert.Equal(1, device.ActiveVoiceCount);
        using (host.Scene.MakeCurrent()) Assert.Same(first, SoundManager.Instance);
    }

    [Fact]
    public void ChannelsSetInTheSceneOrFoundByNameAreMadeToBehave()
    {
        var scene = new Scene(new SceneServices { Audio = device, Store = store }) { CatchComponentExceptions = false };
        using (scene.MakeCurrent())
        {
            // This source is set up the wrong way for a music channel, playing on awake, so the
            // assertions show that the manager corrects a channel it is given.
            AudioSource jukebox = scene.CreateNode("Jukebox").AddComponent<AudioSource>();
            jukebox.PlayOnAwake = true;
            // A bare node with the effects channel's name and no audio source, under a foreign
            // parent. The manager has to find it by name, give it a source and move it under its
            // own node.
            Node strayEffects = scene.CreateNode("Speakers").CreateChild(SoundManager.SfxSourceName);

            SoundManager sound = SoundManager.AddTo(scene, Config(), m => m.musicSource = jukebox);

            Assert.Same(jukebox, sound.musicSource);
            Assert.True(jukebox.Loop);
            Assert.False(jukebox.PlayOnAwake);
            Assert.Same(strayEffects, sound.sfxSource!.Node);
            Assert.Same(sound.Node, strayEffects.Parent);
            Assert.False(sound.sfxSource.Loop);
            Assert.False(sound.sfxSource.PlayOnAwake);
            Assert.Equal(0.5f, sound.sfxSource.Volume);
        }
    }

    // What the game asks of the music before its sounds arrive: the home or level track, the home track then
    // silence, or a clip of its own (which the arriving set leaves alone).
    public static TheoryData<string, string?> AskedBeforeArrival => new()
    {
        { "home", "home" },
        { "game", "game" },
        { "home, stop", null },
        { "own clip", "click" },
    };

    [Theory]
    [MemberData(nameof(AskedBeforeArrival))]
    public void SoundsArrivingAfterTheSceneStartTheMusicAskedForMeanwhile(string asked, string? expected)
    {
        (HeadlessHost host, SoundManager sound) = Start(new SoundConfig());
        // The test completes this task itself, so the sounds arrive exactly between two frames it
        // controls.
        var coming = new TaskCompletionSource<SoundConfig>();
        using (host.Scene.MakeCurrent()) SoundArrival.Await(sound, coming.Task);
        switch (asked)
        {
            case "home": sound.PlayHomePanelMusic(); break;
            case "game": sound.PlayGameMusic(); break;
            case "home, stop": sound.PlayHomePanelMusic(); sound.StopMusic(); break;
            case "own clip": sound.PlayMusic(Click); break;
        }
        // Asked for while the click has no clip, so it plays nothing now and must not be caught up
        // on later; the check of playedBefore shows the first part.
        sound.PlayButtonClickSound();
        host.Step();
        int playedBefore = device.Played.Count;

        coming.SetResult(Config());
        // The finished set is taken over during a frame, so the music starts with this step and
        // not at SetResult.
        host.Step();

        // Looped plays are the music, so the filter leaves effects out. With "home, stop" there is
        // none, and the name is null.
        Assert.Equal(expected, device.Played.Where(p => p.Loop).Select(p => p.Clip.Name).LastOrDefault());
        // The set's levels apply from now on, and the hand-over is gone once done.
        sound.PlayButtonClickSound();
        Assert.Equal(0.5f, device.Played[^1].Volume);
        Assert.Null(host.Scene.Root.FindDeep("SoundArrival"));
        // Before the set arrived, just the test's own clip could sound. It still counts as the
        // last loop above, so the arrival did not replace it.
        Assert.Equal(asked == "own clip" ? 1 : 0, playedBefore);
    }

    [Fact]
    public void SoundsThatCannotBeMadeLeaveTheGameSilentAndSaySo()
    {
        (HeadlessHost host, SoundManager sound) = Start(new SoundConfig());
        // The task has already failed when it is handed over, so the next frame deals with the
        // failure. The log line must carry the exception's own message in brackets.
        using (host.Scene.MakeCurrent()) SoundArrival.Await(sound, Task.FromException<SoundConfig>(new InvalidOperationException("no room")));
        sound.PlayHomePanelMusic();

        host.Step();

        Assert.Empty(device.Played);
        Assert.True(log.Contains("the game's sounds could not be made (no room); the game plays without sound", LogLevel.Error));
        Assert.Null(host.Scene.Root.FindDeep("SoundArrival"));
    }
}
