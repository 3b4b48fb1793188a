namespace Beltshot.Engine.Audio;

/// <summary>
/// A small synthesiser that writes sounds into a buffer of a fixed length: notes (<see cref="SynthVoice"/>)
/// added at their times, then echo and reverb over the whole, then <see cref="ToClip"/>.
/// <para>
/// A buffer made as a loop is circular: what rings on past its end (a note's release, an echo, the
/// reverb's tail) comes round to its start, exactly as it sounds when the loop plays again, so the loop
/// joins its end to its start without a step. Give a loop a whole number of frames per beat and every
/// note lands on a frame. Everything is made from fixed seeds: the same calls give the same samples.
/// </para>
/// </summary>
public sealed class SoundSynth
{
    private readonly float[] buffer;
    private uint noiseSeed = 0x9E3779B9u;

    /// <param name="seconds">Length; rounded to whole frames.</param>
    /// <param name="channels">1 (mono) or 2 (stereo, interleaved).</param>
    /// <param name="loop">A circular buffer whose end runs into its start.</param>
    public SoundSynth(double seconds, int channels = 1, bool loop = false, int sampleRate = AudioMixer.DefaultSampleRate)
        : this((int)Math.Round(seconds * sampleRate), channels, loop, sampleRate)
    {
    }

    public SoundSynth(int frames, int channels, bool loop, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 or 2 channels");
        Frames = frames;
        Channels = channels;
        IsLoop = loop;
        SampleRate = sampleRate;
        buffer = new float[frames * channels];
    }

    public int Frames { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public bool IsLoop { get; }

    /// <summary>The samples as they stand, interleaved.</summary>
    public ReadOnlySpan<float> Samples => buffer;

    /// <summary>The frequency of MIDI note <paramref name="note"/> (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Adds one note starting at <paramref name="start"/> seconds, held for <paramref name="hold"/> seconds
    /// and then released over the voice's release. <paramref name="pan"/> runs from -1 (left) to 1 (right).
    /// A note that runs past the end comes round to the start in a loop and is cut off otherwise.
    /// </summary>
    public void AddNote(SynthVoice voice, double start, double hold, float frequency, float gain, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(voice);
        float rate = SampleRate;
        int first = (int)Math.Round(start * rate);
        float holdSeconds = (float)Math.Max(0.0, hold);
        float release = Math.Max(voice.Release, 0.002f);
        int length = (int)Math.Ceiling((holdSeconds + release) * rate);
        if (IsLoop) length = Math.Min(length, Frames);

        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        float leftGain = Channels == 1 ? gain : gain * MathF.Cos(angle) * MathF.Sqrt(2f);
        float rightGain = gain * MathF.Sin(angle) * MathF.Sqrt(2f);

        float attack = Math.Max(voice.Attack, 0.0005f);
        float decay = Math.Max(voice.Decay, 0.001f);
        float sustain = Math.Clamp(voice.Sustain, 0f, 1f);
        float detune = MathF.Pow(2f, voice.DetuneCents / 1200f);
        uint noise = NextNoiseSeed();

        var filter = new StateVariableFilter();
        float highPassState = 0f, highPassInput = 0f;
        float highPassCoefficient = voice.HighPass > 0f ? 1f / (1f + 2f * MathF.PI * voice.HighPass / rate) : 0f;
        double phase = 0, phase2 = 0.25, subPhase = 0, overtonePhase = 0;
        float releaseFrom = -1f;

        for (int i = 0; i < length; i++)
        {
            float t = i / rate;

            // Amplitude: a linear rise, an exponential fall to the sustain, then a smooth release to exactly 0.
            float held = t < attack ? t / attack : sustain + (1f - sustain) * MathF.Exp(-(t - attack) / decay);
            float amplitude;
            if (t < holdSeconds) amplitude = held;
            else
            {
                if (releaseFrom < 0f) releaseFrom = held;
                float x = Math.Min(1f, (t - holdSeconds) / release);
                amplitude = releaseFrom * (1f - x) * (1f - x);
            }

            // Pitch: the start glide, the slide over the whole note and the vibrato, in semitones.
            float semitones = voice.PitchStart * MathF.Exp(-t / Math.Max(voice.PitchGlide, 0.001f));
            if (voice.PitchSlide != 0f) semitones += voice.PitchSlide * Math.Min(1f, t / Math.Max(holdSeconds + release, 0.001f));
            if (voice.VibratoDepth != 0f && t > voice.VibratoDelay)
            {
                float depth = voice.VibratoDepth * Math.Min(1f, (t - voice.VibratoDelay) / 0.2f);
                semitones += depth * MathF.Sin(2f * MathF.PI * voice.VibratoRate * (t - voice.VibratoDelay));
            }
            float f = semitones == 0f ? frequency : frequency * MathF.Pow(2f, semitones / 12f);
            double step = f / rate;

            float sample = Oscillator(voice.Wave, phase, step, ref noise);
            if (voice.DetuneCents != 0f) sample = 0.5f * (sample + Oscillator(voice.Wave, phase2, step * detune, ref noise));
            if (voice.SubLevel != 0f) sample += voice.SubLevel * MathF.Sin((float)(2 * Math.PI * subPhase));
            if (voice.OvertoneLevel != 0f)
                sample += voice.OvertoneLevel * MathF.Exp(-t / Math.Max(voice.OvertoneDecay, 0.001f)) * MathF.Sin((float)(2 * Math.PI * overtonePhase));

            phase = Wrap(phase + step);
            phase2 = Wrap(phase2 + step * detune);
            subPhase = Wrap(subPhase + step * 0.5);
            overtonePhase = Wrap(overtonePhase + step * voice.OvertoneRatio);

            if (voice.Cutoff > 0f)
            {
                if ((i & 15) == 0)
                {
                    float cutoff = voice.Cutoff + voice.CutoffEnvelope * MathF.Exp(-t / Math.Max(voice.CutoffDecay, 0.001f));
                    filter.Tune(cutoff, voice.Resonance, rate);
                }
                sample = filter.LowPass(sample);
            }
            if (highPassCoefficient > 0f)
            {
                highPassState = highPassCoefficient * (highPassState + sample - highPassInput);
                highPassInput = sample;
                sample = highPassState;
            }

            sample *= amplitude;
            int frame = first + i;
            if (frame >= Frames)
            {
                if (!IsLoop) break;
                frame %= Frames;
            }
            if (frame < 0) continue;
            if (Channels == 1) buffer[frame] += sample * leftGain;
            else
            {
                buffer[2 * frame] += sample * leftGain;
                buffer[2 * frame + 1] += sample * rightGain;
            }
        }
    }

    /// <summary>
    /// A feedback echo: each repeat <paramref name="delay"/> seconds after the last, <paramref name="feedback"/>
    /// times as loud, added at <paramref name="mix"/>. In stereo the repeats bounce between the sides.
    /// </summary>
    public void Echo(double delay, float feedback, float mix)
    {
        int delayFrames = Math.Max(1, (int)Math.Round(delay * SampleRate));
        var line = new float[delayFrames * Channels];
        var dry = (float[])buffer.Clone();
        int position = 0;
        // A loop passes twice, so that the echoes of its end are ringing when its start is written.
        for (int pass = IsLoop ? 0 : 1; pass < 2; pass++)
        {
            for (int frame = 0; frame < Frames; frame++)
            {
                if (Channels == 1)
                {
                    float delayed = line[position];
                    line[position] = dry[frame] + delayed * feedback;
                    if (pass == 1) buffer[frame] = dry[frame] + delayed * mix;
                }
                else
                {
                    int p = 2 * position;
                    float delayedLeft = line[p], delayedRight = line[p + 1];
                    // Ping-pong: the left input returns on the right and the other way round.
                    line[p] = dry[2 * frame + 1] + delayedRight * feedback;
                    line[p + 1] = dry[2 * frame] + delayedLeft * feedback;
                    if (pass == 1)
                    {
                        buffer[2 * frame] = dry[2 * frame] + delayedLeft * mix;
                        buffer[2 * frame + 1] = dry[2 * frame + 1] + delayedRight * mix;
                    }
                }
                if (++position == delayFrames) position = 0;
            }
        }
    }

    /// <summary>
    /// A room: four damped comb filters and two all-pass filters per channel (slightly apart left and right),
    /// added at <paramref name="mix"/>. <paramref name="size"/> 0..1 sets how long it rings, <paramref name="damping"/> 0..1 how dull the tail is.
    /// </summary>
    public void Reverb(float size, float damping, float mix)
    {
        ReadOnlySpan<int> combLengths = [1116, 1188, 1277, 1356];
        ReadOnlySpan<int> allPassLengths = [556, 441];
        float scale = SampleRate / 44100f;
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        var dry = (float[])buffer.Clone();

        for (int channel = 0; channel < Channels; channel++)
        {
            int spread = channel * 23;
            var combs = new float[combLengths.Length][];
            var combIndex = new int[combLengths.Length];
            var combStore = new float[combLengths.Length];
            for (int c = 0; c < combs.Length; c++) combs[c] = new float[Math.Max(1, (int)((combLengths[c] + spread) * scale))];
            var allPasses = new float[allPassLengths.Length][];
            var allPassIndex = new int[allPassLengths.Length];
            for (int a = 0; a < allPasses.Length; a++) allPasses[a] = new float[Math.Max(1, (int)((allPassLengths[a] + spread) * scale))];

            for (int pass = IsLoop ? 0 : 1; pass < 2; pass++)
            {
                for (int frame = 0; frame < Frames; frame++)
                {
                    int at = frame * Channels + channel;
                    float input = dry[at] * 0.25f;
                    float wet = 0f;
                    for (int c = 0; c < combs.Length; c++)
                    {
                        float[] line = combs[c];
                        float output = line[combIndex[c]];
                        combStore[c] = output * (1f - damp) + combStore[c] * damp;
                        line[combIndex[c]] = input + combStore[c] * feedback;
                        if (++combIndex[c] == line.Length) combIndex[c] = 0;
                        wet += output;
                    }
                    for (int a = 0; a < allPasses.Length; a++)
                    {
                        float[] line = allPasses[a];
                        float delayed = line[allPassIndex[a]];
                        line[allPassIndex[a]] = wet + delayed * 0.5f;
                        wet = delayed - wet;
                        if (++allPassIndex[a] == line.Length) allPassIndex[a] = 0;
                    }
                    if (pass == 1) buffer[at] = dry[at] + wet * mix;
                }
            }
        }
    }

    /// <summary>Adds <paramref name="other"/> (same length and channels: a group of notes with effects of its own) at <paramref name="gain"/>.</summary>
    public void MixIn(SoundSynth other, float gain)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Frames != Frames || other.Channels != Channels)
            throw new ArgumentException($"cannot mix {other.Frames} frames of {other.Channels} channels into {Frames} of {Channels}", nameof(other));
        for (int i = 0; i < buffer.Length; i++) buffer[i] += other.buffer[i] * gain;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so a one-shot ends on exactly 0 whatever still rings.</summary>
    public void FadeOut(double seconds)
    {
        int fade = Math.Min(Frames, (int)Math.Round(seconds * SampleRate));
        for (int i = 0; i < fade; i++)
        {
            float x = (i + 1f) / fade;
            float g = (1f - x) * (1f - x);
            int frame = Frames - fade + i;
            for (int c = 0; c < Channels; c++) buffer[frame * Channels + c] *= g;
        }
    }

    /// <summary>Scales the whole so that its loudest sample is <paramref name="peak"/> (nothing to scale in silence).</summary>
    public void Normalize(float peak)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = Math.Max(max, Math.Abs(buffer[i]));
        if (max <= 0f) return;
        float g = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= g;
    }

    /// <summary>The sound as a clip; the clip gets a copy, so the synthesiser may go on.</summary>
    public AudioClip ToClip(string name) => new(name, (float[])buffer.Clone(), SampleRate, Channels);

    private static float Oscillator(Waveform wave, double phase, double step, ref uint noise)
    {
        float p = (float)phase, dt = (float)step;
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * p);
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(p - 0.5f);
            case Waveform.Square:
                float q = p < 0.5f ? 1f : -1f;
                return q + PolyBlep(p, dt) - PolyBlep(p >= 0.5f ? p - 0.5f : p + 0.5f, dt);
            case Waveform.Saw:
                return 2f * p - 1f - PolyBlep(p, dt);
            default:
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                return noise / (float)uint.MaxValue * 2f - 1f;
        }
    }

    // The correction that rounds off a jump of a naive oscillator over one sample either side of it.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static double Wrap(double phase) => phase >= 1.0 ? phase - Math.Floor(phase) : phase;

    private uint NextNoiseSeed()
    {
        noiseSeed = noiseSeed * 1664525u + 1013904223u;
        return noiseSeed | 1u;
    }

    /// <summary>A resonant low-pass (the trapezoidal state-variable form, stable at any cut-off).</summary>
    private struct StateVariableFilter
    {
        private float g, k, a1, a2, a3, ic1, ic2;

        public void Tune(float cutoff, float resonance, float rate)
        {
            float fc = Math.Clamp(cutoff, 20f, rate * 0.45f);
            g = MathF.Tan(MathF.PI * fc / rate);
            k = 2f - 2f * Math.Clamp(resonance, 0f, 0.95f);
            a1 = 1f / (1f + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }

        public float LowPass(float x)
        {
            float v3 = x - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            return v2;
        }
    }
}
