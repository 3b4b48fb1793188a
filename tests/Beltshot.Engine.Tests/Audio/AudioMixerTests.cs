/*
 * Plays constant and ramp clips through an AudioMixer and reads the result straight from the
 * sample buffer, with no sound device. Voices are started, muted, paused or stopped through the id
 * that StartVoice returns, and time moves on only when Mix asks for frames, so a check depends on
 * how many frames were mixed before it. The cases cover volume, looping, glides, the voice limit,
 * clips of another rate and the clamping of the sum. xUnit builds a new instance per test, so no
 * voice carries over from one test to the next.
 */
using Beltshot.Engine.Audio;

namespace Beltshot.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private const int Rate = 8000;

    /// <summary>
    /// Three voices are enough to fill the mixer by hand, which the replacement test needs, and to
    /// push the sum past full scale.
    /// </summary>
    private readonly AudioMixer mixer = new(Rate, maxVoices: 3);

    // A clip of constant level: what the mixer makes of it is easy to read off.
    private static AudioClip Level(string name, float level, int frames, int rate = Rate) =>
        new(name, Enumerable.Repeat(level, frames).ToArray(), rate);

    /// <summary>
    /// The buffer is interleaved stereo with two floats per frame, so index 2 * f is the left
    /// sample of frame f. Calling this also moves all running voices on by that many frames.
    /// </summary>
    private float[] Mix(int frames)
    {
        var output = new float[frames * 2];
        mixer.Mix(output);
        return output;
    }

    [Fact]
    public void AMonoClipPlaysOnBothSidesAtItsVolumeAndEndsAfterItsLastFrame()
    {
        int voice = mixer.StartVoice(Level("a", 0.5f, 100), 0.5f, muted: false, loop: false);

        float[] first = Mix(60);
        // Clip level 0.5 times volume 0.5 gives 0.25. The very first sample must already be there,
        // so a new voice does not glide in.
        Assert.All(first, s => Assert.Equal(0.25f, s));
        Assert.True(mixer.IsVoiceActive(voice));
        Assert.Equal(60f / Rate, mixer.GetVoicePosition(voice), 5);

        float[] rest = Mix(60);
        // 40 of the 100 frames are left after the first 60, which makes 80 samples of sound; the
        // other 20 frames must be pure silence.
        Assert.All(rest.AsSpan(0, 80).ToArray(), s => Assert.Equal(0.25f, s));
        Assert.All(rest.AsSpan(80).ToArray(), s => Assert.Equal(0f, s));
        Assert.False(mixer.IsVoiceActive(voice));
    }

    [Fact]
    public void ALoopComesRoundToItsStartWithoutAGap()
    {
        float[] ramp = Enumerable.Range(0, 10).Select(i => i / 10f).ToArray();
        mixer.StartVoice(new AudioClip("ramp", ramp, Rate), 1f, muted: false, loop: true);

        float[] output = Mix(25);

        // At equal rates the samples pass through unchanged, so an exact comparison holds: frame
        // 10 is ramp[0] again, and frame 24 is ramp[4].
        for (int f = 0; f < 25; f++) Assert.Equal(ramp[f % 10], output[2 * f]);
    }

    [Fact]
    public void MutingGlidesToSilenceWhileTheVoiceGoesOnAndUnmutingPicksItUpWhereItWouldBe()
    {
        int voice = mixer.StartVoice(Level("a", 1f, Rate * 2), 1f, muted: false, loop: false);
        Mix(100);

        mixer.SetMuted(voice, true);
        // The glide is mixed as a block of exactly GlideFrames, so the block after it has to be
        // silent from its first sample.
        float[] glide = Mix(AudioMixer.GlideFrames);
        float[] muted = Mix(100);

        // Down a step at a time, never a jump; then nothing.
        for (int f = 1; f < AudioMixer.GlideFrames; f++)
            Assert.True(glide[2 * f] <= glide[2 * f - 2] && glide[2 * f - 2] - glide[2 * f] < 0.01f);
        Assert.All(muted, s => Assert.Equal(0f, s));
        // 100 frames before the mute, the glide, and 100 silent frames: the position counts them
        // all.
        Assert.Equal((200f + AudioMixer.GlideFrames) / Rate, mixer.GetVoicePosition(voice), 5);

        mixer.SetMuted(voice, false);
        Mix(AudioMixer.GlideFrames);
        Assert.All(Mix(10), s => Assert.Equal(1f, s));
    }

    [Fact]
    public void AStoppedVoiceIsGoneAtOnceAndFadesOutUnheardOfItsCaller()
    {
        int voice = mixer.StartVoice(Level("a", 1f, Rate), 1f, muted: false, loop: true);
        Mix(10);

        mixer.StopVoice(voice);

        Assert.False(mixer.IsVoiceActive(voice));
        Assert.Equal(0, mixer.ActiveVoiceCount);
        // Ten frames more than the glide, so the last sample lies beyond the end of the fade.
        float[] fade = Mix(AudioMixer.GlideFrames + 10);
        Assert.True(fade[0] > 0.9f, "the fade starts where the sound was");
        Assert.Equal(0f, fade[^1]);
        // A stale id touches nothing.
        mixer.SetVolume(voice, 1f);
        Assert.All(Mix(10), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void APausedVoiceHoldsItsPlace()
    {
        int voice = mixer.StartVoice(Level("a", 1f, Rate), 1f, muted: false, loop: false);
        mixer.SetPaused(voice, true);
        // A pause may run on while it glides out, so the position is read only after the glide is
        // surely over.
        Mix(AudioMixer.GlideFrames + 1000);
        float held = mixer.GetVoicePosition(voice);

        Mix(1000);

        Assert.Equal(held, mixer.GetVoicePosition(voice));
        // The voice was paused before anything was mixed, so it can have advanced by no more than
        // the glide, with one frame of tolerance.
        Assert.True(held <= (AudioMixer.GlideFrames + 1f) / Rate);
        mixer.SetPaused(voice, false);
        Mix(100);
        Assert.True(mixer.GetVoicePosition(voice) > held);
    }

    [Fact]
    public void WithEveryVoiceTakenANewOneReplacesTheOldestThatDoesNotLoop()
    {
        int music = mixer.StartVoice(Level("music", 0.1f, Rate), 1f, muted: false, loop: true);
        int first = mixer.StartVoice(Level("first", 0.1f, Rate), 1f, muted: false, loop: false);
        int second = mixer.StartVoice(Level("second", 0.1f, Rate), 1f, muted: false, loop: false);

        // The mixer is full here. The music is the oldest voice but loops, so the first shot has
        // to give way.
        int third = mixer.StartVoice(Level("third", 0.1f, Rate), 1f, muted: false, loop: false);

        Assert.NotEqual(0, third);
        Assert.True(mixer.IsVoiceActive(music));
        Assert.False(mixer.IsVoiceActive(first));
        Assert.True(mixer.IsVoiceActive(second));

        var loops = new AudioMixer(Rate, maxVoices: 1);
        loops.StartVoice(Level("music", 0.1f, Rate), 1f, muted: false, loop: true);
        // With nothing but a loop to replace, the request is refused, and the refusal is the id 0.
        Assert.Equal(0, loops.StartVoice(Level("shot", 0.1f, Rate), 1f, muted: false, loop: false));

        // Voices still fading out after a stop take no place of their own in the count.
        var fading = new AudioMixer(Rate, maxVoices: 1);
        fading.StopVoice(fading.StartVoice(Level("old", 0.1f, Rate), 1f, muted: false, loop: true));
        fading.StartVoice(Level("music", 0.1f, Rate), 1f, muted: false, loop: true);
        // The stopped voice has left its place to the new loop, so the single place is taken again
        // and the shot is refused.
        Assert.Equal(0, fading.StartVoice(Level("shot", 0.1f, Rate), 1f, muted: false, loop: false));
        Assert.Equal(1, fading.ActiveVoiceCount);
    }

    [Fact]
    public void AClipOfAnotherRateKeepsItsOwnLength()
    {
        // 2000 frames at 4000 per second last half a second, which is 4000 frames of the mixer:
        // still active after 3998, over after 4002.
        int voice = mixer.StartVoice(Level("slow", 0.5f, Rate / 4, rate: Rate / 2), 1f, muted: false, loop: false);

        Mix(Rate / 2 - 2);
        Assert.True(mixer.IsVoiceActive(voice));
        Mix(4);
        Assert.False(mixer.IsVoiceActive(voice));
    }

    [Fact]
    public void ALoopShorterThanOneStepOfTheMixerGoesOnPlaying()
    {
        // Two frames at three times the mixer's rate: each mixed frame steps over the whole loop and more.
        mixer.StartVoice(new AudioClip("blip", [0.5f, 0.5f], Rate * 3), 1f, muted: false, loop: true);

        float[] output = Mix(20);

        Assert.All(output, s => Assert.Equal(0.5f, s));
    }

    [Fact]
    public void TheSumIsHeldWithinFullScale()
    {
        for (int i = 0; i < 3; i++) mixer.StartVoice(Level("loud", 0.9f, 100), 1f, muted: false, loop: false);

        // Three voices of 0.9 add up to 2.7, which must come out as exactly 1.
        Assert.All(Mix(50), s => Assert.Equal(1f, s));
    }
}
