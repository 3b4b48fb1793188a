namespace Beltshot.Engine.Audio;

/// <summary>
/// A software mixer: the voices of an <see cref="IAudioBackend"/> summed into one interleaved stereo
/// stream that a sound device pulls with <see cref="Mix"/>, usually from its own thread. Every call takes
/// one short lock, so the game's thread and the device's thread never see a voice half changed.
/// <para>
/// Volume, mute and pause changes glide over a few milliseconds instead of jumping, and a stopped voice
/// fades out, so nothing clicks. A muted voice goes on moving in silence. A clip of another sample rate is
/// played at its own speed (linear interpolation). When every voice is taken, a new one replaces the
/// oldest voice that does not loop; with only loops playing it is refused (id 0).
/// </para>
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    public const int DefaultSampleRate = 44100;
    public const int DefaultMaxVoices = 48;

    /// <summary>Frames a gain takes to glide from silence to full (about 6 ms at 44.1 kHz).</summary>
    public const int GlideFrames = 256;

    private readonly object gate = new();
    private readonly Voice[] voices;
    private readonly float glideStep;
    private int voiceCount;
    private int lastId;
    private long startOrder;

    public AudioMixer(int sampleRate = DefaultSampleRate, int maxVoices = DefaultMaxVoices)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxVoices);
        SampleRate = sampleRate;
        // Room for voices that have been stopped and are still fading out.
        voices = new Voice[maxVoices * 2];
        MaxVoices = maxVoices;
        glideStep = 1f / GlideFrames;
    }

    public int SampleRate { get; }

    public int MaxVoices { get; }

    /// <summary>Voices playing or paused (not those fading out after a stop).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            lock (gate)
            {
                int n = 0;
                for (int i = 0; i < voiceCount; i++)
                    if (voices[i].Id != 0) n++;
                return n;
            }
        }
    }

    public int StartVoice(AudioClip clip, float volume, bool muted, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.FrameCount == 0) return 0;
        lock (gate)
        {
            int slot = FindSlotForNewVoice();
            if (slot < 0) return 0;
            int id = ++lastId;
            voices[slot] = new Voice
            {
                Id = id,
                Order = ++startOrder,
                Clip = clip,
                Samples = clip.Samples,
                Channels = clip.Channels,
                Frames = clip.FrameCount,
                Step = (double)clip.SampleRate / SampleRate,
                Volume = Clamp01(volume),
                // A voice starts at its volume: clips begin from silence, so there is nothing to glide over.
                Gain = muted ? 0f : Clamp01(volume),
                Muted = muted,
                Loop = loop,
            };
            return id;
        }
    }

    public void StopVoice(int voice)
    {
        lock (gate)
        {
            int i = IndexOf(voice);
            // The voice is gone for its caller at once; it fades out unseen.
            if (i >= 0) voices[i].Id = 0;
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        lock (gate)
        {
            int i = IndexOf(voice);
            if (i >= 0) voices[i].Paused = paused;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (gate)
        {
            int i = IndexOf(voice);
            if (i >= 0) voices[i].Volume = Clamp01(volume);
        }
    }

    public void SetMuted(int voice, bool muted)
    {
        lock (gate)
        {
            int i = IndexOf(voice);
            if (i >= 0) voices[i].Muted = muted;
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        lock (gate)
        {
            int i = IndexOf(voice);
            if (i >= 0) voices[i].Loop = loop;
        }
    }

    public bool IsVoiceActive(int voice)
    {
        lock (gate) return IndexOf(voice) >= 0;
    }

    public float GetVoicePosition(int voice)
    {
        lock (gate)
        {
            int i = IndexOf(voice);
            return i >= 0 ? (float)(voices[i].Position / voices[i].Clip!.SampleRate) : 0f;
        }
    }

    /// <summary>The device moves the voices on as it pulls samples; the frame time has nothing to add.</summary>
    public void Update(float realDeltaSeconds)
    {
    }

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved left, right) with the next frames of every voice and moves
    /// them on; a clip that does not loop ends when its last frame has been played. The sum is held to -1..1.
    /// </summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        lock (gate)
        {
            for (int v = 0; v < voiceCount; v++)
                MixVoice(ref voices[v], output, frames);
            RemoveFinished();
        }
        for (int i = 0; i < output.Length; i++)
        {
            float s = output[i];
            output[i] = s > 1f ? 1f : s < -1f ? -1f : s;
        }
    }

    private void MixVoice(ref Voice v, Span<float> output, int frames)
    {
        ReadOnlySpan<float> samples = v.Samples.Span;
        int channels = v.Channels;
        for (int f = 0; f < frames; f++)
        {
            bool stopped = v.Id == 0;
            float target = stopped || v.Muted || v.Paused ? 0f : v.Volume;
            if (v.Gain < target) v.Gain = Math.Min(target, v.Gain + glideStep);
            else if (v.Gain > target) v.Gain = Math.Max(target, v.Gain - glideStep);

            // A paused voice holds still once it is silent; a stopped one is done.
            if (v.Gain == 0f)
            {
                if (stopped)
                {
                    v.Finished = true;
                    return;
                }
                if (v.Paused) continue;
            }

            int index = (int)v.Position;
            float t = (float)(v.Position - index);
            int next = index + 1;
            if (next >= v.Frames) next = v.Loop ? 0 : -1;
            float left, right;
            if (channels == 1)
            {
                float a = samples[index];
                float b = next >= 0 ? samples[next] : 0f;
                left = right = a + (b - a) * t;
            }
            else
            {
                int ia = index * channels, ib = next * channels;
                float la = samples[ia], ra = samples[ia + 1];
                float lb = next >= 0 ? samples[ib] : 0f, rb = next >= 0 ? samples[ib + 1] : 0f;
                left = la + (lb - la) * t;
                right = ra + (rb - ra) * t;
            }
            output[2 * f] += left * v.Gain;
            output[2 * f + 1] += right * v.Gain;

            v.Position += v.Step;
            if (v.Position >= v.Frames)
            {
                if (!v.Loop)
                {
                    v.Finished = true;
                    return;
                }
                // A loop shorter than one step of the mixer (a clip of a much higher rate) may pass its end twice.
                v.Position %= v.Frames;
            }
        }
    }

    private void RemoveFinished()
    {
        int kept = 0;
        for (int i = 0; i < voiceCount; i++)
        {
            if (voices[i].Finished) continue;
            if (kept != i) voices[kept] = voices[i];
            kept++;
        }
        for (int i = kept; i < voiceCount; i++) voices[i] = default;
        voiceCount = kept;
    }

    // A free slot; else the place of the oldest voice that does not loop, which is cut off for the new one.
    private int FindSlotForNewVoice()
    {
        int live = 0;
        for (int i = 0; i < voiceCount; i++)
            if (voices[i].Id != 0) live++;
        if (live < MaxVoices)
        {
            if (voiceCount < voices.Length) return voiceCount++;
            // Every slot is taken, most by voices fading out: the new voice cuts one of those short.
            for (int i = 0; i < voiceCount; i++)
                if (voices[i].Id == 0) return i;
        }

        int oldest = -1;
        for (int i = 0; i < voiceCount; i++)
        {
            ref Voice v = ref voices[i];
            if (v.Id != 0 && !v.Loop && (oldest < 0 || v.Order < voices[oldest].Order)) oldest = i;
        }
        return oldest;
    }

    private int IndexOf(int voice)
    {
        if (voice == 0) return -1;
        for (int i = 0; i < voiceCount; i++)
            if (voices[i].Id == voice && !voices[i].Finished) return i;
        return -1;
    }

    private static float Clamp01(float value) => value > 0f ? Math.Min(value, 1f) : 0f;

    private struct Voice
    {
        public int Id; // 0 once stopped: fading out, no longer reachable
        public long Order;
        public AudioClip? Clip;
        public ReadOnlyMemory<float> Samples;
        public int Channels;
        public int Frames;
        public double Step;
        public double Position;
        public float Volume;
        public float Gain;
        public bool Muted;
        public bool Loop;
        public bool Paused;
        public bool Finished;
    }
}
