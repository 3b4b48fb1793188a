using System.Runtime.InteropServices;

namespace Beltshot.Engine.Audio;

/// <summary>
/// A sound device with no speakers, for tests, tools and machines without audio. It keeps each voice's
/// play head on the frame time it is given, so a clip that does not loop ends after its length, and it
/// records what was started. The record keeps the latest <c>historyCapacity</c> starts, so a long headless
/// run does not grow without bound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<Voice> voices = new();
    private readonly List<PlayedClip> played = new();
    private readonly int historyCapacity;
    private int lastVoice;

    public SilentAudioBackend(int historyCapacity = 1024)
    {
        this.historyCapacity = Math.Max(1, historyCapacity);
    }

    /// <summary>Voices started, oldest first.</summary>
    public IReadOnlyList<PlayedClip> Played => played;

    /// <summary>Voices playing or paused now.</summary>
    public int ActiveVoiceCount => voices.Count;

    public int StartVoice(AudioClip clip, float volume, bool muted, bool loop)
    {
        int id = ++lastVoice;
        voices.Add(new Voice { Id = id, Clip = clip, Volume = volume, Muted = muted, Loop = loop });
        if (played.Count == historyCapacity) played.RemoveAt(0);
        played.Add(new PlayedClip(id, clip, volume, muted, loop));
        return id;
    }

    public void StopVoice(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0) voices.RemoveAt(i);
    }

    public void SetPaused(int voice, bool paused)
    {
        int i = IndexOf(voice);
        if (i >= 0) Live[i].Paused = paused;
    }

    public void SetVolume(int voice, float volume)
    {
        int i = IndexOf(voice);
        if (i >= 0) Live[i].Volume = volume;
    }

    public void SetMuted(int voice, bool muted)
    {
        int i = IndexOf(voice);
        if (i >= 0) Live[i].Muted = muted;
    }

    public void SetLoop(int voice, bool loop)
    {
        int i = IndexOf(voice);
        if (i >= 0) Live[i].Loop = loop;
    }

    public bool IsVoiceActive(int voice) => IndexOf(voice) >= 0;

    public float GetVoicePosition(int voice)
    {
        int i = IndexOf(voice);
        return i >= 0 ? voices[i].Position : 0f;
    }

    /// <summary>The volume a voice plays at now, before muting; 0 for a voice that is not active.</summary>
    public float GetVolume(int voice)
    {
        int i = IndexOf(voice);
        return i >= 0 ? voices[i].Volume : 0f;
    }

    public bool IsMuted(int voice)
    {
        int i = IndexOf(voice);
        return i >= 0 && voices[i].Muted;
    }

    public bool IsPaused(int voice)
    {
        int i = IndexOf(voice);
        return i >= 0 && voices[i].Paused;
    }

    public void Update(float realDeltaSeconds)
    {
        if (!(realDeltaSeconds > 0f)) return;
        // Backwards, so removing an ended voice does not skip the next one.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            ref Voice v = ref Live[i];
            if (v.Paused) continue;
            v.Position += realDeltaSeconds;
            float length = v.Clip.Length;
            if (v.Position >= length)
            {
                if (!v.Loop)
                {
                    voices.RemoveAt(i);
                    continue;
                }
                v.Position = length > 0f ? v.Position % length : 0f;
            }
        }
    }

    private int IndexOf(int voice)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == voice) return i;
        return -1;
    }

    /// <summary>The voices in place, to change one without copying it out and back.</summary>
    private Span<Voice> Live => CollectionsMarshal.AsSpan(voices);

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public float Volume;
        public bool Muted;
        public bool Loop;
        public bool Paused;
        public float Position;
    }
}
