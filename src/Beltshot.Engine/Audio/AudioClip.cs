namespace Beltshot.Engine.Audio;

/// <summary>
/// A sound in memory: interleaved PCM samples in -1..1, a sample rate and a channel count. The clip keeps
/// the array it is given; do not change it afterwards.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels.", nameof(samples));

        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Length = (float)((double)FrameCount / sampleRate);
    }

    public string Name { get; }

    /// <summary>All samples, channel by channel within each frame.</summary>
    public ReadOnlyMemory<float> Samples => samples;

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>A mono sine tone, for tests and placeholders; it fades in and out over a few milliseconds so it starts and ends without a click.</summary>
    public static AudioClip CreateTone(string name, float frequency, float seconds, int sampleRate = 44100, float amplitude = 0.25f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);

        int frames = (int)Math.Round((double)seconds * sampleRate);
        var tone = new float[frames];
        int fade = Math.Min(frames / 2, sampleRate / 200);
        for (int i = 0; i < frames; i++)
        {
            float envelope = fade == 0 ? 1f : Math.Min(1f, Math.Min(i, frames - 1 - i) / (float)fade);
            tone[i] = amplitude * envelope * MathF.Sin(2f * MathF.PI * frequency * i / sampleRate);
        }
        return new AudioClip(name, tone, sampleRate);
    }

    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s)";
}
