namespace Beltshot.Engine.Audio;

/// <summary>
/// What a sound device does: it plays voices, each one clip from its start, and changes them while they
/// play. Voices are named by ids above 0 that are never reused, so a stale id can never touch a later
/// sound; calls with an id that has ended are ignored. The host calls <see cref="Update"/> once a frame.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its id, or 0 when nothing could start. <paramref name="volume"/> is 0..1.</summary>
    int StartVoice(AudioClip clip, float volume, bool muted, bool loop);

    void StopVoice(int voice);

    void SetPaused(int voice, bool paused);

    void SetVolume(int voice, float volume);

    /// <summary>A muted voice goes on playing in silence, so unmuting resumes where it would be.</summary>
    void SetMuted(int voice, bool muted);

    void SetLoop(int voice, bool loop);

    /// <summary>Playing or paused; false once stopped, or once a clip that does not loop has played to its end.</summary>
    bool IsVoiceActive(int voice);

    /// <summary>Seconds into the clip; 0 for a voice that is not active.</summary>
    float GetVoicePosition(int voice);

    /// <summary>Moves the device on by one frame of real time (sound does not follow the game's time scale).</summary>
    void Update(float realDeltaSeconds);
}
