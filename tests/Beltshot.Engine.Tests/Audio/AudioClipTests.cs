/*
 * Checks that AudioClip counts its length in frames of one sample per channel, refuses an
 * incomplete last frame, and creates tones of the asked length and loudness.
 */
using Beltshot.Engine.Audio;

namespace Beltshot.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Theory]
    [InlineData(8000, 8000, 2, 0.5f)]
    [InlineData(44100, 44100, 1, 1f)]
    [InlineData(6, 48000, 6, 1f / 48000f)]
    [InlineData(0, 8000, 1, 0f)]
    public void TheLengthCountsFramesNotSamples(int samples, int sampleRate, int channels, float seconds)
    {
        var clip = new AudioClip("c", new float[samples], sampleRate, channels);

        // 8000 samples in 2 channels are 4000 frames, which at 8000 frames a second last 0.5 s.
        Assert.Equal(seconds, clip.Length);
    }

    [Fact]
    public void SamplesThatDoNotFillTheLastFrameAreRefused()
    {
        Assert.Throws<ArgumentException>(() => new AudioClip("c", new float[5], 8000, channels: 2));
    }

    [Fact]
    public void AToneHasTheAskedLengthAndStaysWithinItsAmplitude()
    {
        AudioClip tone = AudioClip.CreateTone("beep", 440f, 0.25f, sampleRate: 8000, amplitude: 0.5f);

        // 0.25 s at 8000 frames a second.
        Assert.Equal(2000, tone.FrameCount);
        Assert.Equal(0.25f, tone.Length);
        float peak = 0f;
        foreach (float s in tone.Samples.Span) peak = Math.Max(peak, Math.Abs(s));
        // The lower bound matters too: a silent or much too quiet tone would pass the upper one.
        Assert.InRange(peak, 0.45f, 0.5f);
        Assert.Equal(0f, tone.Samples.Span[0]);
    }
}
