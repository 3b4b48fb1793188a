/*
 * Renders short sounds with SoundSynth and checks properties of the samples rather than comparing
 * them with stored audio. Notes are added first, then effects such as Echo, Reverb, FadeOut and
 * Normalize work over the whole buffer, so the order of calls matters. Loops get the most
 * attention: tails must wrap to the start, and LoopSeam judges whether the join would click. The
 * last test checks the header and sample values that WavFile writes.
 */
using System.Buffers.Binary;
using Beltshot.Engine.Audio;

namespace Beltshot.Engine.Tests.Audio;

public sealed class SoundSynthTests
{
    private const int Rate = 8000;
    /// <summary>
    /// Shared by the tests as a read-only setting. The release of 0.2 seconds makes a note ring on
    /// after its hold, which the loop test relies on.
    /// </summary>
    private static readonly SynthVoice Pluck = new() { Wave = Waveform.Saw, Attack = 0.002f, Decay = 0.1f, Sustain = 0.3f, Release = 0.2f, Cutoff = 1500f };

    [Fact]
    public void InALoopWhatRingsPastTheEndComesRoundToTheStart()
    {
        // The whole-number length counts frames, so this is one second at Rate.
        var loop = new SoundSynth(Rate, 1, loop: true, Rate);
        var once = new SoundSynth(Rate, 1, loop: false, Rate);

        // A note struck a tenth of a second before the end, held for a fifth.
        loop.AddNote(Pluck, 0.9, 0.2, 220f, 0.5f);
        once.AddNote(Pluck, 0.9, 0.2, 220f, 0.5f);

        // The note is held from 0.9 to 1.1 seconds, so at least the first 0.1 second of the loop,
        // 800 frames, gets its tail. Without a loop that tail is dropped and the start stays
        // exactly 0.
        Assert.True(Peak(loop.Samples[..800]) > 0.05f);
        Assert.Equal(0f, Peak(once.Samples[..800]));
        // The part before the end is the same note in both.
        Assert.Equal(once.Samples[^100..].ToArray(), loop.Samples[^100..].ToArray());
    }

    [Fact]
    public void EchoAndReverbOfALoopRingOnAcrossItsSeam()
    {
        var synth = new SoundSynth(Rate * 2, 2, loop: true, Rate);
        // The last note starts at 1.5, is let go at 1.75 and has died away by 1.95 seconds, so
        // what crosses the seam at 2 seconds comes from the effects.
        for (int beat = 0; beat < 4; beat++) synth.AddNote(Pluck, beat * 0.5, 0.25, 330f, 0.4f, beat % 2 == 0 ? -0.5f : 0.5f);

        synth.Echo(0.375, 0.4f, 0.3f);
        synth.Reverb(0.8f, 0.4f, 0.3f);

        Assert.True(LoopSeam.IsSmooth(synth.Samples, 2, out string why), why);
    }

    [Theory]
    [InlineData(441.0, 1.0, true)]    // whole cycles in the loop
    [InlineData(440.25, 1.0, false)]  // a quarter cycle over: from the crest straight to 0
    [InlineData(440.5, 1.0, false)]   // half a cycle over: 0 to 0, but the wave turns back at once
    public void TheSeamCheckTellsAClickFromAJoin(double frequency, double seconds, bool smooth)
    {
        int frames = (int)(seconds * 44100);
        var samples = new float[frames];
        // The wave starts at phase 0, so the fraction of a cycle left over at the end decides the
        // join: 440.25 cycles end near 0.5, and the next sample is 0.
        for (int i = 0; i < frames; i++) samples[i] = 0.5f * (float)Math.Sin(2 * Math.PI * frequency * i / 44100);

        Assert.Equal(smooth, LoopSeam.IsSmooth(samples, 1, out string why));
        // The reason is set even for a smooth join, so callers can pass it on as an assertion
        // message without a check.
        Assert.NotNull(why);
    }

    [Fact]
    public void AOneShotStartsAndEndsInSilenceAndNormalizesToItsPeak()
    {
        var synth = new SoundSynth(0.3, 1, loop: false, Rate);
        // The note is held longer than the buffer lasts, so it is cut off while sounding and only
        // the fade brings the last sample to 0.
        synth.AddNote(Pluck, 0, 0.5, 440f, 2f);
        synth.Reverb(0.5f, 0.5f, 0.3f);

        synth.FadeOut(0.02);
        // Normalizing comes last because the fade can lower the peak; scaling afterwards leaves
        // the silent ends at 0.
        synth.Normalize(0.8f);

        Assert.Equal(0.8f, Peak(synth.Samples), 5);
        Assert.Equal(0f, synth.Samples[0]);
        Assert.Equal(0f, synth.Samples[^1]);
        Assert.Equal(synth.Frames, synth.ToClip("pluck").FrameCount);
    }

    [Fact]
    public void TheSameCallsMakeTheSameSamples()
    {
        float[] Make()
        {
            var synth = new SoundSynth(0.2, 1, loop: false, Rate);
            // Noise is the wave most likely to differ between runs. A fresh synth per call means
            // the noise has to start from the same state.
            synth.AddNote(new SynthVoice { Wave = Waveform.Noise, HighPass = 2000f }, 0, 0.1, 1000f, 0.5f);
            return synth.Samples.ToArray();
        }

        Assert.Equal(Make(), Make());
    }

    [Fact]
    public void AWavFileHoldsTheClipAs16BitSamples()
    {
        // Six values in two channels are three frames, and the 2 lies beyond full scale.
        var clip = new AudioClip("two", [0f, 1f, -1f, 0.5f, 2f, -0.25f], 22050, channels: 2);

        byte[] wav = WavFile.Encode(clip);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the 8 bytes of the tag and of the size itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: 22050 frames of two channels at two bytes each. The data size below is
        // likewise 6 samples of 2 bytes, 12.
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples are scaled by 32767 and rounded: 0.5 gives 16383.5 and becomes 16384, -0.25
        // gives -8191.75 and becomes -8192.
        short[] samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(WavFile.HeaderBytes + 2 * i))).ToArray();
        // Beyond full scale is held at full scale.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -8192 }, samples);
    }

    /// <summary>
    /// Takes the largest distance from 0 on either side, and gives 0 for an empty span.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }
}
