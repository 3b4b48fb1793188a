using System.Runtime.CompilerServices;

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
    /// <summary>Seconds of a loop's end that run through the reverb before its start is written.</summary>
    public const double ReverbPrimeSeconds = 3.0;

    // The reverb's delay lines in frames at 44.1 kHz: lengths that share no factor, so their echoes never line up.
    private static readonly int[] combLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] allPassLengths = [556, 441];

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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        float phase = 0f, phase2 = 0.25f, subPhase = 0f, overtonePhase = 0f;
        float step = frequency / rate;
        float releaseFrom = -1f;
        int attackFrames = Math.Max(1, (int)(attack * rate));
        int holdFrames = (int)Math.Round(holdSeconds * rate);
        int releaseFrames = Math.Max(1, length - holdFrames);
        float attackScale = 1f / attackFrames, releaseScale = 1f / releaseFrames;
        // Falls that are exponential in time become one multiplication a sample.
        float decayFactor = MathF.Exp(-1f / (decay * rate));
        float overtoneFactor = MathF.Exp(-1f / (Math.Max(voice.OvertoneDecay, 0.001f) * rate));
        float decayLevel = 1f;
        bool pitchMoves = voice.PitchStart != 0f || voice.PitchSlide != 0f || voice.VibratoDepth != 0f;

        // The voice's settings as locals: the loop below runs for every sample of every note.
        Waveform wave = voice.Wave;
        bool detuned = voice.DetuneCents != 0f;
        float subLevel = voice.SubLevel, overtoneLevel = voice.OvertoneLevel, overtoneRatio = voice.OvertoneRatio;
        float cutoff = voice.Cutoff, cutoffEnvelope = voice.CutoffEnvelope, resonance = voice.Resonance;
        float cutoffDecay = Math.Max(voice.CutoffDecay, 0.001f);
        float pitchStart = voice.PitchStart, pitchGlide = Math.Max(voice.PitchGlide, 0.001f), pitchSlide = voice.PitchSlide;
        float slideTime = Math.Max(holdSeconds + release, 0.001f);
        float vibratoDepth = voice.VibratoDepth, vibratoRate = voice.VibratoRate, vibratoDelay = voice.VibratoDelay;
        float[] output = buffer;
        int channels = Channels, frames = Frames;
        bool loop = IsLoop;

        for (int i = 0; i < length; i++)
        {
            // Amplitude: a linear rise, an exponential fall to the sustain, then a smooth release to exactly 0.
            float held;
            if (i < attackFrames) held = i * attackScale;
            else
            {
                held = sustain + (1f - sustain) * decayLevel;
                decayLevel *= decayFactor;
            }
            float amplitude;
            if (i < holdFrames) amplitude = held;
            else
            {
                if (releaseFrom < 0f) releaseFrom = held;
                float x = Math.Min(1f, (i - holdFrames) * releaseScale);
                amplitude = releaseFrom * (1f - x) * (1f - x);
            }

            // Pitch and filter move at a sixteenth of the sample rate, smoothly enough for the ear.
            if ((i & 15) == 0)
            {
                float t = i / rate;
                if (pitchMoves)
                {
                    float semitones = pitchStart * MathF.Exp(-t / pitchGlide);
                    if (pitchSlide != 0f) semitones += pitchSlide * Math.Min(1f, t / slideTime);
                    if (vibratoDepth != 0f && t > vibratoDelay)
                    {
                        float depth = vibratoDepth * Math.Min(1f, (t - vibratoDelay) / 0.2f);
                        semitones += depth * MathF.Sin(2f * MathF.PI * vibratoRate * (t - vibratoDelay));
                    }
                    step = Math.Min(0.45f, frequency * MathF.Pow(2f, semitones / 12f) / rate);
                }
                if (cutoff > 0f) filter.Tune(cutoff + cutoffEnvelope * MathF.Exp(-t / cutoffDecay), resonance, rate);
            }

            float sample = Oscillator(wave, phase, step, ref noise);
            if (detuned)
            {
                sample = 0.5f * (sample + Oscillator(wave, phase2, step * detune, ref noise));
                phase2 += step * detune;
                if (phase2 >= 1f) phase2 -= 1f;
            }
            if (subLevel != 0f)
            {
                sample += subLevel * SineTable.At(subPhase);
                subPhase += step * 0.5f;
                if (subPhase >= 1f) subPhase -= 1f;
            }
            if (overtoneLevel > 1e-5f)
            {
                sample += overtoneLevel * SineTable.At(overtonePhase);
                overtoneLevel *= overtoneFactor;
                overtonePhase += step * overtoneRatio;
                overtonePhase -= MathF.Floor(overtonePhase);
            }
            phase += step;
            if (phase >= 1f) phase -= 1f;

            if (cutoff > 0f) sample = filter.LowPass(sample);
            if (highPassCoefficient > 0f)
            {
                highPassState = highPassCoefficient * (highPassState + sample - highPassInput);
                highPassInput = sample;
                sample = highPassState;
            }

            sample *= amplitude;
            int frame = first + i;
            if (frame >= frames)
            {
                if (!loop) break;
                frame %= frames;
            }
            if (frame < 0) continue;
            if (channels == 1) output[frame] += sample * leftGain;
            else
            {
                output[2 * frame] += sample * leftGain;
                output[2 * frame + 1] += sample * rightGain;
            }
        }
    }

    /// <summary>
    /// A feedback echo: each repeat <paramref name="delay"/> seconds after the last, <paramref name="feedback"/>
    /// times as loud, added at <paramref name="mix"/>. In stereo the repeats bounce between the sides.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Reverb(float size, float damping, float mix)
    {
        float scale = SampleRate / 44100f;
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        var dry = (float[])buffer.Clone();

        // The channels ring apart from each other, so they are worked out side by side.
        Parallel.For(0, Channels, channel =>
        {
            int spread = channel * 23;
            var combs = new float[combLengths.Length][];
            var combIndex = new int[combLengths.Length];
            var combStore = new float[combLengths.Length];
            for (int c = 0; c < combs.Length; c++) combs[c] = new float[Math.Max(1, (int)((combLengths[c] + spread) * scale))];
            var allPasses = new float[allPassLengths.Length][];
            var allPassIndex = new int[allPassLengths.Length];
            for (int a = 0; a < allPasses.Length; a++) allPasses[a] = new float[Math.Max(1, (int)((allPassLengths[a] + spread) * scale))];

            // A loop first runs its last seconds through the room, so that the tail of its end is ringing at its
            // start; a longer run changes nothing audible, the tail having fallen by far more than 60 dB.
            int primeFrames = IsLoop ? Math.Min(Frames, (int)(ReverbPrimeSeconds * SampleRate)) : 0;
            for (int n = -primeFrames; n < Frames; n++)
            {
                int frame = n < 0 ? Frames + n : n;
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
                if (n >= 0) buffer[at] = dry[at] + wet * mix;
            }
        });
    }

    /// <summary>Adds <paramref name="other"/> (same length and channels: a group of notes with effects of its own) at <paramref name="gain"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MixIn(SoundSynth other, float gain)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Frames != Frames || other.Channels != Channels)
            throw new ArgumentException($"cannot mix {other.Frames} frames of {other.Channels} channels into {Frames} of {Channels}", nameof(other));
        for (int i = 0; i < buffer.Length; i++) buffer[i] += other.buffer[i] * gain;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so a one-shot ends on exactly 0 whatever still rings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Oscillator(Waveform wave, float p, float dt, ref uint noise)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return SineTable.At(p);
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

    private uint NextNoiseSeed()
    {
        noiseSeed = noiseSeed * 1664525u + 1013904223u;
        return noiseSeed | 1u;
    }

    /// <summary>One cycle of a sine in a table, read with linear interpolation (within a millionth of the real one).</summary>
    private static class SineTable
    {
        private const int Size = 4096;
        private static readonly float[] table = Make();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static float At(float phase)
        {
            float x = phase * Size;
            int i = (int)x;
            float t = x - i;
            float a = table[i & (Size - 1)], b = table[(i + 1) & (Size - 1)];
            return a + (b - a) * t;
        }

        private static float[] Make()
        {
            var values = new float[Size + 1];
            for (int i = 0; i <= Size; i++) values[i] = (float)Math.Sin(2 * Math.PI * i / Size);
            return values;
        }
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

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
