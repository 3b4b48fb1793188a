/*
 * Composes the two looping music tracks as notes on synthesisers. HomeMusic and GameMusic each
 * work out the beat length and the loop's frame count, lay the accompaniment bar by bar into a
 * mix, and have worker tasks render the tune (and the home pads) into separate synths of the same
 * size. The mix then waits for those parts, adds them, and only then applies reverb and the final
 * level. The voices and chord tables are static and read from several threads at once, so they
 * must stay unchanged after they are set up.
 */
using Beltshot.Engine.Audio;

namespace Beltshot.Game.Audio;

public static partial class GameSounds
{
    // A note of a tune: when (beats into its bar), how long (beats), which (MIDI number).
    private readonly record struct TuneNote(double Beat, double Length, int Note);

    /// <summary>
    /// With Sustain at 0 a note dies away by itself after about 0.22 s, however long it is held.
    /// </summary>
    private static readonly SynthVoice Marimba = new()
    {
        Wave = Waveform.Sine, Attack = 0.002f, Decay = 0.22f, Sustain = 0f, Release = 0.08f,
        OvertoneLevel = 0.35f, OvertoneRatio = 4f, OvertoneDecay = 0.03f,
    };

    /// <summary>
    /// Used by the home tune and, with a longer decay and release, by the level-complete effect, so
    /// a change here is heard in both.
    /// </summary>
    private static readonly SynthVoice Bell = new()
    {
        Wave = Waveform.Sine, Attack = 0.003f, Decay = 0.45f, Sustain = 0.15f, Release = 0.25f,
        OvertoneLevel = 0.3f, OvertoneRatio = 3f, OvertoneDecay = 0.12f, VibratoDepth = 0.08f, VibratoDelay = 0.25f,
    };

    private static readonly SynthVoice SoftBass = new()
    {
        Wave = Waveform.Triangle, Attack = 0.01f, Decay = 0.3f, Sustain = 0.5f, Release = 0.12f,
        Cutoff = 500f, SubLevel = 0.5f,
    };

    /// <summary>
    /// The slow attack takes 0.35 s to reach full level, which suits only long notes; the home pads
    /// hold it for 2.1 s.
    /// </summary>
    private static readonly SynthVoice Pad = new()
    {
        Wave = Waveform.Saw, DetuneCents = 9f, Attack = 0.35f, Decay = 0.8f, Sustain = 0.7f, Release = 0.5f,
        Cutoff = 900f, Resonance = 0.1f,
    };

    private static readonly SynthVoice Shaker = new()
    {
        Wave = Waveform.Noise, Attack = 0.004f, Decay = 0.03f, Sustain = 0f, Release = 0.03f, HighPass = 6000f,
    };

    /// <summary>
    /// The pitch starts well above the note and drops to it within a few hundredths of a second,
    /// which gives the thump its knock.
    /// </summary>
    private static readonly SynthVoice Kick = new()
    {
        Wave = Waveform.Sine, Attack = 0.001f, Decay = 0.12f, Sustain = 0f, Release = 0.06f,
        PitchStart = 30f, PitchGlide = 0.025f,
    };

    /// <summary>
    /// HighPass and Cutoff together keep a middle band of the noise, which sets the clap apart from
    /// the hat, where only the highs remain.
    /// </summary>
    private static readonly SynthVoice Clap = new()
    {
        Wave = Waveform.Noise, Attack = 0.002f, Decay = 0.07f, Sustain = 0f, Release = 0.06f,
        Cutoff = 3200f, HighPass = 900f,
    };

    private static readonly SynthVoice Hat = new()
    {
        Wave = Waveform.Noise, Attack = 0.001f, Decay = 0.02f, Sustain = 0f, Release = 0.02f, HighPass = 7500f,
    };

    /// <summary>
    /// In the level music a bass note is held at most 0.35 beats (0.175 s) and released in 0.05 s,
    /// so it ends before the next eighth, 0.25 s later.
    /// </summary>
    private static readonly SynthVoice PluckBass = new()
    {
        Wave = Waveform.Saw, Attack = 0.003f, Decay = 0.12f, Sustain = 0.35f, Release = 0.05f,
        Cutoff = 350f, CutoffEnvelope = 1400f, CutoffDecay = 0.08f, Resonance = 0.35f, SubLevel = 0.6f,
    };

    private static readonly SynthVoice Stab = new()
    {
        Wave = Waveform.Square, DetuneCents = 7f, Attack = 0.003f, Decay = 0.1f, Sustain = 0.15f, Release = 0.06f,
        Cutoff = 1200f, CutoffEnvelope = 2500f, CutoffDecay = 0.06f, Resonance = 0.2f,
    };

    private static readonly SynthVoice Lead = new()
    {
        Wave = Waveform.Square, Attack = 0.008f, Decay = 0.15f, Sustain = 0.55f, Release = 0.08f,
        Cutoff = 2600f, CutoffEnvelope = 1500f, CutoffDecay = 0.1f, VibratoDepth = 0.15f, VibratoDelay = 0.18f,
        OvertoneLevel = 0.15f, OvertoneRatio = 2f, OvertoneDecay = 0.05f,
    };

    /// <summary>Home: a calm F major tune on bells over a marimba and a soft pad, 100 beats a minute.</summary>
    private static AudioClip HomeMusic()
    {
        // At 100 beats a minute a beat is 0.6 s, and the loop is 26,460 * 32 = 846,720 frames, or
        // 19.2 s.
        double beat = 60.0 / HomeTempo;
        int frames = LoopFrames(HomeTempo);
        var mix = new SoundSynth(frames, 2, loop: true, SampleRate);
        // The tune has an echo of its own, and is made beside the rest.
        Task<SoundSynth> tune = Task.Run(() => HomeTune(frames, beat));
        // Each worker fills a synth of its own and takes only the frame count and beat, so nothing
        // needs a lock while this thread fills the mix.
        Task<SoundSynth> pads = Task.Run(() => HomePads(frames, beat));

        for (int bar = 0; bar < LoopBars; bar++)
        {
            // Start of the bar in seconds: bar 3 begins at 3 * 4 * 0.6 = 7.2 s.
            double at = bar * BeatsPerBar * beat;
            int root = HomeRoots[bar];
            // The third lies 3 semitones above the root in a minor chord and 4 in a major one: bar
            // 1 (root 50, minor) gives 53 and 57, bar 0 (root 53, major) gives 57 and 60.
            int third = root + (HomeMinor[bar] ? 3 : 4), fifth = root + 7;

            mix.AddNote(SoftBass, at, 1.6 * beat, SoundSynth.Midi(root - 12), 0.55f);
            // root - 5 is the chord's fifth an octave down (7 - 12), so the bass alternates root
            // and fifth every two beats.
            mix.AddNote(SoftBass, at + 2 * beat, 1.6 * beat, SoundSynth.Midi(root - 5), 0.45f);


            // Marimba eighths up and down the chord, an octave above.
            int[] arpeggio = [root + 12, third + 12, fifth + 12, root + 24, fifth + 12, third + 12, root + 12, fifth];
            // Eighths on the beat are louder and sit on one side, those between beats are softer
            // and sit on the other. In bar 0 the notes are 65, 69, 72, 77, 72, 69, 65, 60.
            for (int e = 0; e < 8; e++)
                mix.AddNote(Marimba, at + e * beat / 2, beat * 0.3, SoundSynth.Midi(arpeggio[e]), e % 2 == 0 ? 0.22f : 0.15f, e % 2 == 0 ? -0.35f : 0.35f);

            // The accent is the reverse of the marimba's: the shaker is louder between the beats.
            for (int e = 0; e < 8; e++)
                mix.AddNote(Shaker, at + e * beat / 2, 0.02, 1000f, e % 2 == 1 ? 0.03f : 0.015f, 0.4f);
        }

        // Result blocks until the worker is done and rethrows its failure. Both parts must be in
        // before the reverb and the scaling, or they would stay dry and could push the mix over
        // its peak.
        mix.MixIn(tune.Result, 1f);
        mix.MixIn(pads.Result, 1f);
        mix.Reverb(0.75f, 0.5f, 0.3f);
        mix.Normalize(MusicPeak);
        return mix.ToClip("homePanelBackgroundMusic");
    }

    // F, Dm, Bb, C, F, Am, Bb, C: the roots of the home music's chords, and which are minor.
    private static readonly int[] HomeRoots = [53, 50, 46, 48, 53, 45, 46, 48];
    /// <summary>
    /// Read by bar number together with HomeRoots, so both need at least LoopBars entries and must
    /// be changed in step.
    /// </summary>
    private static readonly bool[] HomeMinor = [false, true, false, false, false, true, false, false];

    // A soft chord held through each bar: the longest notes of all, so they are made beside the rest.
    private static SoundSynth HomePads(int frames, double beat)
    {
        var pads = new SoundSynth(frames, 2, loop: true, SampleRate);
        for (int bar = 0; bar < LoopBars; bar++)
        {
            int root = HomeRoots[bar];
            int[] chord = [root, root + (HomeMinor[bar] ? 3 : 4), root + 7];
            // The hold of 3.5 beats plus the 0.5 s release makes 2.6 s against a bar of 2.4 s, so
            // each chord blends into the next. The three notes are spread at -0.5, 0 and 0.5.
            for (int n = 0; n < chord.Length; n++)
                pads.AddNote(Pad, bar * BeatsPerBar * beat, 3.5 * beat, SoundSynth.Midi(chord[n] + 12), 0.06f, (n - 1) * 0.5f);
        }
        return pads;
    }

    private static SoundSynth HomeTune(int frames, double beat)
    {
        var tune = new SoundSynth(frames, 2, loop: true, SampleRate);
        // Beats count from the start of the loop, not of each bar, and run up to 32: the last
        // note, at beat 30, starts at 18 s.
        TuneNote[] melody =
        [
            new(0, 1, 69), new(1, 1, 72), new(2, 1.5, 77), new(3.5, 0.5, 76),
            new(4, 1.5, 74), new(5.5, 0.5, 72), new(6, 2, 69),
            new(8, 1, 70), new(9, 1, 74), new(10, 1, 77), new(11, 1, 74),
            new(12, 1.5, 72), new(13.5, 0.5, 70), new(14, 2, 67),
            new(16, 1, 69), new(17, 1, 72), new(18, 1, 77), new(19, 1, 79),
            new(20, 1.5, 76), new(21.5, 0.5, 72), new(22, 2, 69),
            new(24, 1, 74), new(25, 1, 77), new(26, 1, 74), new(27, 1, 70),
            new(28, 1, 67), new(29, 1, 72), new(30, 2, 76),
        ];
        foreach (TuneNote note in melody)
            tune.AddNote(Bell, note.Beat * beat, note.Length * beat * 0.8, SoundSynth.Midi(note.Note), 0.3f, 0.1f);
        // Delays by three quarters of a beat (0.45 s). Done on this separate synth, the echo
        // touches the tune alone and not the marimba or bass.
        tune.Echo(0.75 * beat, 0.3f, 0.3f);
        return tune;
    }

    /// <summary>A level: a bouncy C major tune over four-on-the-floor drums, a plucked bass and off-beat chords, 120 beats a minute.</summary>
    private static AudioClip GameMusic()
    {
        double beat = 60.0 / GameTempo;
        // 22,050 * 32 = 705,600 frames, which is 16 s at 0.5 s a beat.
        int frames = LoopFrames(GameTempo);
        var mix = new SoundSynth(frames, 2, loop: true, SampleRate);
        Task<SoundSynth> tune = Task.Run(() => GameTune(frames, beat));

        // C, G, Am, F, C, G, F, G.
        int[] roots = [48, 43, 45, 41, 48, 43, 41, 43];
        // One entry for each bar, matching the roots above; only bar 2, on A, is minor.
        bool[] minor = [false, false, true, false, false, false, false, false];
        for (int bar = 0; bar < LoopBars; bar++)
        {
            double at = bar * BeatsPerBar * beat;
            int root = roots[bar];
            int third = root + (minor[bar] ? 3 : 4), fifth = root + 7;

            for (int b = 0; b < BeatsPerBar; b++)
            {
                double t = at + b * beat;
                mix.AddNote(Kick, t, 0.1, SoundSynth.Midi(33), 0.8f);
                // b counts from 0, so the clap falls on the second and fourth beats of the bar.
                if (b % 2 == 1) mix.AddNote(Clap, t, 0.08, 1000f, 0.35f, 0.1f);
                mix.AddNote(Hat, t + beat / 2, 0.015, 1000f, 0.12f, 0.45f);
                mix.AddNote(Hat, t, 0.01, 1000f, 0.05f, 0.45f);

                // Bass eighths: the root, then its octave on the off-beat.
                mix.AddNote(PluckBass, t, beat * 0.35, SoundSynth.Midi(root - 12), 0.35f);
                mix.AddNote(PluckBass, t + beat / 2, beat * 0.3, SoundSynth.Midi(root), 0.25f);

                // The chord with its root moved to the top: bar 0 (root 48) gives 64, 67 and 72.
                // It sounds half a beat after each kick.
                int[] chord = [third + 12, fifth + 12, root + 24];
                for (int n = 0; n < chord.Length; n++)
                    mix.AddNote(Stab, t + beat / 2, beat * 0.2, SoundSynth.Midi(chord[n]), 0.07f, (n - 1) * 0.6f);
            }
        }

        // Waits for the tune, which must be in the mix before the reverb and the final scaling.
        mix.MixIn(tune.Result, 1f);
        mix.Reverb(0.55f, 0.5f, 0.15f);
        mix.Normalize(MusicPeak);
        return mix.ToClip("gameBackgroundMusic");
    }

    private static SoundSynth GameTune(int frames, double beat)
    {
        var tune = new SoundSynth(frames, 2, loop: true, SampleRate);
        TuneNote[] phrase =
        [
            new(0, 0.5, 76), new(0.5, 0.5, 79), new(1, 1, 84), new(2, 0.5, 79), new(2.5, 0.5, 76), new(3, 1, 79),
            new(4, 0.5, 74), new(4.5, 0.5, 79), new(5, 1, 83), new(6, 0.5, 81), new(6.5, 0.5, 79), new(7, 1, 74),
            new(8, 0.5, 72), new(8.5, 0.5, 76), new(9, 1, 81), new(10, 0.5, 79), new(10.5, 0.5, 76), new(11, 1, 72),
            new(12, 0.5, 69), new(12.5, 0.5, 72), new(13, 1, 77), new(14, 0.5, 76), new(14.5, 0.5, 74), new(15, 1, 72),
        ];
        // Fills beats 24 to 32, the last two bars. Beats 16 to 24 are left to the copy made in the
        // loop below.
        TuneNote[] ending =
        [
            new(24, 0.5, 77), new(24.5, 0.5, 81), new(25, 1, 84), new(26, 0.5, 81), new(26.5, 0.5, 77), new(27, 1, 81),
            new(28, 1, 79), new(29, 0.5, 77), new(29.5, 0.5, 76), new(30, 1, 74), new(31, 1, 71),
        ];
        // The phrase covers beats 0 to 16. Notes before beat 8 are added again 16 beats later: the
        // one at beat 4 returns at beat 20, which is 10 s. Copying notes from beat 8 onwards as
        // well would run into the ending.
        foreach (TuneNote note in phrase)
        {
            tune.AddNote(Lead, note.Beat * beat, note.Length * beat * 0.75, SoundSynth.Midi(note.Note), 0.16f, -0.1f);
            // Bars 5 and 6 answer bars 1 and 2.
            if (note.Beat < 8) tune.AddNote(Lead, (note.Beat + 16) * beat, note.Length * beat * 0.75, SoundSynth.Midi(note.Note), 0.16f, 0.1f);
        }
        foreach (TuneNote note in ending)
            tune.AddNote(Lead, note.Beat * beat, note.Length * beat * 0.75, SoundSynth.Midi(note.Note), 0.16f, 0.1f);
        // The echo of 0.375 s comes after the phrase, its copy and the ending are all in, so every
        // note gets it.
        tune.Echo(0.75 * beat, 0.3f, 0.28f);
        return tune;
    }
}
