using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Audio;

/// <summary>
/// A sound channel on a node: one clip played with <see cref="Play"/> (looping or not), and any number of
/// one-shots over it. It plays through the scene's <see cref="SceneServices.Audio"/> device and needs no
/// per-frame step: the device keeps the play heads, and the source asks it when it needs to know.
/// <para>
/// Mute and volume apply at once to everything the source is playing, one-shots included. Disabling the
/// source (or its node) stops it; enabling it plays the clip again when <see cref="PlayOnAwake"/> is set.
/// </para>
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> oneShots = new();
    private IAudioBackend? device;
    private AudioClip? clip;
    private int voice;
    private bool loop;
    private bool mute;
    private float volume = 1f;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (value == clip) return;
            StopMain();
            clip = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != 0) device!.SetLoop(voice, value);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            if (device is null) return;
            if (voice != 0) device.SetMuted(voice, value);
            for (int i = 0; i < oneShots.Count; i++) device.SetMuted(oneShots[i].Voice, value);
        }
    }

    /// <summary>0..1; values outside are clamped, NaN reads as 0.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Clamp01(value);
            if (device is null) return;
            if (voice != 0) device.SetVolume(voice, volume);
            for (int i = 0; i < oneShots.Count; i++) device.SetVolume(oneShots[i].Voice, volume * oneShots[i].Scale);
        }
    }

    /// <summary>Plays the clip whenever the source becomes live (enabled in an active node of a scene).</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>The clip or a one-shot is sounding (a paused source is not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            ForgetEnded();
            return !IsPaused && (voice != 0 || oneShots.Count > 0);
        }
    }

    /// <summary>Seconds into the clip started by <see cref="Play"/>; 0 when it is not playing.</summary>
    public float PlaybackTime => voice != 0 ? device!.GetVoicePosition(voice) : 0f;

    /// <summary>Plays the clip from its start, replacing the clip's earlier play; one-shots go on.</summary>
    public void Play()
    {
        if (clip is null || !TryGetDevice(out IAudioBackend audio)) return;
        StopMain();
        Resume();
        voice = audio.StartVoice(clip, volume, mute, loop);
    }

    /// <summary>Plays <paramref name="shot"/> once over whatever is playing, at the source's volume times <paramref name="volumeScale"/> (clamped to 0..1).</summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1f)
    {
        if (shot is null || !TryGetDevice(out IAudioBackend audio)) return;
        ForgetEnded();
        float scale = Clamp01(volumeScale);
        int id = audio.StartVoice(shot, volume * scale, mute, loop: false);
        if (id != 0) oneShots.Add(new OneShot(id, scale));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (device is not null)
            for (int i = 0; i < oneShots.Count; i++) device.StopVoice(oneShots[i].Voice);
        oneShots.Clear();
        IsPaused = false;
    }

    /// <summary>Holds the clip and the one-shots where they are until <see cref="UnPause"/> (or <see cref="Play"/>).</summary>
    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        SetPaused(true);
    }

    public void UnPause() => Resume();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    private void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        SetPaused(false);
    }

    private void SetPaused(bool paused)
    {
        if (device is null) return;
        if (voice != 0) device.SetPaused(voice, paused);
        for (int i = 0; i < oneShots.Count; i++) device.SetPaused(oneShots[i].Voice, paused);
    }

    private void StopMain()
    {
        if (voice == 0) return;
        device!.StopVoice(voice);
        voice = 0;
    }

    /// <summary>The scene's sound device, when the source may play now; a disabled source says why it stays silent.</summary>
    private bool TryGetDevice(out IAudioBackend audio)
    {
        audio = null!;
        if (Scene is not { } scene) return false;
        if (!IsActiveAndEnabled)
        {
            scene.Log.Warning($"AudioSource: {Node.Name} cannot play while it is disabled.", this);
            return false;
        }
        if (device is not null && device != scene.Services.Audio) Stop();
        device = audio = scene.Services.Audio;
        return true;
    }

    /// <summary>Drops the ids of voices the device has finished, so the lists stay as short as what is sounding.</summary>
    private void ForgetEnded()
    {
        if (device is null) return;
        if (voice != 0 && !device.IsVoiceActive(voice)) voice = 0;
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!device.IsVoiceActive(oneShots[i].Voice)) oneShots.RemoveAt(i);
    }

    private static float Clamp01(float value) => value > 0f ? Math.Min(value, 1f) : 0f;

    private readonly record struct OneShot(int Voice, float Scale);
}
