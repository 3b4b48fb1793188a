/*
 * Synthesises the game's short effects, one method for each clip. Every method makes its own
 * SoundSynth of the effect's fixed length, adds notes by start time, held time, pitch and level,
 * in some cases adds reverb or echo, and ends in Finish, which fades, levels and names the clip.
 * Create in the other half of the class calls them one after another on one branch of its parallel
 * work, while the music is made on the others. They keep no state between calls, so the order of
 * those calls does not matter.
 */
using Beltshot.Engine.Audio;

namespace Beltshot.Game.Audio;

public static partial class GameSounds
{
    /// <summary>Seconds of each effect.</summary>
    public const double ButtonClickSeconds = 0.12, FlyCoinSeconds = 0.6, OutOfSpaceSeconds = 1.4,
        LevelCompleteSeconds = 2.0, CubePopSeconds = 0.16, TapSeconds = 0.1, RefusedTapSeconds = 0.28, BoosterSeconds = 0.8,
        SlotWarningSeconds = 0.42;

    // Every effect fades out over its last moments, so what still rings ends on exactly 0.
    private const double EffectFadeSeconds = 0.03;

    /// <summary>A round "bloop": a sine dropping in pitch, with a light tick on top.</summary>
    private static AudioClip ButtonClick()
    {
        var synth = new SoundSynth(ButtonClickSeconds);
        // The held time plus the release must fit the clip's length: 0.05 + 0.04 = 0.09 s of the
        // 0.12 here. Lengthening a note may mean raising its Seconds constant too.
        synth.AddNote(new SynthVoice { Wave = Waveform.Sine, Attack = 0.001f, Decay = 0.04f, Sustain = 0f, Release = 0.04f, PitchStart = 7f, PitchGlide = 0.02f },
            0, 0.05, SoundSynth.Midi(79), 0.8f);
        // The tick's 0.25 against the bloop's 0.8 sets only the balance between the two; Finish
        // rescales the mix, so raising both levels alike changes nothing in the end.
        synth.AddNote(new SynthVoice { Wave = Waveform.Noise, Attack = 0.0005f, Decay = 0.006f, Sustain = 0f, Release = 0.01f, HighPass = 3000f, Cutoff = 9000f },
            0, 0.005, 1000f, 0.25f);
        return Finish(synth, "buttonClickSound");
    }

    /// <summary>The coin: two bright notes a fourth apart, the second ringing, with a sparkle.</summary>
    private static AudioClip FlyCoin()
    {
        var synth = new SoundSynth(FlyCoinSeconds);
        var coin = new SynthVoice
        {
            Wave = Waveform.Square, Attack = 0.002f, Decay = 0.2f, Sustain = 0.25f, Release = 0.2f,
            Cutoff = 5000f, OvertoneLevel = 0.3f, OvertoneRatio = 2f, OvertoneDecay = 0.1f,
        };
        synth.AddNote(coin, 0, 0.06, SoundSynth.Midi(83), 0.35f);
        // Five semitones up (83 to 88). It enters while the first note is still releasing, and its
        // own release is over at 0.07 + 0.25 + 0.2 = 0.52 s, leaving 0.08 s for the reverb.
        synth.AddNote(coin, 0.07, 0.25, SoundSynth.Midi(88), 0.35f);
        var sparkle = new SynthVoice { Wave = Waveform.Sine, Attack = 0.002f, Decay = 0.08f, Sustain = 0f, Release = 0.08f };
        int[] glints = [100, 103, 107];
        // The glints start at 0.12, 0.17 and 0.22 s, all while the second coin note is held (0.07
        // to 0.32 s).
        for (int i = 0; i < glints.Length; i++) synth.AddNote(sparkle, 0.12 + i * 0.05, 0.05, SoundSynth.Midi(glints[i]), 0.12f);
        synth.Reverb(0.4f, 0.3f, 0.2f);
        return Finish(synth, "flyCoinSound");
    }

    /// <summary>A soft, sorry "wah wah wah wahhh": four falling notes, the last one wobbling.</summary>
    private static AudioClip OutOfSpace()
    {
        var synth = new SoundSynth(OutOfSpaceSeconds);
        var horn = new SynthVoice
        {
            Wave = Waveform.Saw, DetuneCents = 6f, Attack = 0.03f, Decay = 0.2f, Sustain = 0.7f, Release = 0.1f,
            Cutoff = 700f, CutoffEnvelope = 900f, CutoffDecay = 0.12f, Resonance = 0.3f, SubLevel = 0.3f,
        };
        int[] notes = [64, 63, 62];
        // Starts at 0, 0.24 and 0.48 s, each a semitone lower. Held time and release come to 0.27
        // s, a little over the step, so the notes run into each other.
        for (int i = 0; i < notes.Length; i++) synth.AddNote(horn, i * 0.24, 0.17, SoundSynth.Midi(notes[i]), 0.5f);
        // The fourth note keeps the beat (3 * 0.24 = 0.72) and the fall (61 after 62). The with
        // expression changes a copy of the horn. The release ends at 0.72 + 0.4 + 0.25 = 1.37 s,
        // just where the final fade begins in a clip of 1.4 s.
        synth.AddNote(horn with { VibratoDepth = 0.45f, VibratoRate = 6f, VibratoDelay = 0.1f, PitchSlide = -1f, Release = 0.25f },
            0.72, 0.4, SoundSynth.Midi(61), 0.5f);
        synth.Reverb(0.5f, 0.5f, 0.2f);
        return Finish(synth, "outOfSpaceSound");
    }

    /// <summary>A bright fanfare: an arpeggio up C major into a ringing chord of bells, with a glitter on top.</summary>
    private static AudioClip LevelComplete()
    {
        var synth = new SoundSynth(LevelCompleteSeconds);
        var brass = new SynthVoice
        {
            Wave = Waveform.Square, DetuneCents = 5f, Attack = 0.006f, Decay = 0.12f, Sustain = 0.5f, Release = 0.08f,
            Cutoff = 2200f, CutoffEnvelope = 2500f, CutoffDecay = 0.1f,
        };
        int[] run = [72, 76, 79];
        // Starts at 0, 0.11 and 0.22 s, so the chord at 0.33 falls on the next step; a new step
        // needs a new chord time as well.
        for (int i = 0; i < run.Length; i++) synth.AddNote(brass, i * 0.11, 0.08, SoundSynth.Midi(run[i]), 0.3f);
        int[] chord = [72, 76, 79, 84];
        // Four notes sound together, so each is set to about half the level of a run note to keep
        // the chord from swamping the run once the whole clip is levelled.
        foreach (int note in chord) synth.AddNote(brass with { Decay = 0.5f, Sustain = 0.3f, Release = 0.5f }, 0.33, 0.6, SoundSynth.Midi(note), 0.16f);
        // The bells double the chord an octave higher (+12 semitones) and ring longest: 0.33 + 0.7
        // + 0.6 = 1.63 s of the 2.0.
        foreach (int note in chord) synth.AddNote(Bell with { Decay = 0.8f, Release = 0.6f }, 0.33, 0.7, SoundSynth.Midi(note + 12), 0.12f);
        var glitter = new SynthVoice { Wave = Waveform.Sine, Attack = 0.002f, Decay = 0.1f, Sustain = 0f, Release = 0.1f };
        int[] glints = [96, 100, 103, 108, 103, 108];
        for (int i = 0; i < glints.Length; i++) synth.AddNote(glitter, 0.4 + i * 0.07, 0.05, SoundSynth.Midi(glints[i]), 0.08f);
        synth.Reverb(0.7f, 0.4f, 0.3f);
        return Finish(synth, "levelCompleteSound");
    }

    /// <summary>A cube popping: a quick bubbly drop in pitch and a puff of noise. Quiet, because many pop at once.</summary>
    private static AudioClip CubePop()
    {
        var synth = new SoundSynth(CubePopSeconds);
        synth.AddNote(new SynthVoice { Wave = Waveform.Sine, Attack = 0.001f, Decay = 0.05f, Sustain = 0f, Release = 0.05f, PitchStart = 12f, PitchGlide = 0.03f, OvertoneLevel = 0.2f, OvertoneRatio = 2.5f, OvertoneDecay = 0.02f },
            0, 0.06, SoundSynth.Midi(72), 0.7f);
        synth.AddNote(new SynthVoice { Wave = Waveform.Noise, Attack = 0.001f, Decay = 0.02f, Sustain = 0f, Release = 0.03f, Cutoff = 4000f, HighPass = 1200f },
            0, 0.02, 1000f, 0.3f);
        // The sound manager plays the effects at the same scale, so a clip's peak is what makes it
        // quieter than another: 0.45 here against the usual 0.8. Struck cubes play this clip as
        // well as popped ones.
        return Finish(synth, "pixelCubeDestroySound", 0.45f);
    }

    /// <summary>A wooden "tock": a short mallet note.</summary>
    private static AudioClip Tap()
    {
        var synth = new SoundSynth(TapSeconds);
        synth.AddNote(new SynthVoice { Wave = Waveform.Triangle, Attack = 0.001f, Decay = 0.03f, Sustain = 0f, Release = 0.04f, PitchStart = 5f, PitchGlide = 0.01f, OvertoneLevel = 0.4f, OvertoneRatio = 3.2f, OvertoneDecay = 0.01f },
            0, 0.04, SoundSynth.Midi(76), 0.8f);
        return Finish(synth, "tapSound", 0.6f);
    }

    /// <summary>"Uh-uh": two low, muffled buzzes, the second lower.</summary>
    private static AudioClip RefusedTap()
    {
        var synth = new SoundSynth(RefusedTapSeconds);
        var buzz = new SynthVoice { Wave = Waveform.Square, Attack = 0.004f, Decay = 0.05f, Sustain = 0.6f, Release = 0.03f, Cutoff = 600f, Resonance = 0.2f };
        synth.AddNote(buzz, 0, 0.07, SoundSynth.Midi(50), 0.5f);
        // The first buzz has died away by 0.07 + 0.03 = 0.10 s, so starting at 0.11 leaves a short
        // gap that keeps the two apart.
        synth.AddNote(buzz, 0.11, 0.09, SoundSynth.Midi(46), 0.5f);
        return Finish(synth, "refusedTapSound", 0.6f);
    }

    /// <summary>A power-up: a rising filtered sweep with a whoosh, topped by a quick sparkle run.</summary>
    private static AudioClip Booster()
    {
        var synth = new SoundSynth(BoosterSeconds);
        synth.AddNote(new SynthVoice { Wave = Waveform.Saw, DetuneCents = 12f, Attack = 0.02f, Decay = 0.3f, Sustain = 0.6f, Release = 0.2f, PitchSlide = 19f, Cutoff = 1500f, Resonance = 0.5f },
            0, 0.35, SoundSynth.Midi(55), 0.3f);
        synth.AddNote(new SynthVoice { Wave = Waveform.Noise, Attack = 0.15f, Decay = 0.3f, Sustain = 0.3f, Release = 0.2f, Cutoff = 2500f, HighPass = 600f },
            0, 0.3, 1000f, 0.2f);
        var sparkle = new SynthVoice { Wave = Waveform.Sine, Attack = 0.002f, Decay = 0.09f, Sustain = 0f, Release = 0.08f, OvertoneLevel = 0.2f, OvertoneRatio = 2f };
        int[] run = [84, 88, 91, 96];
        // The run starts at 0.3 s, before the sweep's hold ends at 0.35, so the two join without a
        // hole; its last note starts at 0.48 s.
        for (int i = 0; i < run.Length; i++) synth.AddNote(sparkle, 0.3 + i * 0.06, 0.05, SoundSynth.Midi(run[i]), 0.2f);
        synth.Echo(0.09, 0.3f, 0.3f);
        return Finish(synth, "boosterSound");
    }

    /// <summary>"Careful": two quick, bright beeps a tritone apart, the second higher, like a dashboard's warning.</summary>
    private static AudioClip SlotWarning()
    {
        var synth = new SoundSynth(SlotWarningSeconds);
        var beep = new SynthVoice { Wave = Waveform.Triangle, Attack = 0.003f, Decay = 0.06f, Sustain = 0.5f, Release = 0.06f, OvertoneLevel = 0.25f, OvertoneRatio = 2f, OvertoneDecay = 0.05f };
        synth.AddNote(beep, 0, 0.08, SoundSynth.Midi(76), 0.5f);
        // Six semitones up (76 to 82), starting just as the first beep's release ends: 0.08 + 0.06
        // = 0.14 s.
        synth.AddNote(beep, 0.14, 0.1, SoundSynth.Midi(82), 0.5f);
        synth.Reverb(0.3f, 0.3f, 0.15f);
        return Finish(synth, "slotWarningSound", 0.65f);
    }

    /// <summary>
    /// The last step of every effect, called once all notes and reverb or echo are in. The peak is
    /// the loudest sample the clip ends up with, EffectPeak unless the effect asks for less.
    /// </summary>
    private static AudioClip Finish(SoundSynth synth, string name, float peak = EffectPeak)
    {
        // The fade comes before the levelling, so the peak is measured on what will really be
        // heard; the other way round, a loudest sample within the last 0.03 s would be faded below
        // the peak. Scaling afterwards leaves the closing 0 at 0.
        synth.FadeOut(EffectFadeSeconds);
        synth.Normalize(peak);
        return synth.ToClip(name);
    }
}
