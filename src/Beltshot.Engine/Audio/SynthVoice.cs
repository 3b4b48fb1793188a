namespace Beltshot.Engine.Audio;

/// <summary>The shape of an oscillator.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>Square with its edges softened (PolyBLEP), so high notes do not alias.</summary>
    Square,
    /// <summary>Sawtooth with its edge softened (PolyBLEP).</summary>
    Saw,
    /// <summary>White noise from a fixed seed, the same every time it is made.</summary>
    Noise,
}

/// <summary>
/// How one note of a <see cref="SoundSynth"/> sounds: one or two oscillators, an amplitude envelope, a
/// pitch glide, vibrato and a resonant low-pass filter that can follow its own envelope.
/// </summary>
public sealed record SynthVoice
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>A second oscillator of the same shape, this many cents above the first (0 for none): a fuller, chorused tone.</summary>
    public float DetuneCents { get; init; }

    /// <summary>A sine an octave below, at this level relative to the main oscillator.</summary>
    public float SubLevel { get; init; }

    /// <summary>A sine at <see cref="OvertoneRatio"/> times the pitch, at this level, decaying with <see cref="OvertoneDecay"/>: the strike of a bell or a mallet.</summary>
    public float OvertoneLevel { get; init; }

    public float OvertoneRatio { get; init; } = 4f;

    public float OvertoneDecay { get; init; } = 0.08f;

    /// <summary>Seconds from silence to the peak.</summary>
    public float Attack { get; init; } = 0.005f;

    /// <summary>Seconds from the peak to the sustain level (an exponential fall).</summary>
    public float Decay { get; init; } = 0.2f;

    /// <summary>Level held while the note is held, 0..1.</summary>
    public float Sustain { get; init; } = 0.6f;

    /// <summary>Seconds from the release of the note to silence.</summary>
    public float Release { get; init; } = 0.1f;

    /// <summary>Semitones the pitch starts above (or below, when negative) its note, gliding there over <see cref="PitchGlide"/> seconds.</summary>
    public float PitchStart { get; init; }

    public float PitchGlide { get; init; } = 0.05f;

    /// <summary>Semitones the pitch moves over the whole note, a slide up or down.</summary>
    public float PitchSlide { get; init; }

    /// <summary>Vibrato depth in semitones and rate in Hz; it fades in over <see cref="VibratoDelay"/> seconds.</summary>
    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; } = 5.5f;

    public float VibratoDelay { get; init; } = 0.15f;

    /// <summary>Cut-off of the low-pass filter in Hz; 0 for no filter.</summary>
    public float Cutoff { get; init; }

    /// <summary>Hz added to the cut-off at the note's start, falling away with <see cref="CutoffDecay"/>: the "pluck" of a synth note.</summary>
    public float CutoffEnvelope { get; init; }

    public float CutoffDecay { get; init; } = 0.15f;

    /// <summary>0 (none) to about 0.9 (a sharp peak at the cut-off).</summary>
    public float Resonance { get; init; }

    /// <summary>Cut-off of a high-pass filter in Hz (0 for none): thins noise into hats and shakers.</summary>
    public float HighPass { get; init; }
}
