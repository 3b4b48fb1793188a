using Beltshot.Engine.Audio;
using Beltshot.Engine.Logging;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// The machine's sound device for a window's game, opened once the first frame is shown (<see cref="FirstFrame"/>):
/// opening it loads the sound libraries and asks the sound server, which the opening window need not wait for,
/// and the game has no sounds before then (they are made after the first frame too). Until it is open no voice
/// starts; once open it is the <see cref="RaylibAudioBackend"/> (or the silent device on a machine without one).
/// </summary>
public sealed class LateAudioDevice : IAudioBackend, IDisposable
{
    private IAudioBackend? device;

    public bool IsOpen => device is not null;

    /// <summary>Opens the device, on the window's thread between its first and second frames.</summary>
    public void Open(Logger log) => device ??= RaylibAudioBackend.Open(log);

    public int StartVoice(AudioClip clip, float volume, bool muted, bool loop) => device?.StartVoice(clip, volume, muted, loop) ?? 0;
    public void StopVoice(int voice) => device?.StopVoice(voice);
    public void SetPaused(int voice, bool paused) => device?.SetPaused(voice, paused);
    public void SetVolume(int voice, float volume) => device?.SetVolume(voice, volume);
    public void SetMuted(int voice, bool muted) => device?.SetMuted(voice, muted);
    public void SetLoop(int voice, bool loop) => device?.SetLoop(voice, loop);
    public bool IsVoiceActive(int voice) => device?.IsVoiceActive(voice) ?? false;
    public float GetVoicePosition(int voice) => device?.GetVoicePosition(voice) ?? 0f;
    public void Update(float realDeltaSeconds) => device?.Update(realDeltaSeconds);

    public void Dispose() => (device as IDisposable)?.Dispose();
}
